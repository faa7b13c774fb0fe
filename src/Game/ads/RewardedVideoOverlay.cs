using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The full-screen "video" of the local rewarded-video service: a few seconds of a galloping
/// promo with a countdown; the reward is earned when it has played out; "CloseAd" closes it at
/// any time and says what closing does ("Skip (no reward)" before the reward, "Close" after);
/// a click on the video counts as an ad click, a click on the countdown ring does nothing.
/// Runs on unscaled time, so a paused game does not hold it. While it shows, the game under it
/// gets no key or gamepad presses; the back key (Escape, B, Select) closes it like "CloseAd", and
/// Enter, Space or A press the focused "CloseAd" as a click does, once the video has been up a
/// moment (<see cref="PressGuard"/> on <see cref="root"/>).
/// </summary>
public sealed class RewardedVideoOverlay : Component, IVideoPresenter
{
    public const string EarnedText = "Reward earned! Close the video to continue";
    public const string SkipText = "Skip (no reward)";
    public const string CloseText = "Close";

    public GameObject? root;
    public Text? countdown;
    public Text? seconds;
    public Text? headline;
    public Image? progress;
    public Image? ring;
    public RectTransform? runner;
    public RectTransform[] coins = [];
    public Button? closeButton;
    public Text? closeLabel;
    public GameObject? earnedMark;

    /// <summary>The notice for a video offer taken while no video is ready (on this overlay's canvas).</summary>
    public Toast? noVideoToast;

    private static readonly string?[] StatusTexts = new string?[121];

    private LocalRewardedAd? _ad;
    private float _elapsed;
    private bool _earned;
    private int _shownSeconds = -1;
    private Vector2 _runnerHome;
    private Vector2[] _coinHomes = [];
    private bool _homesTaken;
    private Action<InputFrame>? _capture;
    private IRewardedAdService? _service;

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
        // the video service plays its videos here
        _service = GameServices.Current.Videos;
        if (_service is not null) _service.Presenter = this;
        root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this && _service?.Presenter == this) _service.Presenter = null;
        ReleaseInput();
    }

    public bool IsShowing => _ad is not null;

    /// <summary>Seconds of the current video played so far (unscaled).</summary>
    public float Elapsed => _elapsed;

    public bool Present(LocalRewardedAd ad)
    {
        if (_ad is not null || root is null) return false;
        if (!_homesTaken)
        {
            _homesTaken = true;
            // where the builder put the moving parts: the film moves them around these
            if (runner is not null) _runnerHome = runner.anchoredPosition;
            _coinHomes = new Vector2[coins.Length];
            for (var i = 0; i < coins.Length; i++) _coinHomes[i] = coins[i].anchoredPosition;
        }
        _ad = ad;
        _elapsed = 0f;
        _earned = false;
        _shownSeconds = -1;
        root.SetActive(true);
        if (GameHost.Current is { } host) host.InputFilter = _capture ??= CaptureInput;
        Refresh();
        return true;
    }

    public void CloseAd()
    {
        var ad = _ad;
        if (ad is null) return;
        _ad = null;
        root?.SetActive(false);
        ReleaseInput();
        ad.ReportClosed();
    }

    /// <summary>Keys and gamepad buttons belong to the video while it shows.</summary>
    private void CaptureInput(InputFrame f)
    {
        if (_ad is null) return;
        var back = f.KeysPressed[(int)Key.Escape] || f.PadPressed[(int)GamepadButton.East] ||
            f.PadPressed[(int)GamepadButton.Select];
        var close = PressOnClose(f);
        Array.Clear(f.KeysPressed);
        Array.Clear(f.KeysReleased);
        Array.Clear(f.PadPressed);
        Array.Clear(f.PadReleased);
        if (back || close) CloseAd();
    }

    /// <summary>
    /// Enter, Space or A on the focused close button: closes on the press, one that began once
    /// the video had been up a moment.
    /// </summary>
    private bool PressOnClose(InputFrame f)
    {
        var down = f.KeysPressed[(int)Key.Enter] || f.KeysPressed[(int)Key.Space] || f.PadPressed[(int)GamepadButton.South];
        return down && CloseFocused() && (root?.GetComponent<PressGuard>() is not { } guard || guard.allowsPressNow);
    }

    private bool CloseFocused() =>
        closeButton is not null && GameHost.Current is { } host && FocusSystem.For(host).focused == closeButton.gameObject;

    private void ReleaseInput()
    {
        if (_capture is not null && GameHost.Current is { } host && host.InputFilter == _capture) host.InputFilter = null;
    }

    /// <summary>A click on the film itself (<see cref="AdVideoClickArea"/>).</summary>
    public void OnVideoClicked() => _ad?.ReportClicked();

    protected override void Update()
    {
        if (_ad is null) return;
        _elapsed += Time.unscaledDeltaTime;
        if (!_earned && _elapsed >= _ad.Seconds)
        {
            _earned = true;
            _ad.ReportPlayedOut();
            if (_ad is null) return; // the reward closed it
        }
        Refresh();
    }

    /// <summary>"Reward in N s", one cached text per whole second.</summary>
    public static string StatusFor(int secondsLeft)
    {
        if (secondsLeft < 0) secondsLeft = 0;
        if (secondsLeft >= StatusTexts.Length) return "Reward in " + IntText.Of(secondsLeft) + " s";
        return StatusTexts[secondsLeft] ??= "Reward in " + IntText.Of(secondsLeft) + " s";
    }

    private void Refresh()
    {
        if (_ad is null) return;
        var length = (float)Math.Max(0.1, _ad.Seconds);
        var t = Math.Clamp(_elapsed / length, 0f, 1f);
        if (progress is not null) progress.fillAmount = t;
        if (ring is not null)
        {
            ring.fillAmount = _earned ? 1f : 1f - t;
            ring.color = _earned ? Theme.Success : Theme.Gold;
        }

        var left = _earned ? 0 : Math.Max(1, (int)MathF.Ceiling(length - _elapsed));
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            if (seconds is not null) seconds.text = _earned ? "" : IntText.Of(left);
            earnedMark?.SetActive(_earned);
            if (countdown is not null) countdown.text = _earned ? EarnedText : StatusFor(left);
            if (closeLabel is not null) closeLabel.text = _earned ? CloseText : SkipText;
            if (closeButton is not null && closeButton.targetGraphic is { } g) g.color = _earned ? Theme.Gold : Theme.Paper;
        }
        Animate(_elapsed);
    }

    /// <summary>The little film: the horse gallops in place while coins stream in and are picked up.</summary>
    private void Animate(float time)
    {
        if (runner is not null)
        {
            var bob = MathF.Abs(MathF.Sin(time * 8f));
            runner.anchoredPosition = _runnerHome + new Vector2(MathF.Sin(time * 1.3f) * 24f, -bob * 34f);
            var squash = 0.04f * (1f - bob);
            runner.transform.localScale = new Vector2(1f + squash, 1f - squash);
        }
        var n = coins.Length;
        for (var i = 0; i < n; i++)
        {
            var phase = (time * 0.5f + (float)i / n) % 1f;
            var home = _coinHomes[i];
            var x = home.X - phase * 900f;
            var y = home.Y + MathF.Sin(phase * MathF.Tau * 1.5f + i) * 36f;
            coins[i].anchoredPosition = new Vector2(x, y);
            // pops in at the right, spins a little, and is gulped at the horse
            var s = phase < 0.1f ? phase / 0.1f : phase > 0.85f ? MathF.Max(0f, (1f - phase) / 0.15f) : 1f;
            var spin = MathF.Abs(MathF.Cos(time * 4f + i));
            coins[i].transform.localScale = new Vector2(s * (0.35f + 0.65f * spin), s);
        }
        if (_earned && closeButton is not null)
        {
            var pulse = 1f + 0.08f * MathF.Abs(MathF.Sin(time * 4f));
            closeButton.transform.localScale = new Vector2(pulse, pulse);
        }
        else if (closeButton is not null)
        {
            closeButton.transform.localScale = Vector2.One;
        }
    }
}
