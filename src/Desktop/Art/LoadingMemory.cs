using System.Runtime;
using System.Runtime.InteropServices;

namespace MeadowDash.Desktop;

/// <summary>
/// Keeps collections out of the way of loading (<see cref="HoldCollections"/>) and hands back
/// what loading the pictures used and no longer needs: one compacting collection of
/// the decoded pictures left behind (the large-object heap included), and, on Linux, the C
/// allocator's freed pages (the mipmap buffers and the driver's upload copies). Called once, at
/// the end of the loading screen, where a short pause is not seen.
/// </summary>
internal static partial class LoadingMemory
{
    /// <summary>Garbage loading may make before a collection is allowed while it runs.</summary>
    public const long LoadingGarbage = 256L << 20;

    /// <summary>
    /// No collection until <see cref="AllowCollections"/> or until loading has made
    /// <see cref="LoadingGarbage"/> (then the runtime collects as usual). False when the runtime
    /// cannot promise it (a region already open, too large a size here).
    /// </summary>
    public static bool HoldCollections()
    {
        try
        {
            return GCSettings.LatencyMode != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(LoadingGarbage);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return false; // too large here, or another hold began meanwhile
        }
    }

    /// <summary>Ends <see cref="HoldCollections"/> (nothing when the runtime already ended it with a collection).</summary>
    public static void AllowCollections()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // the runtime ended it meanwhile (more garbage than promised, or a collection asked for)
        }
    }

    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) TrimCHeap();
    }

    /// <summary>A block at least this large gets a mapping of its own from the C allocator.</summary>
    public const int OwnMappingBytes = 1 << 20;

    /// <summary>
    /// Called once at start, before the window opens: on Linux every C block of at least
    /// <see cref="OwnMappingBytes"/> (a texture's pixels in a software driver, an upload copy, a
    /// decoded picture) gets a mapping of its own, returned to the system the moment it is
    /// freed. By default the allocator raises that bar as large blocks are freed, so later
    /// pictures land in the heap and leave it pitted with holes it keeps (about 35 MB at home).
    /// The free space kept at the heap's top before it is handed back is raised to the same size
    /// (the allocator's default, 128 KB, once the bar is set by hand, has the heap shrink and
    /// grow again a few times every frame).
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, OwnMappingBytes);
            _ = mallopt(TrimThreshold, OwnMappingBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl): its own policy
        }
    }

    private const int MmapThreshold = -3; // glibc's M_MMAP_THRESHOLD
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);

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
