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
public sealed partial class Spinner : Component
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
}
