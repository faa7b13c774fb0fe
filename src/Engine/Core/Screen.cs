namespace MeadowDash.Engine;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window as the game sees it. The backend reads sleepTimeout to inhibit the screensaver.</summary>
public static class Screen
{
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Window size in pixels (the headless host reports the canvas size).</summary>
    public static int width { get; internal set; } = 1280;

    public static int height { get; internal set; } = 720;

    internal static void Reset()
    {
        sleepTimeout = SleepTimeout.SystemSetting;
        width = 1280;
        height = 720;
    }

    internal static void SetSize(int w, int h)
    {
        width = w;
        height = h;
    }
}
