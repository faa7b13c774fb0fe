using System.Runtime.InteropServices;

namespace MeadowDash.Desktop;

/// <summary>
/// Loads the system's windowing and OpenGL libraries on a worker while the command line is read,
/// so that opening the window finds them loaded (on Linux loading the OpenGL driver is most of
/// the time a window takes to open). Nothing is called in the OpenGL ones: a library missing
/// here is only looked for again, and reported, when the window opens. The display check and the
/// mouse buttons' own connection to the X server are made there first: the window waits for
/// them (<see cref="DisplayProblem"/>) before it opens, so X is never called from two threads.
/// </summary>
internal static class GraphicsPreload
{
    private static Task<(string? Problem, X11ButtonEvents? Buttons, string Why)>? _display;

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

    /// <summary>Starts the loading (Linux; elsewhere nothing); the task never faults. Once a process.</summary>
    public static Task Start()
    {
        if (!OperatingSystem.IsLinux() || _display is not null) return Task.CompletedTask;
        var display = Task.Run(static () =>
        {
            LoadAll(Linux.TakeWhile(static n => n.StartsWith("libX", StringComparison.Ordinal)));
            return OpenDisplay();
        });
        _display = display;
        return display.ContinueWith(static _ => LoadAll(Linux), TaskScheduler.Default);
    }

    /// <summary>
    /// The display check: the mouse buttons' own connection, kept open for the window's input (a
    /// virtual X server, Xvfb, resets itself when its last client leaves, and the window's own
    /// connection would wait for that); only when it cannot be made, the plain check, for its reason.
    /// </summary>
    private static (string? Problem, X11ButtonEvents? Buttons, string Why) OpenDisplay()
    {
        var buttons = X11ButtonEvents.TryOpen(out var why);
        return (buttons is null ? DisplayProbe.Problem() : null, buttons, why);
    }

    /// <summary>
    /// The display check's answer (see <see cref="DisplayProbe.Problem"/>): made on the worker
    /// when it was started, else now; its connection waits for <see cref="TakeButtonEvents"/>.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (Early(_display) is { } early) return early.Problem;
        var made = OpenDisplay();
        _display = Task.FromResult(made);
        return made.Problem;
    }

    /// <summary>What the worker found, once it is done; null when it was not started or failed (then it is all done again here).</summary>
    private static (string? Problem, X11ButtonEvents? Buttons, string Why)? Early(Task<(string?, X11ButtonEvents?, string)>? work)
    {
        if (work is null) return null;
        ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
        return work.IsCompletedSuccessfully ? work.Result : null;
    }

    /// <summary>The mouse buttons' own events (see <see cref="X11ButtonEvents.TryOpen"/>): the display check's connection, once; else opened now.</summary>
    public static X11ButtonEvents? TakeButtonEvents(out string why)
    {
        if (Early(Interlocked.Exchange(ref _display, null)) is { Problem: null } early)
        {
            why = early.Why;
            return early.Buttons;
        }
        return X11ButtonEvents.TryOpen(out why);
    }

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
