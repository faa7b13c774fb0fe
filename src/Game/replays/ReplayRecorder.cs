using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Records the run scene it is built into: the start (seed, clock, settings, looks), every event
/// that changes the run as its handlers take it (<see cref="Note"/>), and the horse's pose after
/// each game frame, until the run ends (<see cref="Finish"/>). Everything is made when the scene
/// is built; a frame only writes into it.
/// </summary>
public sealed class ReplayRecorder : Component
{
    /// <summary>The first size of the track: twenty minutes at 30 frames a second.</summary>
    public const int FirstCapacity = 36_000;

    public static ReplayRecorder? instance;

    /// <summary>The recorder of the running run scene, while it records.</summary>
    public static ReplayRecorder? Live => instance.IsAlive() && instance._recording ? instance : null;

    /// <summary>The horse whose pose is recorded; its rigs' animation and body state are read each frame.</summary>
    public PlayerController? player;

    public Horse_Animation_Script? animations;

    /// <summary>What is recorded; complete once <see cref="Finished"/>.</summary>
    public Replay Replay { get; } = new() { Track = new ReplayTrack(FirstCapacity) };

    /// <summary>The run has ended (or was left) and <see cref="Replay"/> holds all of it.</summary>
    public bool Finished { get; private set; }

    /// <summary>Heard once, when the run ends or is left, with the finished recording.</summary>
    public Action<ReplayRecorder>? finished;

    private GameHost? _host;
    private bool _recording;
    private bool _started;
    private int _frame = -1;
    private int _speed;
    private bool _focusPausing;
    private bool _frameBegun;
    private uint _digest = 2166136261u;
    private int _digestFrames;

    /// <summary>Starts a recording of the run scene being built: the looks and settings as they are now.</summary>
    public void Begin(string scene, int seed, long draws)
    {
        var r = Replay;
        r.GameVersion = MeadowDash.Game.GameVersion.Number;
        r.Scene = scene;
        r.Seed = seed;
        r.Draws = draws;
        r.World = GlobaleValue.Sel_Bg;
        r.Skin = GlobaleValue.Sel_skin;
        r.Hair = GlobaleValue.Sel_hair;
        r.Horn = GlobaleValue.Sel_horn;
        r.Trail = GlobaleValue.Sel_part;
        r.GameSpeed = RunSpeed.Percent;
        r.Autoplay = GameServices.Current.Autoplay;
        foreach (var key in StartingKeys) r.Prefs.Add(new(key, PlayerPrefs.GetInt(key, DefaultOf(key))));
        _speed = r.GameSpeed;
        // room for a long run's events and digests, so a frame never grows a list
        r.Events.Capacity = 2048;
        r.Digests.Capacity = FirstCapacity / ReplayTrack.DigestFrames + 1;
        _host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        _host.FrameStarting += OnFrameStarting;
        _host.FrameStarted += OnFrameBegun;
        _recording = true;
    }

    /// <summary>The stored values a run reads as it starts, kept in the replay so it starts the same.</summary>
    public static readonly string[] StartingKeys =
    [
        GamePreferences.LIFE, GamePreferences.HELP_SEEN, GamePreferences.REDUCE_MOTION,
        GamePreferences.FIRST_DASH, GamePreferences.SECOND_DASH, GamePreferences.THIRD_DASH,
        GamePreferences.FIRST_COIN, GamePreferences.SECOND_COIN, GamePreferences.THIRD_COIN,
        GamePreferences.BEST_METER, GamePreferences.UNLOCK_LEVEL,
    ];

    private static int DefaultOf(string key) => key == GamePreferences.LIFE ? 3 : 0;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void Start()
    {
        if (_recording && _frame < 0) Replay.StartedBeforeFirstFrame = _host?.Phase == FramePhase.Between;
    }

    /// <summary>Notes an event of the running frame (or, between frames, of the next one).</summary>
    public static void Note(ReplayEventKind kind, int value = 0) => Live?.Add(kind, value);

    /// <summary>The game speed a run is set to now: noted when it changed since the last.</summary>
    public static void NoteSpeed(int percent)
    {
        if (Live is not { } r || r._speed == percent) return;
        r._speed = percent;
        r.Add(ReplayEventKind.GameSpeed, percent);
    }

    /// <summary>A pause the focus loss makes is the focus event's; the pause it calls is not noted again.</summary>
    public static bool FocusPausing
    {
        get => instance.IsAlive() && instance._focusPausing;
        set
        {
            if (instance.IsAlive()) instance._focusPausing = value;
        }
    }

    private void Add(ReplayEventKind kind, int value)
    {
        var host = _host!;
        var phase = host.Phase;
        // between frames an event belongs to the next, unless that frame has just begun (a replay plays it there)
        var frame = phase == FramePhase.Between && !_frameBegun ? _frame + 1 : _frame;
        if (frame < 0) frame = 0;
        var step = phase switch
        {
            FramePhase.FixedStep => host.FixedStepOfFrame,
            FramePhase.Update => SourceCode(host.Updating),
            _ => 0,
        };
        Replay.Events.Add(new ReplayEvent(frame, phase, step, kind, value));
    }

    /// <summary>
    /// Which component's Update took an event, as the file keeps it: a hash of its type's name
    /// (FNV-1a, 31 bits); 0 for none (a delayed call, a system). A replay plays the event right
    /// after that component's Update, as the run went on from there.
    /// </summary>
    public static int SourceCode(Component? c)
    {
        if (c is null) return 0;
        // the driver plays the bot's events where the bot sat: they are the same source
        var name = (c is ReplayDriver ? typeof(AutoplayBot) : c.GetType()).FullName ?? "";
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        return (int)(h & 0x7FFFFFFF) | 1;
    }

    private void OnFrameBegun() => _frameBegun = false;

    private void OnFrameStarting(float length)
    {
        if (!_recording) return;
        _frameBegun = true;
        if (!_started)
        {
            _started = true;
            Replay.Clock = _host!.CaptureClock();
            Replay.TargetFrameRate = Application.targetFrameRate;
            Replay.FixedDeltaTime = Time.fixedDeltaTime;
        }
        _frame++;
        if (BitConverter.SingleToInt32Bits(length) != BitConverter.SingleToInt32Bits(GameHost.FrameLength))
            Replay.Events.Add(new ReplayEvent(_frame, FramePhase.Between, 0, ReplayEventKind.FrameLength, BitConverter.SingleToInt32Bits(length)));
    }

    /// <summary>What the recorder does in a frame of its own (its start and its pose), for the bench to time alone.</summary>
    internal void RecordOneFrame(float length)
    {
        OnFrameStarting(length);
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (!_recording || _frame < 0) return;
        // one pose per frame: a frame before this one's first LateUpdate (there is none) keeps the last pose
        while (Replay.Track.Count <= _frame) Sample();
    }

    private void Sample()
    {
        var t = Replay.Track;
        var pc = player;
        if (pc.IsAlive())
        {
            var p = pc.transform.position;
            var rotation = pc.transform.rotation;
            var rig = animations.IsAlive() ? animations.AnimationNumber : 0;
            var loop = animations.IsAlive() && animations.Looping;
            var body = pc.playerAnimator.IsAlive() ? BodyState(pc.playerAnimator) : 0;
            t.Add(ReplayTrack.ToUnits(p.X), ReplayTrack.ToUnits(p.Y), ReplayTrack.ToRotationUnits(rotation),
                ReplayTrack.AnimationCode(rig, body, loop, false));
            var v = pc.rb.IsAlive() ? pc.rb.velocity : default;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(v.X));
            Mix(BitConverter.SingleToUInt32Bits(v.Y));
            Mix(BitConverter.SingleToUInt32Bits(pc.movementSpeed));
        }
        else if (t.Count > 0)
        {
            var last = t.Count - 1;
            t.Add(t.X(last), t.Y(last), t.Rotation(last), (byte)(t.Animation(last) | 1 << 6));
            Mix(0xFFFFFFFFu);
        }
        else
        {
            t.Add(0, 0, 0, ReplayTrack.AnimationCode(0, 0, false, true));
            Mix(0xFFFFFFFFu);
        }
        Mix(BitConverter.SingleToUInt32Bits(Time.timeScale));
        if (++_digestFrames == ReplayTrack.DigestFrames) FlushDigest();
    }

    private static int BodyState(Animator a) => a.currentStateName switch
    {
        "HorseWalking" => 1,
        "HorseDown" => 2,
        "HorseBoosting" => 3,
        _ => 0,
    };

    // FNV-1a over the exact bits of the state, one digest per second of frames
    private void Mix(uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            _digest = (_digest ^ (v & 0xFF)) * 16777619u;
            v >>= 8;
        }
    }

    private void FlushDigest()
    {
        Replay.Digests.Add(_digest);
        _digest = 2166136261u;
        _digestFrames = 0;
    }

    /// <summary>
    /// The run has ended in this frame: its pose is taken now, the outcome noted, and the
    /// recording is complete. Later calls do nothing.
    /// </summary>
    public void Finish(ReplayEnd end, int meters, int coins)
    {
        if (!_recording) return;
        if (_frame >= 0)
            while (Replay.Track.Count <= _frame) Sample();
        _recording = false;
        if (_digestFrames > 0) FlushDigest();
        var r = Replay;
        r.End = end;
        r.EndFrame = Math.Max(_frame, 0);
        r.Meters = meters;
        r.Coins = coins;
        Finished = true;
        Unhook();
        finished?.Invoke(this);
    }

    /// <summary>The run is left before it ended (a restart, going home, the game closing).</summary>
    public void Leave()
    {
        if (!_recording) return;
        var ui = UIController.instance;
        var meters = ui.IsAlive() ? UIController.Meters(ui.x) : 0;
        var coins = ui.IsAlive() ? ui.RunCoins : 0;
        Finish(ReplayEnd.Left, meters, coins);
    }

    protected override void OnDestroy()
    {
        Leave();
        Unhook();
    }

    private void Unhook()
    {
        if (_host is null) return;
        _host.FrameStarting -= OnFrameStarting;
        _host.FrameStarted -= OnFrameBegun;
    }

    protected override void OnApplicationQuit() => Leave();
}
