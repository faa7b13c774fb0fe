namespace MeadowDash.Engine;

/// <summary>A clock that moves only when told to (tests drive a scheduler with it).</summary>
public sealed class ManualClock : IClock
{
    public int FrameCount { get; set; }
    public float Time { get; set; }
    public float UnscaledTime { get; set; }

    /// <summary>One frame of <paramref name="seconds"/>, scaled and unscaled alike.</summary>
    public void Advance(float seconds)
    {
        FrameCount++;
        Time += seconds;
        UnscaledTime += seconds;
    }
}
