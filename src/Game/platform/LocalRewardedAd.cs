/*
 * Carries one video through a single showing. Show hands the ad to the service's presenter, which
 * then calls back through the Report methods as the video is clicked, played out or closed. Those
 * reports count only while IsShowing is true, so the played-out report has to come before the
 * closed one.
 */
namespace MeadowDash.Game;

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
        // Set before the presenter is tried, so an ad that could not be presented is used up as
        // well.
        _shown = true;
        _earned = userEarnedReward;
        var presenter = service.Presenter;
        if (presenter is null || !presenter.Present(this))
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(4, "No video player is available."));
            return;
        }
        // Turned on only after Present has accepted the ad; a report made from inside Present
        // would be ignored.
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

    /// <summary>
    /// Blocks a later Show but leaves a running video and its reports untouched.
    /// </summary>
    public void Destroy() => _destroyed = true;
}
