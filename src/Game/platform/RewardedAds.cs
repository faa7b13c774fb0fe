namespace MeadowDash.Game;

/// <summary>An empty load request (the local service takes no targeting).</summary>
public sealed class AdRequest;

/// <summary>An error of the ad service, with its text form.</summary>
public sealed class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What a load answered with: which source filled it and how long it took.</summary>
public sealed class ResponseInfo(string responseId, string source, TimeSpan latency)
{
    public string ResponseId { get; } = responseId;
    public string Source { get; } = source;
    public TimeSpan Latency { get; } = latency;
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Source: {Source}, Latency: {Latency.TotalMilliseconds:0} ms }}";
}

/// <summary>A paid event: value in micros of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

public readonly record struct AdReward(string Type, double Amount);

/// <summary>A loaded rewarded video.</summary>
public interface IRewardedAd
{
    bool CanShowAd();
    void Show(Action<AdReward> userEarnedReward);
    void Destroy();
    ResponseInfo? GetResponseInfo();

    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

/// <summary>The rewarded-video service. Completions may arrive on any thread.</summary>
public interface IRewardedAdService
{
    void Initialize(Action completed);
    void Load(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> completed);
}
