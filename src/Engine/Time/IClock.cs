namespace MeadowDash.Engine;

/// <summary>
/// What a scheduler counts in: frames, game seconds (scaled, standing still at time scale 0) and
/// real seconds. A host's own <see cref="HostClock"/>, or a <see cref="ManualClock"/> in a test.
/// </summary>
public interface IClock
{
    int FrameCount { get; }

    /// <summary>Scaled seconds.</summary>
    float Time { get; }

    /// <summary>Unscaled seconds.</summary>
    float UnscaledTime { get; }
}
