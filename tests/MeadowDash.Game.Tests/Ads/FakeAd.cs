/*
 * Stands in for a loaded rewarded video without playing anything: Show counts the call and keeps
 * the reward callback, and the test decides when to earn the reward or raise an event. Handlers
 * run on the thread that raises them; the worker variants go through FakeAdService.OnWorker, which
 * waits for them to finish. Earn needs an earlier Show, since before it there is no callback to
 * invoke.
 */
namespace MeadowDash.Game.Tests.Ads;

/// <summary>A loaded video of <see cref="FakeAdService"/>; the test raises its events.</summary>
public sealed class FakeAd(string? response) : IRewardedAd
{
    private Action<AdReward>? _earned;

    public bool Ready { get; set; } = true;
    public bool Destroyed { get; private set; }
    public int Shows { get; private set; }

    public bool CanShowAd() => Ready && !Destroyed;

    /// <summary>
    /// Does not consult CanShowAd, so a repeated show or one after Destroy is counted too, and the
    /// newest callback replaces the last.
    /// </summary>
    public void Show(Action<AdReward> userEarnedReward)
    {
        Shows++;
        _earned = userEarnedReward;
    }

    public void Destroy() => Destroyed = true;

    public ResponseInfo? GetResponseInfo() =>
        response is null ? null : new ResponseInfo(response, "fake", TimeSpan.FromMilliseconds(12));

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public void Earn() => _earned!(new AdReward("coins", 1));

    public void EarnFromWorker() => FakeAdService.OnWorker(Earn);

    public void Paid(long value, string currency) => OnAdPaid?.Invoke(new AdValue(value, currency));
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Clicked() => OnAdClicked?.Invoke();
    public void Opened() => OnAdFullScreenContentOpened?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
    public void FailedToOpen(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);

    public void RaiseFromWorker(Action<FakeAd> raise) => FakeAdService.OnWorker(() => raise(this));
}
