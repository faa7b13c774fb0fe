using System.Globalization;
using System.Runtime;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Hands back what a left scene used, at each scene switch (<see cref="GameHost.BetweenScenes"/>),
/// in a frame that shows the last picture anyway. A switch builds about a megabyte of objects
/// and frees the old scene's; steady play allocates nothing, so without this the runtime
/// collects only every few switches, promotes the scene just built, and keeps the memory of
/// the garbage committed (11 → 64 MB over 200 switches). A compacting collection of the whole
/// heap that returns its free memory to the system takes about 4 ms with the game's 12 MB live.
/// Each switch writes one log line with what was collected and what the process holds.
/// </summary>
internal sealed class SceneMemory
{
    private int _switches;

    public void Collect()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var pause = clock.Elapsed.TotalMilliseconds;
        var n = ++_switches;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Scene switch {n}: collected in {pause:0.0} ms; resident {Environment.WorkingSet / 1048576.0:0.0} MB, managed heap {info.HeapSizeBytes / 1048576.0:0.0} MB, GC committed {info.TotalCommittedBytes / 1048576.0:0.0} MB"));
    }
}
