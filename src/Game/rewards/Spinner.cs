using System.Collections;
using System.Globalization;
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The reward wheel: a physics body set turning and slowed over 5 s; the pointer's last
/// reported sector is the win. One free spin per cool-down ("spinTime" holds its start).
/// The spin is run down by the physics steps, so it turns the same at any frame rate, and the
/// random start speed adds between none and one whole extra turn: every sector is equally likely.
/// </summary>
public sealed class Spinner : Component
{
    public enum ScreenType
    {
        Potrait = 0,
        Landscape = 1,
    }

    public enum coinType
    {
        free = 0,
        ads = 1,
    }

    public const string SpinTimeKey = "spinTime";

    /// <summary>How the cool-down start is written: local time to the second, the same under every culture.</summary>
    public const string SpinTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static Spinner? Instance;

    public GameObject?[] CanvasMain = [];
    public Action? OnScrenOpen;
    public GameObject? SpinnerHolder;
    public ScreenType screenType = ScreenType.Landscape;
    public Camera? localCamera;
    public float horizontal;
    public float vertical;
    public float Zoom = -10f;
    public List<winAmount> winParticle = [];
    public float damping;
    public float MexDamping = 30f;
    public float InitAngularVelocity = 720f;
    public float angularVelocity;
    public Rigidbody2D? SpinnerSprite;
    public float MexSpeedRange = 500f;
    public float MexAngularVelocity;
    public float Speed;
    public Button?[] OpenSpine = [];
    public Button? FreeButtonPotrait;
    public Button? FreeButtonLandscape;
    public Button? CloseButton;
    public Button? SpinAgain;
    public Button? TimerPopClose;
    public Button? win2x;
    public Button? winClose;
    public GameObject? winpop;
    public Action? OnWinOpen;
    public GameObject? TimerPop;
    public Action? OnTimerPopOpen;
    public Text? NumberCoinText;
    public Text? Number2xCoinText;
    public int Coin;
    public GameObject?[] mainSpin = [];

    // cool-down
    public float initTime = 86400f;
    public float spinTime;
    public bool isSpinAvilable;
    public List<Text> TimeViwer = [];
    public Text? mainScreenText;
    public Text? mainScreenTextTimer;

    /// <summary>Length of a spin in seconds.</summary>
    public const float SpinSeconds = 5f;

    private bool _spinning;
    private int _spinSteps;
    private coinType _spinKind;
    private Tween _clock;
    private long _shownTimeKey = long.MinValue;
    private double _left;
    private float _leftShown = float.NaN;

    private Button? FreeButton => screenType == ScreenType.Landscape ? FreeButtonLandscape : FreeButtonPotrait;

    /// <summary>What the scene editor does when the wheel's values are edited: layout, camera, sector names and labels.</summary>
    public void Configure()
    {
        FreeButtonPotrait?.gameObject.SetActive(screenType == ScreenType.Potrait);
        FreeButtonLandscape?.gameObject.SetActive(screenType == ScreenType.Landscape);
        // the camera sits in the wheel's own world; an orthographic view ignores Zoom (depth)
        if (localCamera is not null) localCamera.transform.localPosition = new Vector2(horizontal, vertical);
        for (var i = 0; i < winParticle.Count; i++)
        {
            var w = winParticle[i];
            var amount = w.amount.ToString(CultureInfo.InvariantCulture);
            if (w.particle is not null) w.particle.name = i.ToString(CultureInfo.InvariantCulture) + "=>" + amount;
            if (w.TextAmount is not null) w.TextAmount.text = amount;
        }
    }

    protected override void Start() => Init();

    /// <summary>The creation step, before the first frame.</summary>
    private void Init()
    {
        if (!Instance.IsAlive()) Instance = this;
        foreach (var b in OpenSpine)
        {
            b?.onClick.AddListener(() =>
            {
                SoundController.PlayClick();
                TurnOnSpinner();
            });
        }
        FreeButton?.onClick.AddListener(FreeSpin);
        CheckTimer();
        SceneManager.activeSceneChanged += OnSceanChange;
    }

    protected override void OnDisable() => SceneManager.activeSceneChanged -= OnSceanChange;

    protected override void OnDestroy() => SceneManager.activeSceneChanged -= OnSceanChange;

    public void OnSceanChange(Scene? previous, Scene next)
    {
        if (this.IsAlive()) CheckTimer();
    }

    // ---- the screen ----

    public void TurnOnSpinner()
    {
        foreach (var o in CanvasMain) o?.SetActive(false);
        SpinnerHolder?.SetActive(true);
        Debug.Log("SpinTime");
        TurnOnOffSpiner(spinTime == 0f);
        OnScrenOpen?.Invoke();
    }

    public void TurnOffSpinner()
    {
        foreach (var o in CanvasMain) o?.SetActive(true);
        SpinnerHolder?.SetActive(false);
    }

    private void TurnOnOffSpiner(bool isActive)
    {
        foreach (var o in mainSpin) o?.SetActive(isActive);
    }

    public void TimerPop_Close()
    {
        SoundController.PlayClick();
        TurnOffSpinner();
        CheckTimer();
    }

    // ---- spinning ----

    private void FreeSpin()
    {
        Speed = GameRandom.Range(0f, MexSpeedRange);
        SpeedDown(coinType.free);
        if (FreeButton is not null) FreeButton.interactable = false;
        OnSpinClick();
    }

    private void AdsOnSpin()
    {
        TurnOnOffSpiner(true);
        Speed = GameRandom.Range(0f, MexSpeedRange);
        SpeedDown(coinType.ads);
    }

    private void SpeedDown(coinType kind)
    {
        if (CloseButton is not null) CloseButton.interactable = false;
        MexAngularVelocity = GameRandom.Range(800, 1000);
        damping = 0f;
        angularVelocity = InitAngularVelocity + StartSpeedShare(Speed);
        if (SpinnerSprite.IsAlive()) SpinnerSprite.angularVelocity = angularVelocity;
        _spinKind = kind;
        _spinSteps = 0;
        _clock.Kill();
        _clock = Tweens.Value(MexAngularVelocity, 0f, SpinSeconds, v => MexAngularVelocity = v)
            .SetTarget(this)
            .OnComplete(EndSpin);
        _spinning = true;
    }

    /// <summary>
    /// The start speed the random draw <paramref name="speed"/> adds (degrees per second): from
    /// 0 at none to one whole extra turn of the spin at <see cref="MexSpeedRange"/>, so the stop
    /// falls evenly on every angle of the wheel.
    /// </summary>
    public float StartSpeedShare(float speed)
    {
        if (MexSpeedRange <= 0f) return 0f;
        var turnPerSpeed = Travel(MexDamping, Time.fixedDeltaTime);
        return turnPerSpeed > 1e-3 ? (float)(speed / MexSpeedRange * 360.0 / turnPerSpeed) : 0f;
    }

    /// <summary>The spin's damping <paramref name="seconds"/> into it: rising out-quad to <paramref name="mexDamping"/> at the end.</summary>
    public static float DampingAt(float mexDamping, float seconds)
    {
        var left = 1f - Math.Clamp(seconds / SpinSeconds, 0f, 1f);
        return mexDamping * (1f - left * left);
    }

    /// <summary>
    /// Degrees a spin turns per degree-per-second of start speed, with the steps of
    /// <see cref="FixedUpdate"/>: the speed is multiplied by (1 − damping × step) before each step.
    /// </summary>
    public static double Travel(float mexDamping, float fixedStep)
    {
        var steps = SpinSteps(fixedStep);
        double speed = 1, turned = 0;
        for (var n = 1; n <= steps; n++)
        {
            speed *= StepFactor(mexDamping, n, fixedStep);
            turned += speed * fixedStep;
        }
        return turned;
    }

    private static int SpinSteps(float fixedStep) => (int)MathF.Round(SpinSeconds / fixedStep);

    private static float StepFactor(float mexDamping, int step, float fixedStep) =>
        MathF.Max(0f, 1f - DampingAt(mexDamping, step * fixedStep) * fixedStep);

    // The spin's slow-down runs on the physics steps, before each one moves the wheel: its five
    // seconds are always the same steps, whatever the frame rate; after the last the wheel stands.
    protected override void FixedUpdate()
    {
        if (!_spinning) return;
        _spinSteps++;
        var dt = Time.fixedDeltaTime;
        damping = DampingAt(MexDamping, _spinSteps * dt);
        angularVelocity = _spinSteps > SpinSteps(dt) ? 0f : angularVelocity * StepFactor(MexDamping, _spinSteps, dt);
        if (SpinnerSprite.IsAlive()) SpinnerSprite.angularVelocity = angularVelocity;
    }

    private void EndSpin()
    {
        if (!this.IsAlive()) return;
        _spinning = false;
        OnSpinCompleted(_spinKind);
        angularVelocity = 0f;
        if (SpinnerSprite.IsAlive()) SpinnerSprite.angularVelocity = 0f;
    }

    public void OnSpinCompleted(coinType kind)
    {
        var a = WonAmount;
        if (NumberCoinText is not null) NumberCoinText.text = "You Have Won " + a.ToString(CultureInfo.InvariantCulture) + " Coins";
        if (Number2xCoinText is not null)
            Number2xCoinText.text = string.Format(CultureInfo.InvariantCulture, "{0} x 2 {1} coins ", a, 2 * a);
        winpop?.SetActive(true);
        OnWinOpen?.Invoke();
        TurnOnOffSpiner(false);
        StartCoroutine(OnSpinCompleted());
    }

    private IEnumerator OnSpinCompleted()
    {
        yield return new WaitForSeconds(0.1f);
        // freed after every spin, also one during which the cool-down ran out
        if (CloseButton is not null) CloseButton.interactable = true;
        if (spinTime == 0f) yield break;
        FreeButton?.gameObject.SetActive(false);
        if (Coin >= 0 && Coin < winParticle.Count && winParticle[Coin].particle is { } won) HideHighlight(won);
    }

    /// <summary>
    /// Hides a won sector's look but keeps its object (and trigger) in place, so a later spin
    /// that stops on it is still reported and paid.
    /// </summary>
    private static void HideHighlight(GameObject sector)
    {
        var t = sector.transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
    }

    private int WonAmount => Coin >= 0 && Coin < winParticle.Count ? winParticle[Coin].amount : 0;

    // ---- payouts ----

    public void WinClose()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(true);
        using (PlayerPrefs.Batch()) GlobaleValue.AddToTotalCoin(WonAmount);
        RefreshHomeCoins();
        OnTimerPopOpen?.Invoke();
    }

    public void WIN2X()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(true);
        OnTimerPopOpen?.Invoke();
        using (PlayerPrefs.Batch()) GlobaleValue.AddToTotalCoin(2 * WonAmount);
        RefreshHomeCoins();
    }

    public void OpenRewradPopup_spin_again()
    {
        GlobaleValue.vd_id = 1;
        var home = HomeManager.instance;
        if (home.IsAlive())
        {
            if (home.txt_vd_popup is not null) home.txt_vd_popup.text = "Watch the Rewarded Video\n you can Get Spine again";
            home.Reward_Popup?.SetActive(true);
        }
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.RequestRewardAd();
    }

    public void Reward_Ad_SpinAgain()
    {
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.ShowRewardVideo("SpinAgain");
    }

    /// <summary>The win2x button: a video that doubles the win.</summary>
    public void Reward_Ad_Win2X()
    {
        SoundController.PlayClick();
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.ShowRewardVideo("2XSpinner");
    }

    public void SpinAgain_Spinner()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(false);
        AdsOnSpin();
    }

    public void Reward_AD_2X_Spinner() { }

    private static void RefreshHomeCoins()
    {
        if (HomeManager.instance.IsAlive() && HomeManager.instance.txt_totlecoin is { } t) t.text = IntText.Of(GlobaleValue.TotalCoin);
    }


    // ---- cool-down ----

    public void CheckTimer()
    {
        isSpinAvilable = true;
        if (PlayerPrefs.HasKey(SpinTimeKey))
        {
            var text = PlayerPrefs.GetString(SpinTimeKey);
            if (!TryReadSpinTime(text, out var started))
            {
                Debug.LogError($"spinTime '{text}' is not a readable date and time");
                return;
            }
            // a clock set back must not make the wait longer than a whole cool-down
            spinTime = Math.Min(initTime, initTime - (float)(GameServices.Current.Clock.Now - started).TotalSeconds);
        }
        else
        {
            spinTime = 0f;
        }
        RightButton();
    }

    public static bool TryReadSpinTime(string text, out DateTime started) =>
        DateTime.TryParseExact(text, SpinTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out started);

    public void RightButton()
    {
        if (spinTime == 0f)
        {
            Debug.Log("spiner play");
            TimerPop?.SetActive(false);
            FreeButton?.gameObject.SetActive(true);
            mainScreenText?.gameObject.SetActive(true);
            mainScreenTextTimer?.gameObject.SetActive(false);
        }
        else
        {
            FreeButton?.gameObject.SetActive(false);
            TimerPop?.SetActive(true);
            Debug.Log(spinTime.ToString(CultureInfo.InvariantCulture));
            Debug.Log("spiner stop");
            mainScreenText?.gameObject.SetActive(false);
            mainScreenTextTimer?.gameObject.SetActive(true);
        }
    }

    public void OnSpinClick()
    {
        if (isSpinAvilable) return;
        PlayerPrefs.SetString(SpinTimeKey, GameServices.Current.Clock.Now.ToString(SpinTimeFormat, CultureInfo.InvariantCulture));
        if (TryReadSpinTime(PlayerPrefs.GetString(SpinTimeKey), out var started))
            spinTime = Math.Min(initTime, initTime - (float)(GameServices.Current.Clock.Now - started).TotalSeconds);
        isSpinAvilable = true;
    }

    protected override void Update()
    {
        if (isSpinAvilable)
        {
            if (spinTime > 0f)
            {
                CountDown(Time.deltaTime);
                TimeUI(true);
            }
            else
            {
                Debug.Log("Time has run out!");
                spinTime = 0f;
                isSpinAvilable = false;
                TimeUI(false);
            }
        }
        TimeViwerUI();
        if (spinTime == 0f && PlayerPrefs.HasKey(SpinTimeKey))
        {
            PlayerPrefs.DeleteKey(SpinTimeKey);
            TurnOffSpinner();
            CheckTimer();
            if (FreeButton is not null) FreeButton.interactable = true;
        }
    }

    /// <summary>
    /// Takes <paramref name="seconds"/> off the time left. The sum is kept in double precision: a
    /// float near a day (86400) cannot take off a 60th of a second exactly, so it would run slow.
    /// </summary>
    private void CountDown(float seconds)
    {
        if (spinTime != _leftShown) _left = spinTime; // set by a check or from outside since
        _left -= seconds;
        spinTime = _leftShown = (float)_left;
    }

    public void TimeViwerUI()
    {
        // the texts are rebuilt only when the shown second changes
        var key = spinTime != 0f ? DisplayKey(spinTime) : DisplayKey(-1f);
        if (key == _shownTimeKey) return;
        _shownTimeKey = key;
        var text = spinTime != 0f ? DisplayTime(spinTime) : "00:00:00";
        foreach (var t in TimeViwer) t.text = text;
    }

    /// <summary>One number per distinct text of <see cref="DisplayTime"/>.</summary>
    private static long DisplayKey(float timeToDisplay)
    {
        var t = timeToDisplay + 1f;
        var minutes = (long)MathF.Floor(t / 60f);
        var seconds = (long)MathF.Floor(t % 60f);
        return minutes * 128 + seconds + 64;
    }

    public void TimeUI(bool isActive)
    {
        foreach (var t in TimeViwer)
            if (t.gameObject.activeSelf != isActive) t.gameObject.SetActive(isActive);
    }

    public static string DisplayTime(float timeToDisplay)
    {
        var t = timeToDisplay + 1f;
        var minutes = (long)MathF.Floor(t / 60f);
        var seconds = (long)MathF.Floor(t % 60f);
        long hours = 0;
        while (minutes >= 60)
        {
            minutes -= 60;
            hours++;
        }
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", CultureInfo.InvariantCulture)
            + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
