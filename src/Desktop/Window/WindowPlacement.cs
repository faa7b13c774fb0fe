namespace MeadowDash.Desktop;

/// <summary>Where and how the window opens: windowed size and place, monitor, fullscreen.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, int Monitor, bool Fullscreen)
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Pixels of the window that must stay on its monitor for a remembered place to count.</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// The remembered placement when it still fits the monitors, else the default size centred
    /// on the first monitor. Size, place and monitor fall back separately; the mode is kept.
    /// </summary>
    public static WindowPlacement Resolve(WindowSettings? saved, IReadOnlyList<MonitorArea> monitors, int defaultWidth,
        int defaultHeight)
    {
        var fullscreen = saved?.Fullscreen ?? false;
        if (monitors.Count == 0)
        {
            var (w0, h0) = saved is not null && saved.Width >= MinWidth && saved.Height >= MinHeight
                ? (saved.Width, saved.Height)
                : (defaultWidth, defaultHeight);
            return new WindowPlacement(w0, h0, 0, 0, 0, fullscreen);
        }

        var index = saved is not null && saved.Monitor >= 0 && saved.Monitor < monitors.Count ? saved.Monitor : 0;
        var monitorKnown = saved is null || index == saved.Monitor;
        var m = monitors[index];

        int w, h;
        if (monitorKnown && saved is not null && saved.Width >= MinWidth && saved.Height >= MinHeight &&
            saved.Width <= m.Width && saved.Height <= m.Height)
            (w, h) = (saved.Width, saved.Height);
        else
            (w, h) = FitDefault(m, defaultWidth, defaultHeight);

        int x, y;
        if (monitorKnown && saved is { X: { } sx, Y: { } sy } && Visible(m, sx, sy, w))
            (x, y) = (sx, sy);
        else
            (x, y) = (m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2);
        return new WindowPlacement(w, h, x, y, index, fullscreen);
    }

    private static (int W, int H) FitDefault(MonitorArea m, int w, int h)
    {
        // a monitor smaller than the default window gets a window of 16:9 that fits
        if (w <= m.Width && h <= m.Height) return (w, h);
        var scale = Math.Min(m.Width / (double)w, m.Height / (double)h) * 0.9;
        return (Math.Max(MinWidth, (int)(w * scale)), Math.Max(MinHeight, (int)(h * scale)));
    }

    private static bool Visible(MonitorArea m, int x, int y, int w)
    {
        // the top edge (where the title bar is) must be on the monitor, with enough width showing
        if (y < m.Y || y > m.Y + m.Height - MinVisible) return false;
        var left = Math.Max(x, m.X);
        var right = Math.Min(x + w, m.X + m.Width);
        return right - left >= MinVisible;
    }
}
