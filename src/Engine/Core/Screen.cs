namespace MeadowDash.Engine;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window as the game sees it. The backend reads sleepTimeout to inhibit the screensaver.</summary>
public static class Screen
{
    public static int sleepTimeout
    {
        get => HostState.Current.SleepTimeout;
        set => HostState.Current.SleepTimeout = value;
    }

    /// <summary>Window size in pixels (the headless host reports the canvas size).</summary>
    public static int width => HostState.Current.ScreenWidth;

    public static int height => HostState.Current.ScreenHeight;

    internal static void SetSize(int w, int h)
    {
        var s = HostState.Current;
        s.ScreenWidth = w;
        s.ScreenHeight = h;
        var canvas = DrawList.CanvasSizeFor(w, h);
        s.CanvasWidth = canvas.X;
        s.CanvasHeight = canvas.Y;
    }
}
