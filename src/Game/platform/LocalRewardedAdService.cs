namespace MeadowDash.Game;

/// <summary>Plays a rewarded video on screen and reports back to the ad.</summary>
public interface IVideoPresenter
{
    /// <summary>False when no video can be shown now.</summary>
    bool Present(LocalRewardedAd ad);
}

/// <summary>
/// The local rewarded-video service: a load completes after a short delay on a worker thread
/// (as a network service would), filling at the configured rate; a shown video is presented
/// in-game by <see cref="Presenter"/>, and the reward is earned only when it has played out.
/// </summary>
public sealed class LocalRewardedAdService(double fillRate, double videoSeconds, int seed, TimeSpan? loadDelay = null)
    : IRewardedAdService
{
    private readonly Random _rng = new(seed);
    private readonly TimeSpan _delay = loadDelay ?? TimeSpan.FromMilliseconds(350);
    private int _served;

    public static IVideoPresenter? Presenter { get; set; }

    public double VideoSeconds { get; } = videoSeconds;

    public void Initialize(Action completed) => Task.Run(completed);

    public void Load(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> completed)
    {
        Task.Run(async () =>
        {
            var started = DateTime.UtcNow;
            await Task.Delay(_delay).ConfigureAwait(false);
            if (string.IsNullOrWhiteSpace(adUnitId))
            {
                completed(null, new AdError(1, "Invalid request: the ad unit identifier is empty."));
                return;
            }
            bool filled;
            lock (_rng) filled = _rng.NextDouble() < fillRate;
            if (!filled)
            {
                completed(null, new AdError(3, "No fill."));
                return;
            }
            var n = Interlocked.Increment(ref _served);
            completed(new LocalRewardedAd(this, new ResponseInfo($"local-{n}", "local video service", DateTime.UtcNow - started)), null);
        });
    }
}

/// <summary>A rewarded video of the local service.</summary>
public sealed class LocalRewardedAd(LocalRewardedAdService service, ResponseInfo info) : IRewardedAd
{
    private Action<AdReward>? _earned;
    private bool _shown;
    private bool _destroyed;
    private bool _rewarded;

    public double Seconds => service.VideoSeconds;
    public bool IsShowing { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !_shown && !_destroyed;

    public ResponseInfo? GetResponseInfo() => info;

    public void Show(Action<AdReward> userEarnedReward)
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(5, _destroyed ? "The ad was destroyed." : "The ad has already been shown."));
            return;
        }
        _shown = true;
        _earned = userEarnedReward;
        var presenter = LocalRewardedAdService.Presenter;
        if (presenter is null || !presenter.Present(this))
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(4, "No video player is available."));
            return;
        }
        IsShowing = true;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(1500, "USD"));
    }

    /// <summary>The video played to its end: the reward is earned (once).</summary>
    public void ReportPlayedOut()
    {
        if (!IsShowing || _rewarded) return;
        _rewarded = true;
        _earned?.Invoke(new AdReward("coins", 1));
    }

    public void ReportClicked()
    {
        if (IsShowing) OnAdClicked?.Invoke();
    }

    public void ReportClosed()
    {
        if (!IsShowing) return;
        IsShowing = false;
        OnAdFullScreenContentClosed?.Invoke();
    }

    public void Destroy() => _destroyed = true;
}
