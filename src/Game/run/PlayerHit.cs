using System.Collections;
using System.Globalization;
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// What the horse touches: obstacles (smashed with a shield or boost, else the dash ends),
/// kill zones, gems, shields and coins; plus the continue offer's countdown.
/// </summary>
public sealed class PlayerHit : Component
{
    public UIController? _uiController;
    public static PlayerHit? instance;
    public GameObject? shield;
    public Prefab? blastParticle;
    /// <summary>Shown instead of the blast for a gem or shield taken while the dash is live; without it the blast is used.</summary>
    public Prefab? pickupParticle;
    public bool collidedOnce;
    public bool collidedOnceWithObs;
    public float timeRemaining = 10f;
    public bool timerIsRunning;
    public Text? timeText;
    public Image? fillimgtimer;
    public GameObject? colObj;
    public int TempCoin;

    private bool _continueOffered;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    /// <summary>Copies of <see cref="pickupParticle"/> made while the scene loads and played again in turn.</summary>
    private const int PickupEffects = 3;

    private GameObject[] _pickupEffects = [];
    private ParticleSystem[][] _pickupSystems = [];
    private int _nextPickupEffect;

    protected override void Start()
    {
        Application.targetFrameRate = 30;
        KeepPickupEffects();
        if (SoundController.instance.IsAlive() && SoundController.instance.run is { } run) run.volume = 1f;
        TheGlobals.shieldActivated = false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var o = collision.gameObject;
        // the horse stands while the continue offer is up: no gallop, no running legs
        if (o.CompareTag("PlateForm") && !(_uiController?.Savegamepopup?.activeInHierarchy ?? false))
        {
            Horse_Animation_Script.Live?.Loop_true();
            Horse_Animation_Script.Live?.Run();
            if (SoundController.instance.IsAlive() && SoundController.instance.run is { } run) run.volume = 1f;
        }
        if (o.layer != 13) return;

        if (TheGlobals.shieldActivated || TheGlobals.boostingEffect)
        {
            o.SetActive(false);
            shield?.SetActive(false);
            TheGlobals.shieldActivated = false;
            BlastSound();
        }
        else if (LevelWon)
        {
            o.SetActive(false); // past the level's end the horse runs on unharmed
        }
        else if (!collidedOnceWithObs)
        {
            if (OfferContinue(collision)) return;
            Debug.Log("Hit 1-----");
            collidedOnceWithObs = true;
            TheGlobals.playingMode = false;
            BlastSound();
            Destroy(gameObject);
            BlastParticle();
            Shake();
            _uiController?.Gameover();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_uiController is not null && _uiController.LevelCompleted) return; // the panel's coins are the level's
        var o = other.gameObject;
        if (o.layer == 10 && !collidedOnce && !LevelWon)
        {
            Debug.Log("Hit 2-----");
            collidedOnce = true;
            TheGlobals.playingMode = false;
            _uiController?.DisableCameraFollow();
            StartCoroutine(WaitForGameOver());
        }
        if (o.layer == 11)
        {
            o.SetActive(false);
            GamePreferences.Gems += 10;
            if (SoundController.instance.IsAlive()) SoundController.instance.pickUp?.Play();
            BlastParticle();
        }
        if (o.layer == 12)
        {
            o.SetActive(false);
            TheGlobals.shieldActivated = true;
            shield?.SetActive(true);
            if (SoundController.instance.IsAlive()) SoundController.instance.pickUp?.Play();
            BlastParticle();
        }
        if (o.CompareTag("Coin"))
        {
            if (SoundController.instance.IsAlive()) SoundController.instance.count?.Play();
            GlobaleValue.AddToTotalCoin(1);
            TempCoin += 1;
            if (!SegmentPickups.PutAside(o)) Destroy(o);
        }
    }

    protected override void Update()
    {
        if (!timerIsRunning || (_uiController is not null && _uiController.OfferHeld)) return;
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.deltaTime;
            var s = MathF.Floor(timeRemaining % 60f);
            if (s >= 1f)
            {
                DisplayTime(timeRemaining);
            }
            else
            {
                timeRemaining = 0f;
                DisplayTime(0f);
            }
        }
        else
        {
            Debug.Log("Time has run out!");
            timeRemaining = 0f;
            DisplayTime(0f);
            _uiController?.Savegamepopup?.SetActive(false);
            collidedOnceWithObs = true;
            Destroy(gameObject);
            BlastParticle();
            Shake();
            _uiController?.Gameover();
            timerIsRunning = false;
        }
    }

    /// <summary>Level mode: the horse has reached the end point, so nothing it meets ends the dash.</summary>
    private bool LevelWon => _uiController is not null && _uiController.LevelEndReached(transform.position.X);

    public void BlastParticle()
    {
        // a live dash calls this for a pickup; once it has ended, for the crash
        var ended = collidedOnce || collidedOnceWithObs || !TheGlobals.playingMode;
        if (!ended && PlayPickupEffect()) return;
        var template = ended || pickupParticle is null ? blastParticle : pickupParticle;
        if (template is null) return;
        var blast = Instantiate(template, transform.position, 0f);
        Destroy(blast, 2f);
    }

    private void KeepPickupEffects()
    {
        if (pickupParticle is null) return;
        _pickupEffects = new GameObject[PickupEffects];
        _pickupSystems = new ParticleSystem[PickupEffects][];
        for (var i = 0; i < PickupEffects; i++)
        {
            var copy = Instantiate(pickupParticle, transform.position, 0f);
            copy.SetActive(false); // nothing shows until a pickup plays it
            _pickupEffects[i] = copy;
            _pickupSystems[i] = [.. copy.GetComponentsInChildren<ParticleSystem>(true)];
        }
    }

    /// <summary>A gem or shield taken: the next kept sparkle bursts at the horse; false when none is kept.</summary>
    private bool PlayPickupEffect()
    {
        if (_pickupEffects.Length == 0) KeepPickupEffects(); // a template given after the start
        if (_pickupEffects.Length == 0) return false;
        var i = _nextPickupEffect;
        _nextPickupEffect = (i + 1) % _pickupEffects.Length;
        var copy = _pickupEffects[i];
        if (!copy.IsAlive()) return false;
        copy.transform.position = transform.position;
        if (!copy.activeSelf) copy.SetActive(true);
        foreach (var ps in _pickupSystems[i])
        {
            ps.Stop(clear: true);
            ps.Play();
        }
        return true;
    }

    public void DisplayTime(float timeToDisplay)
    {
        var s = MathF.Floor(timeToDisplay % 60f);
        if (timeText is not null) timeText.text = s.ToString(CultureInfo.InvariantCulture);
        if (fillimgtimer is not null) fillimgtimer.fillAmount = Math.Min(1f, s / 11f);
    }

    private IEnumerator WaitForGameOver()
    {
        yield return new WaitForSeconds(0.1f);
        Destroy(gameObject);
        Shake();
        _uiController?.Gameover();
        BlastSound();
        BlastParticle();
    }

    public IEnumerator waitpopup(Collision2D cl)
    {
        colObj = cl.gameObject;
        colObj.SetActive(false);
        TheGlobals.playingMode = false;
        _uiController?.Savegamepopup?.SetActive(true);
        if (SoundController.instance.IsAlive())
        {
            SoundController.instance.blast?.Play();
            SoundController.instance.VibrateManage();
            if (SoundController.instance.run is { } run) run.volume = 0f;
        }
        Horse_Animation_Script.Live?.Idle();
        collidedOnceWithObs = true;
        yield return new WaitForSeconds(2f);
    }

    /// <summary>
    /// Endless mode: the first obstacle that would end a dash opens the continue offer instead (a
    /// watched video continues the dash; "No thanks" or the 10 s countdown ends it as the hit
    /// would have). The next fatal obstacle of the same dash ends it at once.
    /// </summary>
    private bool OfferContinue(Collision2D collision)
    {
        if (_continueOffered || _uiController is null || _uiController.sceneName != "Gameplay" ||
            _uiController.Savegamepopup is null) return false;
        _continueOffered = true;
        StartCoroutine(waitpopup(collision));
        timeRemaining = 10f;
        timerIsRunning = true;
        DisplayTime(timeRemaining);
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.PrepareRewardAd();
        return true;
    }

    /// <summary>The blast and one vibration, when a sound controller exists.</summary>
    private static void BlastSound()
    {
        if (!SoundController.TryGet(out var s)) return;
        s.blast?.Play();
        s.VibrateManage();
    }

    private static void Shake() => Camera.main?.GetComponent<CameraShake>()?.ShakeCamera(0.5f);
}
