using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The rewarded-video broker: holds at most one loaded video, shows it for a named reward and
/// pays that reward out when the service reports it earned. Survives scene loads.
/// Service callbacks are moved onto the main thread before they touch the game.
/// </summary>
public sealed class ADMANAGERADX : Component
{
    public static ADMANAGERADX? instance;

    /// <summary>The rewarded-video service of the running host; the desktop hands it the local one.</summary>
    private static IRewardedAdService? Service => GameServices.Current.Videos;

    public IRewardedAd? _rewardedAd;
    public string rewardVideoName = "";
    public string Rewarded_adUnitId = "";

    /// <summary>What the player reads when a video offer is taken and no video is ready.</summary>
    public const string NoVideoText = "No video right now";

    /// <summary>Shows <see cref="NoVideoText"/>; kept across scenes with the video overlay.</summary>
    public Toast? noVideoToast;

    private int _loadGeneration;
    private bool _loading;

    protected override void Awake()
    {
        // a request may come before Start: the unit is known from the first moment
        if (string.IsNullOrEmpty(Rewarded_adUnitId)) Rewarded_adUnitId = GameServices.Current.Settings.Rewarded_adUnitId;
        if (instance.IsAlive()) return;
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => Service?.Initialize(static () => { });

    public void RequestRewardAd()
    {
        if (_rewardedAd is not null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        Debug.Log("Loading the rewarded ad.");
        var service = Service;
        if (service is null)
        {
            Debug.LogError("Rewarded ad failed to load an ad with error : no rewarded-video service");
            return;
        }
        var generation = ++_loadGeneration;
        _loading = true;
        service.Load(Rewarded_adUnitId, new AdRequest(), (ad, error) => OnMain(() => OnLoaded(generation, ad, error)));
    }

    private void OnLoaded(int generation, IRewardedAd? ad, AdError? error)
    {
        if (!this.IsAlive())
        {
            ad?.Destroy();
            return;
        }
        if (generation != _loadGeneration)
        {
            // a newer request replaced this one: its video would be dropped by that request
            ad?.Destroy();
            return;
        }
        _loading = false;
        if (error is not null || ad is null)
        {
            Debug.LogError("Rewarded ad failed to load an ad with error : " + (error?.ToString() ?? ""));
            return;
        }
        Debug.Log("Rewarded ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
        _rewardedAd = ad;
        RegisterEvent_Rewrd_Handlers(ad);
    }

    internal void RegisterEvent_Rewrd_Handlers(IRewardedAd ad)
    {
        ad.OnAdPaid += v => OnMain(() => Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "Rewarded ad paid {0} {1}.", v.Value, v.CurrencyCode)));
        ad.OnAdImpressionRecorded += () => OnMain(() => Debug.Log("Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => Debug.Log("Rewarded ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            SetShowing(true);
            Debug.Log("Rewarded ad full screen content opened.");
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            SetShowing(false);
            Debug.Log("Rewarded ad full screen content closed.");
            RequestRewardAd();
        });
        ad.OnAdFullScreenContentFailed += e => OnMain(() =>
        {
            SetShowing(false);
            Debug.LogError("Rewarded ad failed to open full screen content with error : " + e);
            RequestRewardAd();
        });
    }

    /// <summary>True from the moment a video opens full screen until it closes (or fails to open).</summary>
    public bool IsShowingVideo { get; private set; }

    private void SetShowing(bool showing)
    {
        if (IsShowingVideo == showing) return;
        IsShowingVideo = showing;
        ReplayRecorder.Note(ReplayEventKind.VideoShowing, showing ? 1 : 0);
    }

    /// <summary>A replay played back: a video opens or closes where the recorded one did (no video is shown).</summary>
    internal void ShowingInReplay(bool showing) => SetShowing(showing);

    /// <summary>True while a requested video has not come back yet.</summary>
    public bool IsLoading => _loading;

    /// <summary>
    /// Makes sure a video is held or on its way, without dropping one that is held: screens that
    /// offer videos call it when they open, so the offer has a video by the time it is taken.
    /// </summary>
    public void PrepareRewardAd()
    {
        if (Service is null || _loading || (_rewardedAd is not null && _rewardedAd.CanShowAd())) return;
        RequestRewardAd();
    }

    public void ShowRewardVideo(string rewardName)
    {
        rewardVideoName = rewardName;
        // a replay being watched shows no video: its opening, closing and reward are its own events
        if (ReplayWatch.Watching) return;
        if (_rewardedAd is not null && _rewardedAd.CanShowAd())
        {
            _rewardedAd.Show(_ => OnMain(GiveRewardedCallBack));
            return;
        }
        // nothing to show: say so, and have one ready for the next try
        Debug.Log("No rewarded video ready for " + rewardName);
        noVideoToast?.Show(NoVideoText);
        if (!_loading) RequestRewardAd();
    }

    public void GiveRewardedCallBack()
    {
        using var payout = PlayerPrefs.Batch();
        switch (rewardVideoName)
        {
            case "SaveGame":
                ReplayRecorder.Note(ReplayEventKind.VideoEarned);
                if (UIController.instance.IsAlive()) UIController.instance.Continuegame();
                break;
            case "SpinAgain":
                if (Spinner.Instance.IsAlive()) Spinner.Instance.SpinAgain_Spinner();
                break;
            case "ShopMenuCoin":
                GlobaleValue.AddToTotalCoin(20);
                if (HomeManager.instance.IsAlive() && HomeManager.instance.txt_totlecoin is { } coins)
                    coins.text = IntText.Of(GlobaleValue.TotalCoin);
                break;
            case "Win2xReward":
                if (UIController.instance.IsAlive()) UIController.instance.DoubleLevelCoins();
                else if (PlayerHit.instance.IsAlive()) GlobaleValue.AddToTotalCoin(2 * PlayerHit.instance.TempCoin);
                break;
            case "2XSpinner":
                if (Spinner.Instance.IsAlive()) Spinner.Instance.WIN2X();
                break;
        }
        rewardVideoName = "";
    }

    /// <summary>Runs now when on the main thread, else on the main thread's next frame.</summary>
    private static void OnMain(Action a)
    {
        if (MainThread.IsMainThread) a();
        else MainThread.Post(a);
    }
}
