using System.Collections;
using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The run controller: mode from the scene name, distance and lives on the HUD, pause, resume,
/// restart, home, the end of a dash, the continue offer, and the level end.
/// </summary>
public sealed partial class UIController : Component
{
    public static UIController? instance;

    public PlayerController? playerController;
    public Text? ScoreText;
    public GameObject? Savegamepopup;
    public GameObject? gameoverpanel;
    public GameObject? pausePanel;

    /// <summary>The pause panel's resume button: Escape, B or Start press it while nothing covers it.</summary>
    public Button? resumeButton;
    public Slider? progressSlider;
    public Image?[] HorseLifeDisplayr = new Image?[3];
    public Sprite? LifeInSprite;
    public Sprite? LifeOutSprite;
    public FollowCamera? _cam;
    public CameraBrain? _camBrain;
    public GameObject? endpoint;

    public float timer;
    public string sceneName = "";
    public int levelDistanceScore;
    public bool islvlcom = true;
    public float x;

    /// <summary>The slowest game speed (percent) this dash was played at; the results show it below 100.</summary>
    public int slowestSpeed = 100;

    private int _shownMeters = int.MinValue;

    /// <summary>The run's hit handler; its coin count is still read once the horse is gone.</summary>
    private PlayerHit? _runHit;

    /// <summary>The dash has ended (<see cref="Gameover"/> ran): no reward brings it back.</summary>
    private bool _dashEnded;

    /// <summary>"SaveGame" was earned while its video still shows: the dash goes on once it is closed.</summary>
    private bool _continueOnClose;

    /// <summary>The offer's hold has stopped the run's time.</summary>
    private bool _offerHolding;

    protected override void OnEnable()
    {
        TheGlobals.playingMode = true;
        TheGlobals.isPaused = false;
        // a boost still running when the last dash ended (restart, a fall) must not carry into this one
        TheGlobals.boostingEffect = false;
        PlayAtGameSpeed();
        Application.focusChanged += OnFocusChanged;
    }

    protected override void OnDisable() => Application.focusChanged -= OnFocusChanged;

    /// <summary>
    /// Losing the window's focus pauses a live run the way the back key does, and holds the
    /// continue offer's countdown until the focus returns.
    /// </summary>
    private void OnFocusChanged(bool focused)
    {
        if (!this.IsAlive()) return;
        ReplayRecorder.Note(ReplayEventKind.Focus, focused ? 1 : 0);
        HoldOffer();
        if (focused || !TheGlobals.playingMode) return;
        if ((gameoverpanel?.activeInHierarchy ?? false) || (pausePanel?.activeInHierarchy ?? false)) return;
        // the focus event is in the replay: the pause it makes is not noted again
        ReplayRecorder.FocusPausing = true;
        try
        {
            PauseGame();
        }
        finally
        {
            ReplayRecorder.FocusPausing = false;
        }
    }

    private bool _padConnected;

    /// <summary>
    /// The pad the player rides with unplugged pauses a live run, as losing the window's focus
    /// does; a pad the player was not using changes nothing.
    /// </summary>
    private void PauseOnPadUnplugged()
    {
        var connected = Input.gamepadConnected;
        var unplugged = _padConnected && !connected;
        _padConnected = connected;
        // a replay being watched pauses where its recording did, not on the player's pad
        if (!unplugged || !TheGlobals.playingMode || Input.lastDevice != InputDevice.Gamepad || ReplayWatch.Watching) return;
        if ((gameoverpanel?.activeInHierarchy ?? false) || (pausePanel?.activeInHierarchy ?? false)) return;
        Debug.Log("Gamepad unplugged: the run pauses");
        PauseGame();
    }

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void Start()
    {
        // the continue offer only ever opens on request, in either mode
        Savegamepopup?.SetActive(false);
        if (PlayerHit.instance.IsAlive()) _runHit = PlayerHit.instance;
        sceneName = SceneManager.GetActiveScene().name;
        if (sceneName != "Gameplay")
        {
            var endX = endpoint is not null ? endpoint.transform.position.X : 0f;
            levelDistanceScore = (int)MathF.Truncate(endX) + 1;
            if (progressSlider is not null) progressSlider.maxValue = levelDistanceScore;
        }
        else
        {
            DisplayHorseLife();
        }
    }

    protected override void Update()
    {
        PauseOnPadUnplugged();
        var horse = GameObject.Find("Horse");
        if (horse is not null) x = horse.transform.position.X;
        // a replay being watched plays the recorded presses: the player's keys belong to its controls
        var watching = ReplayWatch.Watching;
        if (!watching && BackOnPausePanel())
        {
            ResumeGame();
            return;
        }
        if (_continueOnClose && !VideoShowing)
        {
            _continueOnClose = false;
            Continuegame();
        }
        HoldOffer();
        if (!watching && BackOnOffer())
        {
            Nothanks();
            return;
        }
        if (!TheGlobals.playingMode) return;

        timer += Time.deltaTime;
        if (timer > 0.1f)
        {
            var meters = Meters(x);
            if (sceneName == "Gameplay") ShowMeters(meters);
            else if (x <= levelDistanceScore) ShowMeters(meters);
            timer = 0f;
            if (sceneName != "Gameplay")
            {
                if (progressSlider is not null) progressSlider.value = x;
                if (x >= levelDistanceScore && islvlcom)
                {
                    DisableCameraFollow();
                    Invoke("LevelComplete", 2f);
                    islvlcom = false;
                }
            }
        }

        // Escape pauses whatever the player bound to pause
        if (!watching && (Input.GetKeyDown(Key.Escape) || ControlBindings.Pressed(ControlAction.Pause)) && !ControlBindings.Capturing
            && !(gameoverpanel?.activeInHierarchy ?? false) && !(pausePanel?.activeInHierarchy ?? false))
        {
            // the pause panel that opens is not worked by the same press
            Input.Consume(Key.Escape);
            ControlBindings.Consume(ControlAction.Pause);
            PauseGame();
            Debug.Log("DDDD");
        }
    }

    /// <summary>Escape, B or Start pressed while the pause panel shows with nothing over it: back into the run (the press is answered).</summary>
    private bool BackOnPausePanel()
    {
        if (!(Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East) || Input.GetGamepadButtonDown(GamepadButton.Start))
            || !(pausePanel?.activeInHierarchy ?? false) || resumeButton is not { } resume || !resume.isActiveAndEnabled
            || GameHost.Current?.Pointer.CoveredBy(resume.gameObject) is not null)
            return false;
        Input.Consume(Key.Escape);
        Input.Consume(GamepadButton.East);
        Input.Consume(GamepadButton.Start);
        return true;
    }

    /// <summary>
    /// The continue offer is up and held: a video plays over it, or the window has lost the
    /// focus. The run stands still meanwhile, the offer's countdown included.
    /// </summary>
    public bool OfferHeld => Savegamepopup is { activeInHierarchy: true } && !_dashEnded && (VideoShowing || !Application.isFocused);

    private static bool VideoShowing => ADMANAGERADX.instance.IsAlive() && ADMANAGERADX.instance.IsShowingVideo;

    /// <summary>Stops the run's time while the offer is held, and lets it go at the game speed after.</summary>
    private void HoldOffer()
    {
        var hold = OfferHeld;
        if (hold == _offerHolding) return;
        _offerHolding = hold;
        if (hold) Time.timeScale = 0f;
        else if (!TheGlobals.isPaused) PlayAtGameSpeed();
    }

    /// <summary>Escape or B pressed on the offer once it has been up a moment: "No thanks" (the press is answered).</summary>
    private bool BackOnOffer()
    {
        if (Savegamepopup is not { activeInHierarchy: true } offer || _dashEnded || VideoShowing) return false;
        if (!(Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))) return false;
        if (offer.GetComponent<PressGuard>() is { } guard && !guard.allowsPressNow) return false;
        Input.Consume(Key.Escape);
        Input.Consume(GamepadButton.East);
        return true;
    }

    /// <summary>
    /// Level mode: the horse at <paramref name="horseX"/> has reached the end point (or did so before).
    /// From then on the level is won and no dash can end.
    /// </summary>
    public bool LevelEndReached(float horseX) =>
        sceneName.Length > 0 && sceneName != "Gameplay" && (!islvlcom || horseX >= levelDistanceScore);

    /// <summary>meters = floor(x × 0.25).</summary>
    public static int Meters(float horseX) => (int)MathF.Floor(horseX * 0.25f);

    private void ShowMeters(int meters)
    {
        if (ScoreText is null || meters == _shownMeters) return;
        _shownMeters = meters;
        ScoreText.text = IntText.Of(meters);
    }

    protected override void OnApplicationQuit() => GamePreferences.Life = 3;

    public void DisplayHorseLife()
    {
        var life = GamePreferences.Life;
        Sprite?[]? icons = life switch
        {
            3 => [LifeInSprite, LifeInSprite, LifeInSprite],
            2 => [LifeOutSprite, LifeInSprite, LifeInSprite],
            1 => [LifeOutSprite, LifeOutSprite, LifeInSprite],
            _ => null,
        };
        if (icons is null) return;
        for (var i = 0; i < 3 && i < HorseLifeDisplayr.Length; i++)
            if (HorseLifeDisplayr[i] is { } img) img.sprite = icons[i];
    }

    /// <summary>The hearts once a dash has ended: the used ones go out from the left, all three after the last dash.</summary>
    private void ShowLivesLeft(int left)
    {
        var used = 3 - Math.Clamp(left, 0, 3);
        for (var i = 0; i < 3 && i < HorseLifeDisplayr.Length; i++)
            if (HorseLifeDisplayr[i] is { } img) img.sprite = i < used ? LifeOutSprite : LifeInSprite;
    }

    public void PauseGame()
    {
        if (!ReplayRecorder.FocusPausing) ReplayRecorder.Note(ReplayEventKind.Pause);
        Time.timeScale = 0f;
        TheGlobals.isPaused = true;
        if (SoundController.instance.IsAlive())
        {
            SoundController.instance.run?.Stop();
            SoundController.instance.click?.Play();
        }
        if (gameoverpanel?.activeInHierarchy ?? false) return;
        pausePanel?.SetActive(true);
        Time.timeScale = 0f;
        TheGlobals.playingMode = false;
    }

    /// <summary>A live run goes at the game speed setting (a change made while paused counts from the resume).</summary>
    private void PlayAtGameSpeed()
    {
        ReplayRecorder.NoteSpeed(RunSpeed.Percent);
        Time.timeScale = RunSpeed.Scale;
        slowestSpeed = Math.Min(slowestSpeed, RunSpeed.Percent);
    }

    public void ResumeGame()
    {
        ReplayRecorder.Note(ReplayEventKind.Resume);
        PlayAtGameSpeed();
        TheGlobals.isPaused = false;
        SoundController.PlayClick();
        pausePanel?.SetActive(false);
        TheGlobals.playingMode = true;
    }

    public void RestartGame()
    {
        Time.timeScale = 1f;
        TheGlobals.isPaused = false;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        SoundController.PlayClick();
    }

    public void Menu()
    {
        SoundController.PlayClick();
        Time.timeScale = 1f;
        Invoke(nameof(wait_Go_home), 0.45f);
    }

    public void wait_Go_home()
    {
        TheGlobals.playingMode = true;
        TheGlobals.isPaused = false;
        SceneManager.LoadScene("Home");
    }

    public void DisableCameraFollow()
    {
        if (_cam is not null) _cam.Follow = null;
        if (_camBrain is not null) _camBrain.enabled = false;
    }

    public void Gameover()
    {
        if (LevelEndReached(x)) return; // a won level is not lost afterwards
        _dashEnded = true;
        using var results = PlayerPrefs.Batch();
        StartCoroutine(ShowGameOverPanel());
        if (SoundController.instance.IsAlive()) SoundController.instance.run?.Stop();
        DisableCameraFollow();
        if (sceneName == "Gameplay")
        {
            DashMeters();
            GamePreferences.Life = GamePreferences.Life - 1;
            ShowLivesLeft(GamePreferences.Life);
        }
        else
        {
            DashMeterLevel();
        }
        // the replay is kept before the results that name it are committed
        ReplayRecorder.Live?.Finish(sceneName == "Gameplay" ? ReplayEnd.DashOver : ReplayEnd.LevelFailed, Meters(x), TempCoin);
        QueueOnlineRun(); // after the replay: the outbox names its files
        if (GamePreferences.Life <= 0)
        {
            GamePreferences.Life = 3;
            GamePreferences.FirstDash = 0;
            GamePreferences.SecondDash = 0;
            GamePreferences.ThirdDash = 0;
        }
    }

    private IEnumerator ShowGameOverPanel()
    {
        yield return new WaitForSeconds(0.6f);
        if (!(pausePanel?.activeInHierarchy ?? false)) gameoverpanel?.SetActive(true);
    }

    public void Show_Reward_SAVEGAME()
    {
        ReplayRecorder.Note(ReplayEventKind.OfferWatch);
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.ShowRewardVideo("SaveGame");
        HoldOffer(); // from the moment the video opens
    }

    /// <summary>
    /// The payout of "SaveGame": the dash goes on where it stopped. Earned while the video still
    /// shows, it waits for the video to close; a dash that has ended stays ended.
    /// </summary>
    public void Continuegame()
    {
        var hit = PlayerHit.instance;
        if (_dashEnded || !hit.IsAlive())
        {
            Debug.Log("No dash to continue");
            return;
        }
        if (VideoShowing)
        {
            _continueOnClose = true;
            return;
        }
        hit.timerIsRunning = false;
        hit.timeRemaining = 10f;
        Savegamepopup?.SetActive(false);
        TheGlobals.playingMode = true;
        Horse_Animation_Script.Live?.Run();
        hit.collidedOnceWithObs = false;
        if (playerController.IsAlive())
        {
            var p = playerController.transform.position;
            playerController.transform.position = p;
        }
        if (SoundController.instance.IsAlive() && SoundController.instance.run is { } run)
        {
            run.volume = 1f;
            run.Play();
        }
        Invoke(nameof(wait_obj_active), 8f);
        HoldOffer();
    }

    public void wait_obj_active()
    {
        if (PlayerHit.instance.IsAlive()) PlayerHit.instance.colObj?.SetActive(true);
    }

    public void Nothanks()
    {
        ReplayRecorder.Note(ReplayEventKind.NoThanks);
        Savegamepopup?.SetActive(false);
        if (PlayerHit.instance.IsAlive()) PlayerHit.instance.BlastParticle();
        if (playerController.IsAlive()) Destroy(playerController.gameObject);
        Camera.main?.GetComponent<CameraShake>()?.ShakeCamera(0.5f);
        Gameover();
    }

    public void OpenPopup(GameObject obj) => obj.SetActive(true);

    public void ClosePopup(GameObject obj) => obj.SetActive(false);

}
