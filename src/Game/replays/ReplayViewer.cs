using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The controls of a replay being watched, over its run scene: pause and play, the speed
/// (0.5×, 1×, 2×, 4×), restart and leave, by button, key or pad. A held frame (paused, or every
/// other one at 0.5×) stands the run's time still and plays none of the replay's events, so the
/// run goes on from it exactly as recorded; faster speeds present more game frames per second.
/// </summary>
public sealed class ReplayViewer : Component
{
    public ReplayDriver? driver;

    /// <summary>The pause button's icon: pause while playing, play while paused.</summary>
    public Image? pauseIcon;
    public Sprite? pauseSprite;
    public Sprite? playSprite;

    /// <summary>The speed buttons' faces, in the order of <see cref="ReplayWatch.Speeds"/>: the chosen one is lit.</summary>
    public Image?[] speedFaces = [];

    /// <summary>"Paused", the speed, or how the run ended.</summary>
    public Text? stateText;

    /// <summary>How much of the recording has played.</summary>
    public Image? progress;

    public Button? restartButton;

    private Replay? _replay;
    private GameHost? _host;
    private Func<float, float>? _filter;
    private int _cursor;
    private int _frame = -1;
    private bool _held;
    private bool _heldLast;
    private float _scaleBefore = 1f;
    private bool _odd;
    private int _shownState = -1;
    private string _endedText = "";

    /// <summary>Frames of the recording played so far (the next one to play is this).</summary>
    public int FramesPlayed => _frame + 1;

    public bool paused { get; private set; }

    /// <summary>The running host frame is held (paused, or the slow speed's other frame).</summary>
    public bool holding => _held;

    /// <summary>The recording has played to its end.</summary>
    public bool ended => _replay is not null && _frame >= _replay.EndFrame;

    public float speed => ReplayWatch.Speeds[ReplayWatch.SpeedIndex];

    /// <summary>Starts on <paramref name="r"/>: each frame of the host is given its recorded length, or held.</summary>
    public void Begin(Replay r, ReplayDriver d)
    {
        _replay = r;
        driver = d;
        _host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        _filter = BeforeFrame;
        _host.FrameLengthFilter = _filter;
        _host.Pace = Math.Max(1f, speed);
        _endedText = r.End switch
        {
            ReplayEnd.DashOver => "Dash over at " + IntText.Of(r.Meters) + " m",
            ReplayEnd.LevelComplete => "Level complete at " + IntText.Of(r.Meters) + " m",
            ReplayEnd.LevelFailed => "Level failed at " + IntText.Of(r.Meters) + " m",
            _ => "Left at " + IntText.Of(r.Meters) + " m",
        };
    }

    // before each host frame: held or played, and as long as it was recorded
    private float BeforeFrame(float length)
    {
        if (_replay is null) return length;
        _held = paused || (speed < 1f && (_odd = !_odd));
        if (_held != _heldLast)
        {
            if (_held)
            {
                _scaleBefore = Time.timeScale;
                Time.timeScale = 0f;
            }
            else
            {
                Time.timeScale = _scaleBefore;
            }
            _heldLast = _held;
        }
        if (driver.IsAlive()) driver.held = _held;
        if (_held) return length;
        _frame++;
        return ReplayDriver.LengthOf(_replay, _frame, ref _cursor);
    }

    /// <summary>Pauses a playing replay, plays a paused one.</summary>
    public void PauseReplay()
    {
        SoundController.PlayClick();
        paused = !paused;
        Show();
    }

    /// <summary>Plays at <see cref="ReplayWatch.Speeds"/>[<paramref name="index"/>] (0.5×, 1×, 2×, 4×).</summary>
    public void SetReplaySpeed(int index)
    {
        SoundController.PlayClick();
        if (index < 0 || index >= ReplayWatch.Speeds.Length) return;
        ReplayWatch.SpeedIndex = index;
        if (_host is not null) _host.Pace = Math.Max(1f, speed);
        Show();
    }

    public void SlowerReplay() => SetReplaySpeed(Math.Max(0, ReplayWatch.SpeedIndex - 1));

    public void FasterReplay() => SetReplaySpeed(Math.Min(ReplayWatch.Speeds.Length - 1, ReplayWatch.SpeedIndex + 1));

    /// <summary>The replay again from its start (paused stays paused off: it plays).</summary>
    public void RestartReplay()
    {
        SoundController.PlayClick();
        ReplayWatch.Restart();
    }

    /// <summary>Back to where the watch was opened.</summary>
    public void LeaveReplay()
    {
        SoundController.PlayClick();
        ReplayWatch.Leave();
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        // Escape or B leaves as it goes down, as the back key does everywhere (consumed, so the
        // screen it opens does not hear it), R or Y restarts, 1-4 pick a speed, the shoulders step it
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            Input.Consume(Key.Escape);
            Input.Consume(GamepadButton.East);
            LeaveReplay();
            return;
        }
        for (var i = 0; i < ReplayWatch.Speeds.Length; i++)
            if (Input.GetKeyDown(Key.Digit1 + i)) SetReplaySpeed(i);
        if (Input.GetKeyDown(Key.R) || Input.GetGamepadButtonDown(GamepadButton.North))
        {
            RestartReplay();
            return;
        }
        if (Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) SlowerReplay();
        if (Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) FasterReplay();
        if (progress is not null && _replay is not null)
            progress.fillAmount = Math.Clamp((float)FramesPlayed / Math.Max(1, _replay.FrameCount), 0f, 1f);
        var state = ended ? 2 : paused ? 1 : 0;
        if (state != _shownState) Show();
    }

    private void Show()
    {
        var state = ended ? 2 : paused ? 1 : 0;
        _shownState = state;
        if (pauseIcon is not null) pauseIcon.sprite = paused ? playSprite : pauseSprite;
        for (var i = 0; i < speedFaces.Length; i++)
            if (speedFaces[i] is { } face) face.color = i == ReplayWatch.SpeedIndex ? Theme.Gold : Theme.Paper;
        if (stateText is not null) stateText.text = state switch
        {
            2 => _endedText,
            1 => "Paused",
            _ => "Playing at " + ReplayWatch.SpeedLabels[ReplayWatch.SpeedIndex],
        };
        if (state == 2 && restartButton is not null && GameHost.Current is { } host) FocusSystem.For(host).Focus(restartButton.gameObject);
    }

    protected override void OnDestroy()
    {
        if (_host is null) return;
        if (ReferenceEquals(_host.FrameLengthFilter, _filter)) _host.FrameLengthFilter = null;
        if (_heldLast) Time.timeScale = _scaleBefore;
    }
}
