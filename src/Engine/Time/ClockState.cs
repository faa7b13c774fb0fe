namespace MeadowDash.Engine;

/// <summary>
/// A host clock's sums between two frames, and the fixed-step loop's leftover time: with these a
/// second host's frames see the same times, to the last bit, as the first's did from there on.
/// </summary>
public readonly record struct ClockState(int FrameCount, double Time, double UnscaledTime, double FixedTime, double Accumulator);
