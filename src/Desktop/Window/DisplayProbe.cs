using System.Runtime.InteropServices;

namespace MeadowDash.Desktop;

/// <summary>
/// Checks that a window can be opened before Raylib tries (Raylib crashes the process when it
/// cannot reach a display). Raylib draws through X11 on Linux, so it needs an X server
/// (XWayland on a Wayland desktop).
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (no X server or desktop session)"
                : $"no X display: WAYLAND_DISPLAY is {wayland} but DISPLAY is not set (the window needs XWayland)";
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot open the X display {display}";
            _ = XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"cannot load libX11 to reach the display {display}: {e.Message}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
