namespace MeadowDash.Engine;

/// <summary>The host's clock as the game sees it. Only the host advances it.</summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _deltaTime;

    /// <summary>Scaled seconds since the host started.</summary>
    public static float time { get; internal set; }

    /// <summary>Scaled frame time; the fixed step length inside FixedUpdate.</summary>
    public static float deltaTime
    {
        get => inFixedTimeStep ? fixedDeltaTime : _deltaTime;
        internal set => _deltaTime = value;
    }

    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Unscaled game time since the host started, advanced by its frames (a headless run's by one frame length each), not read from the wall clock.</summary>
    public static float realtimeSinceStartup => unscaledTime;
    public static float fixedTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most scaled time a single frame may feed into the fixed-step loop.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>0 stops scaled time (pause), 1 is normal speed.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _deltaTime = 0f;
        time = unscaledTime = unscaledDeltaTime = fixedTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
