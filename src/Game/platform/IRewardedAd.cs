/*
 * Contract for one loaded video: check CanShowAd, subscribe to the events, then call Show, whose
 * callback delivers the reward separately from closing.
 */
namespace MeadowDash.Game;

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
