using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The full-screen "video" of the local rewarded-video service: a few seconds of animation
/// with a countdown; the reward is earned when it has played out; "CloseAd" closes it at any
/// time (early closing earns nothing); a click on the video counts as an ad click.
/// Runs on unscaled time, so a paused game does not hold it.
/// </summary>
public sealed class RewardedVideoOverlay : Component, IVideoPresenter, IPointerClickHandler
{
    public GameObject? root;
    public Text? countdown;
    public Text? headline;
    public Image? progress;
    public RectTransform? runner;
    public RectTransform? sun;
    public Button? closeButton;

    private LocalRewardedAd? _ad;
    private float _elapsed;
    private bool _earned;

    public static RewardedVideoOverlay? instance;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        LocalRewardedAdService.Presenter = this;
        root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) LocalRewardedAdService.Presenter = null;
    }

    public bool IsShowing => _ad is not null;

    public bool Present(LocalRewardedAd ad)
    {
        if (_ad is not null || root is null) return false;
        _ad = ad;
        _elapsed = 0f;
        _earned = false;
        root.SetActive(true);
        Refresh();
        return true;
    }

    public void CloseAd()
    {
        var ad = _ad;
        if (ad is null) return;
        _ad = null;
        root?.SetActive(false);
        ad.ReportClosed();
    }

    public void OnPointerClick(PointerEventData eventData) => _ad?.ReportClicked();

    protected override void Update()
    {
        if (_ad is null) return;
        _elapsed += Time.unscaledDeltaTime;
        if (!_earned && _elapsed >= _ad.Seconds)
        {
            _earned = true;
            _ad.ReportPlayedOut();
        }
        Refresh();
    }

    private void Refresh()
    {
        if (_ad is null) return;
        var length = (float)Math.Max(0.1, _ad.Seconds);
        var t = Math.Clamp(_elapsed / length, 0f, 1f);
        if (progress is not null) progress.fillAmount = t;
        if (countdown is not null)
            countdown.text = _earned ? "Reward earned! Close to continue" : "Reward in " + IntText.Of((int)MathF.Ceiling(length - _elapsed));
        // the little film: a horse-shaped runner crossing a sunny strip
        if (runner is not null) runner.anchoredPosition = new Vector2(-520f + 1040f * ((_elapsed * 0.45f) % 1f), MathF.Abs(MathF.Sin(_elapsed * 7f)) * -40f);
        if (sun is not null) sun.localScale(1f + 0.06f * MathF.Sin(_elapsed * 3f));
    }
}

internal static class RectScale
{
    public static void localScale(this RectTransform rt, float s) => rt.transform.localScale = new Vector2(s, s);
}
