/*
 * Answers each ad call on the spot: Initialize, Load and Show run their callbacks before they
 * return, so a test needs no frames to pass. Load hands out a new single-use ad and never an
 * error, and the two counters let tests check how often videos were loaded and shown.
 */
namespace MeadowDash.Game.Tests.Rewards;

/// <summary>A rewarded-video service whose videos load at once and are always watched to the end.</summary>
public sealed class InstantAds : IRewardedAdService
{
    public IVideoPresenter? Presenter { get; set; }

    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public void Initialize(Action completed) => completed();

    public void Load(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> completed)
    {
        Loads++;
        completed(new Ad(this), null);
    }

    private sealed class Ad(InstantAds owner) : IRewardedAd
    {
        private bool _used;

        public bool CanShowAd() => !_used;

        public void Show(Action<AdReward> userEarnedReward)
        {
            // Marked as used before the callbacks, so code that asks CanShowAd from within them
            // gets false. The reward comes before the closing event.
            _used = true;
            owner.Shows++;
            userEarnedReward(new AdReward("coins", 1));
            OnAdFullScreenContentClosed?.Invoke();
        }

        public void Destroy() => _used = true;

        public ResponseInfo? GetResponseInfo() => new("test", "instant", TimeSpan.Zero);

        /// <summary>
        /// The events with empty accessors are never raised, and their subscribers are not kept.
        /// </summary>
        public event Action<AdValue>? OnAdPaid { add { } remove { } }
        public event Action? OnAdImpressionRecorded { add { } remove { } }
        public event Action? OnAdClicked { add { } remove { } }
        public event Action? OnAdFullScreenContentOpened { add { } remove { } }
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed { add { } remove { } }
    }
}
