using System.Runtime;
using System.Runtime.InteropServices;

namespace MeadowDash.Desktop;

/// <summary>
/// Hands back what loading the pictures used and no longer needs: one compacting collection of
/// the decoded pictures left behind (the large-object heap included), and, on Linux, the C
/// allocator's freed pages (the mipmap buffers and the driver's upload copies). Called once, at
/// the end of the loading screen, where a short pause is not seen.
/// </summary>
internal static partial class LoadingMemory
{
    public static void Release()
    {
        var __t = System.Diagnostics.Stopwatch.StartNew();
        try { Release0(); } finally { Console.Error.WriteLine($"TRACE @{MeadowDash.Engine.ProcessClock.MillisecondsSinceStart:0} release {__t.Elapsed.TotalMilliseconds:0.0}"); }
    }
    private static void Release0()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) TrimCHeap();
    }

    private static void TrimCHeap()
    {
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl): nothing to trim
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
