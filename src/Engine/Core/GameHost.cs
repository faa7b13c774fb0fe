namespace MeadowDash.Engine;

/// <summary>
/// Owns one running game: its objects, clock, post queue, scenes and systems, and runs the
/// frame in a fixed order. A backend (window or headless) calls <see cref="Frame"/> with each
/// frame's length. Hosts are independent: each has its own <see cref="HostState"/>, which the
/// engine's static facades show to the code that runs for it (the thread that made the host and
/// the work started from it). A new host made on the thread of a running one replaces it.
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
    private readonly InputFrame _input;
    private readonly IInputSource? _inputSource;
    private Renderer[] _drawScratch = new Renderer[512];
    private readonly RendererOrder _order = new();
    private int _deferDepth;
    private long _nextCreation;
    private bool _listsDirty;
    private bool _quitRequested;
    private bool _detached;
    private double _accumulator;
    private (SceneDefinition Def, int Index)? _pendingLoad;
    private AsyncOperation? _async;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        // a new host where one runs replaces it; one made on another thread runs beside it
        if (Ambient is { } previous && previous != this && previous.Posts.IsOwnerThread) previous.Detach();
        Options = options;
        BuildList = options.BuildList;
        _inputSource = options.Input;
        Store = options.Store;
        _input = new InputFrame();
        State = new HostState(options, new PostQueue(Environment.CurrentManagedThreadId), _input);
        s_flowHost.Value = this;
        Volatile.Write(ref s_lastStarted, this);
        Scheduler = new Scheduler(Clock, this);
        Pointer = new PointerSystem(this);
        _systems.Add(Pointer);
        if (options.Store is IStoreHealth health) _systems.Add(new StoreRetrySystem(health));
        ActiveScene = new Scene("Untitled", -1);
        IsRunning = true;
    }

    private static readonly AsyncLocal<GameHost?> s_flowHost = new();
    private static GameHost? s_lastStarted;

    /// <summary>
    /// The host the calling code runs for: the one made last on this thread of control (it flows
    /// into the tasks and threads started from it), even after it quit, or null.
    /// </summary>
    internal static GameHost? Ambient => s_flowHost.Value;

    /// <summary>The host made last in the process, for threads that carry none (a signal handler).</summary>
    internal static GameHost? LastStarted => Volatile.Read(ref s_lastStarted);

    /// <summary>The host made last in the process while it runs, or null: for code on a thread that carries none (a crash report).</summary>
    public static GameHost? LastRunning => LastStarted is { _detached: false } host ? host : null;

    /// <summary>The host of the calling code until it is disposed or replaced, or null.</summary>
    public static GameHost? Current => Ambient is { _detached: false } host ? host : null;

    internal static GameHost Require() => Current ?? throw new InvalidOperationException("no game host is running");

    public HostOptions Options { get; }

    /// <summary>What the engine's facades show while code runs for this host.</summary>
    internal HostState State { get; }

    /// <summary>This host's clock (what <see cref="Time"/> shows); only <see cref="Frame"/> advances it.</summary>
    public HostClock Clock => State.Clock;

    /// <summary>This host's queue of callbacks from other threads (what <see cref="MainThread"/> posts to).</summary>
    public PostQueue Posts => State.Posts;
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
        _detached = true;
        Posts.Close();
    }

    public void Dispose() => Detach();
}
