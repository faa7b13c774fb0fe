namespace MeadowDash.Engine;

/// <summary>
/// What the engine's static facades (<see cref="Time"/>, <see cref="MainThread"/>,
/// <see cref="Input"/>, <see cref="PlayerPrefs"/>, <see cref="Screen"/>, <see cref="Application"/>,
/// <see cref="SceneManager"/>'s events, <see cref="GameRandom"/>, <see cref="AudioSystem"/>) show:
/// the state of one host, made with it, so two hosts never share a clock, a queue or a store.
/// Code running for a host (its frames and the work they start) sees that host's; with no host,
/// a detached state that no frame advances.
/// </summary>
internal sealed class HostState
{
    /// <summary>The state of no host: defaults, a queue that drops what is posted to it.</summary>
    internal static readonly HostState Detached = new(new HostOptions(), PostQueue.Closed(), new InputFrame());

    public static HostState Current => GameHost.Ambient?.State ?? Detached;

    internal HostState(HostOptions options, PostQueue posts, InputFrame input)
    {
        Posts = posts;
        Input = input;
        Store = options.Store;
        DataPath = options.DataPath;
        Audio = options.Audio ?? new SilentAudioBackend();
        Seed(options.Seed);
    }

    public HostClock Clock { get; } = new();
    public PostQueue Posts { get; }
    public InputFrame Input { get; }

    // preferences
    public IPreferenceStore Store;
    public int BatchDepth;
    public readonly List<Action> AfterBatch = [];

    // the window
    public int SleepTimeout = Engine.SleepTimeout.SystemSetting;
    public bool CursorVisible = true;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public float CanvasWidth = DrawList.CanvasWidth;
    public float CanvasHeight = DrawList.CanvasHeight;

    // the application
    public int TargetFrameRate = -1;
    public string DataPath;
    public bool IsFocused = true;
    public Action? Quitting;
    public Action<bool>? FocusChanged;

    // scene loads
    public Action<Scene?, Scene>? ActiveSceneChanged;
    public Action<Scene>? SceneLoaded;

    // random numbers: the game's stream and the effects' own
    public Random Rng = null!;
    public Random Effects = null!;

    public int SeedValue;
    public long Draws;

    /// <summary>The bot's stream.</summary>
    public readonly RunRandom Bot = new(1);

    public IAudioBackend Audio;

    public void Seed(int seed)
    {
        Rng = new Random(seed);
        Effects = new Random(~seed);
        SeedValue = seed;
        Draws = 0;
        Bot.Reseed(seed ^ 0x5EED);
    }
}
