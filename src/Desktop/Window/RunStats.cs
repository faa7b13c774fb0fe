namespace MeadowDash.Desktop;

/// <summary>
/// What the last <see cref="DesktopWindow.Run"/> did: frames and time, and the managed bytes
/// allocated on the main thread by the frames between the warm-up and the last frame (in
/// all, and while drawing).
/// </summary>
public readonly record struct RunStats(int Frames, double Seconds, int MeasuredFrames, long MeasuredAllocation, long MeasuredDrawAllocation,
    long MeasuredProcessAllocation = 0)
{
    /// <summary>Frames at the start not measured (the first draws load textures and glyphs).</summary>
    public const int WarmUpFrames = 120;

    public double AverageFrameMs => Frames > 0 ? Seconds * 1000.0 / Frames : 0.0;

    /// <summary>Bytes per measured frame; -1 when the run was too short to measure.</summary>
    public double AllocatedBytesPerFrame => MeasuredFrames > 0 ? MeasuredAllocation / (double)MeasuredFrames : -1.0;

    /// <summary>Bytes per measured frame allocated by every thread of the process (the game thread's included); -1 when not measured.</summary>
    public double ProcessAllocatedBytesPerFrame => MeasuredFrames > 0 ? MeasuredProcessAllocation / (double)MeasuredFrames : -1.0;

    /// <summary>Of those, the bytes per frame allocated while drawing (the renderer's share).</summary>
    public double DrawAllocatedBytesPerFrame => MeasuredFrames > 0 ? MeasuredDrawAllocation / (double)MeasuredFrames : -1.0;
}
