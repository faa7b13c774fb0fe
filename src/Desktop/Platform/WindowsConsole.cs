using System.Runtime.InteropServices;

namespace MeadowDash.Desktop;

/// <summary>
/// The Windows executable is a GUI program (no console window of its own). Started from a
/// terminal, it writes its lines (the help, the version, a refusal's one line) to that terminal;
/// started from Explorer there is none, and the log file and the start-up error window tell.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;

    /// <summary>Takes the parent's console when the output goes nowhere (not redirected to a file or pipe).</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (Valid(GetStdHandle(StdOutput)) || Valid(GetStdHandle(StdError))) return;
        AttachConsole(AttachParentProcess); // false: no parent console, nothing to write to
    }

    private static bool Valid(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
