using System.Runtime.InteropServices;

namespace MeadowDash.Desktop;

/// <summary>
/// Loads the system's windowing and OpenGL libraries on a worker while the command line is read,
/// so that opening the window finds them loaded (on Linux loading the OpenGL driver is most of
/// the time a window takes to open). Nothing is called in them: a library missing here is only
/// looked for again, and reported, when the window opens.
/// </summary>
internal static class GraphicsPreload
{
    /// <summary>What the window's toolkit and Mesa's OpenGL load on Linux, in the order they load them.</summary>
    private static readonly string[] Linux =
    [
        "libX11.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libX11-xcb.so.1",
        "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
        // Mesa's drivers are one file under several names: loading one loads the rest
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so",
    ];

    /// <summary>False for a command line that plainly opens no window (headless, help, version); true otherwise.</summary>
    public static bool WillOpenWindow(IReadOnlyList<string> args)
    {
        foreach (var a in args)
            if (a is "--headless" or "--help" or "-h" or "-?" or "/?" or "--version") return false;
        return true;
    }

    /// <summary>Starts the loading (Linux; elsewhere nothing); the task never faults.</summary>
    public static Task Start() => OperatingSystem.IsLinux() ? Task.Run(static () => LoadAll(Linux)) : Task.CompletedTask;

    /// <summary>Loads each library that can be loaded (kept loaded for the process); the number loaded.</summary>
    internal static int LoadAll(IEnumerable<string> names)
    {
        var loaded = 0;
        var driver = false;
        foreach (var name in names)
        {
            var isDriver = name.EndsWith("_dri.so", StringComparison.Ordinal);
            if (isDriver && driver) continue;
            if (!NativeLibrary.TryLoad(name, out _)) continue;
            loaded++;
            driver |= isDriver;
        }
        return loaded;
    }
}
