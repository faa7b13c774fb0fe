using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MeadowDash.Engine;
using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>Sends Raylib's own log lines (warnings and worse, or everything when verbose) into the game's log.</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;
    private static volatile bool _verbose;

    /// <summary>Installs the hand-over once, keeping the level set before.</summary>
    public static void EnsureInstalled()
    {
        if (!_installed) Install(_verbose);
    }

    public static void Install(bool verbose)
    {
        _verbose = verbose;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "Raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Debug.LogError(message);
                    break;
                case TraceLogLevel.Warning:
                    Debug.LogWarning(message);
                    break;
                default:
                    if (_verbose) Debug.Log(message);
                    break;
            }
        }
        catch (Exception)
        {
            // never let an exception cross back into native code
        }
    }
}
