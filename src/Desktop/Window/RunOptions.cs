namespace MeadowDash.Desktop;

/// <summary>How long <see cref="DesktopWindow.Run"/> runs and what it leaves behind.</summary>
public sealed class RunOptions
{
    /// <summary>Quit after this many seconds of unscaled time; null: until the window closes.</summary>
    public float? Seconds { get; init; }

    /// <summary>With <see cref="Seconds"/>: a PNG of the last frame is written here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With <see cref="ScreenshotPath"/>: the texts of the screenshot's frame are written here as JSON (<see cref="TextReport"/>).</summary>
    public string? TextReportPath { get; init; }

    /// <summary>Gets a line per presented frame (--frame-log).</summary>
    public FrameLog? FrameLog { get; init; }

    /// <summary>Gets the camera's drawn and real x per presented frame (--draw-log).</summary>
    public DrawLog? DrawLog { get; init; }

    /// <summary>Called once, on the window's thread, right after the first frame was presented (work that can wait for it starts here).</summary>
    public Action? FirstFrameShown { get; init; }
}
