namespace MeadowDash.Engine;

/// <summary>
/// One host's clock: its frame count, game time (scaled by <see cref="TimeScale"/> and capped per
/// frame) and real time, and the fixed step. Only its host advances it; <see cref="Engine.Time"/>
/// shows the running host's clock to the game.
/// </summary>
public sealed class HostClock : IClock
{
    private float _timeScale = 1f;
    private float _deltaTime;

    // the sums, kept in double so they do not drift over a long session
    internal double TimeExact, UnscaledTimeExact, FixedTimeExact;

    public int FrameCount { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most scaled time a single frame may feed into the fixed-step loop.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedTimeStep { get; internal set; }

    /// <summary>Scaled frame time; the fixed step length inside a fixed step.</summary>
    public float DeltaTime => InFixedTimeStep ? FixedDeltaTime : _deltaTime;

    /// <summary>0 stops scaled time (pause), 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Starts a frame of <paramref name="unscaledDelta"/> real seconds; returns its scaled length.</summary>
    internal float BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeExact += unscaledDelta;
        UnscaledTime = (float)UnscaledTimeExact;
        var scaled = Math.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        _deltaTime = scaled;
        TimeExact += scaled;
        Time = (float)TimeExact;
        return scaled;
    }

    /// <summary>The clock's sums as they stand (between frames), to start another host's clock from.</summary>
    public ClockState Capture(double accumulator) =>
        new(FrameCount, TimeExact, UnscaledTimeExact, FixedTimeExact, accumulator);

    /// <summary>Sets the sums to <paramref name="state"/> (before the host's first frame): its frames then count on from there.</summary>
    internal void Restore(ClockState state)
    {
        FrameCount = state.FrameCount;
        TimeExact = state.Time;
        UnscaledTimeExact = state.UnscaledTime;
        FixedTimeExact = state.FixedTime;
        Time = (float)TimeExact;
        UnscaledTime = (float)UnscaledTimeExact;
        FixedTime = (float)FixedTimeExact;
    }

    /// <summary>Sets the game time sums (scaled and fixed) to <paramref name="state"/>'s; the frame count and real time go on.</summary>
    internal void RestoreGameTime(ClockState state)
    {
        TimeExact = state.Time;
        FixedTimeExact = state.FixedTime;
        Time = (float)TimeExact;
        FixedTime = (float)FixedTimeExact;
    }

    /// <summary>Counts a fixed step of <paramref name="step"/> seconds as done.</summary>
    internal void EndFixedStep(double step)
    {
        FixedTimeExact += step;
        FixedTime = (float)FixedTimeExact;
    }
}
