namespace MeadowDash.Engine;

/// <summary>The running host's clock as the game sees it (<see cref="HostClock"/>). Only the host advances it.</summary>
public static class Time
{
    private static HostClock Clock => HostState.Current.Clock;

    /// <summary>Scaled seconds since the host started.</summary>
    public static float time => Clock.Time;

    /// <summary>Scaled frame time; the fixed step length inside FixedUpdate.</summary>
    public static float deltaTime => Clock.DeltaTime;

    public static float unscaledTime => Clock.UnscaledTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Unscaled game time since the host started, advanced by its frames (a headless run's by one frame length each), not read from the wall clock.</summary>
    public static float realtimeSinceStartup => Clock.UnscaledTime;
    public static float fixedTime => Clock.FixedTime;

    public static float fixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Most scaled time a single frame may feed into the fixed-step loop.</summary>
    public static float maximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    public static int frameCount => Clock.FrameCount;
    public static bool inFixedTimeStep => Clock.InFixedTimeStep;

    /// <summary>0 stops scaled time (pause), 1 is normal speed.</summary>
    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
