namespace MeadowDash.Engine;

/// <summary>
/// Owns one running game: its objects, clock, scenes and systems, and runs the frame in a
/// fixed order. A backend (window or headless) calls <see cref="Frame"/> with each frame's
/// length. One host runs at a time; creating one resets the engine's statics.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _fixed = new(64);
    private readonly List<Component> _update = new(256);
    private readonly List<Component> _late = new(64);
    private readonly List<Component> _quit = new(16);
    private readonly List<Renderer> _renderers = new(512);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _pendingAwake = new(256);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = new(16);
    private readonly List<IEngineSystem> _systems = [];
    private readonly Scene _keptScene = new("DontDestroyOnLoad", -1);
    private readonly InputFrame _input = new();
    private readonly IInputSource? _inputSource;
    private Renderer[] _drawScratch = new Renderer[512];
    private readonly RendererOrder _order = new();
    private int _deferDepth;
    private long _nextCreation;
    private bool _listsDirty;
    private bool _quitRequested;
    private double _time, _unscaledTime, _fixedTime, _accumulator;
    private (SceneDefinition Def, int Index)? _pendingLoad;
    private AsyncOperation? _async;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        if (Current is { } previous && previous != this) previous.Detach();
        Current = this;
        Options = options;
        BuildList = options.BuildList;
        _inputSource = options.Input;
        Store = options.Store;
        Time.Reset();
        Screen.Reset();
        Application.Reset(options.DataPath);
        SceneManager.ResetEvents();
        MainThread.BindToCurrentThread();
        MainThread.Clear();
        PlayerPrefs.Use(options.Store);
        GameRandom.Seed(options.Seed);
        Input.Use(_input);
        if (options.Audio is not null) AudioSystem.Backend = options.Audio;
        else if (AudioSystem.Backend is not SilentAudioBackend) AudioSystem.Backend = new SilentAudioBackend();
        Scheduler = new Scheduler(this);
        Pointer = new PointerSystem(this);
        _systems.Add(Pointer);
        ActiveScene = new Scene("Untitled", -1);
        IsRunning = true;
    }

    /// <summary>The running host, or null.</summary>
    public static GameHost? Current { get; private set; }

    internal static GameHost Require() => Current ?? throw new InvalidOperationException("no game host is running");

    public HostOptions Options { get; }
    public IPreferenceStore Store { get; }
    public IReadOnlyList<SceneDefinition> BuildList { get; }
    public Scene? ActiveScene { get; private set; }
    public PointerSystem Pointer { get; }

    /// <summary>
    /// Runs right after the frame's input is polled, before anything reads it: a full-screen
    /// modal (a video) takes the key edges so the game underneath does not act on them.
    /// </summary>
    public Action<InputFrame>? InputFilter { get; set; }
    internal Scheduler Scheduler { get; }
    public DrawList Draw { get; } = new();
    public InputFrame InputFrame => _input;

    /// <summary>False once the game has quit.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Exceptions thrown by components and caught by the host so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Length of one frame at the current target frame rate (60 by default).</summary>
    public static float FrameLength => 1f / (Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);

    /// <summary>Leftover fraction of a fixed step after this frame's steps (for interpolation).</summary>
    public float FixedAlpha { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    private void Detach()
    {
        IsRunning = false;
        if (Current == this) Current = null;
    }

    public void Dispose() => Detach();
}
