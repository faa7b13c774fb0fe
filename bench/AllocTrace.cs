using System.Diagnostics.Tracing;
using System.Globalization;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Bench;

/// <summary>
/// What the gameplay frames allocate: bytes per steady frame and per segment placement
/// (a frame in which the spawner placed a segment), and which types the runtime samples
/// (it reports a type every ~100 KB).
/// </summary>
public sealed class AllocTrace : EventListener
{
    public readonly Dictionary<string, int> Types = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }

    /// <summary>Allocation of a dash played by the bot, split into steady frames and placement frames.</summary>
    public readonly record struct Split(int Frames, int Placements, long SteadyBytes, int SteadyAllocating, long PlacementBytes, long WorstPlacement,
        int BarePlacements, long BarePlacementBytes, long WorstBarePlacement, int FirstShows, long FirstShowBytes, int Refills, long RefillBytes,
        int PickupFrames, long PickupBytes)
    {
        /// <summary>Frames with neither a placement nor a pickup (coin, gem, shield, magnet).</summary>
        public int SteadyFrames => Frames - Placements - PickupFrames;

        public double BytesPerPickupFrame => PickupFrames > 0 ? PickupBytes / (double)PickupFrames : double.NaN;

        /// <summary>Placements of a segment shown before that made no taken coin or magnet anew.</summary>
        public double BytesPerBarePlacement => BarePlacements > 0 ? BarePlacementBytes / (double)BarePlacements : double.NaN;

        public double BytesPerSteadyFrame => SteadyFrames > 0 ? SteadyBytes / (double)SteadyFrames : double.NaN;
        public double BytesPerPlacement => Placements > 0 ? PlacementBytes / (double)Placements : double.NaN;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames on a started dash and splits what they allocate;
    /// <paramref name="shown"/> holds the segments shown so far (kept from call to call).
    /// </summary>
    public static Split Measure(GameHost host, int frames, HashSet<NodeData>? shown = null)
    {
        int placements = 0, steadyAllocating = 0, bare = 0, firsts = 0, refills = 0, pickupFrames = 0;
        long steady = 0, placing = 0, worst = 0, bareBytes = 0, bareWorst = 0, firstBytes = 0, refillBytes = 0, pickupBytes = 0;
        var pickups = new List<SegmentPickups>();
        if (PlatformSpawner.instance is { } spawner)
            foreach (var list in new[] { spawner.initialObstacles, spawner.obstacles, spawner.usedObstacles })
                foreach (var seg in list)
                    if (seg.GetComponent<SegmentPickups>() is { } p && !pickups.Contains(p)) pickups.Add(p);
        int Refills() => pickups.Sum(p => p.refills);
        // coins, gems and shields taken, and the magnet switching
        static (int, int, bool, bool) Taken() => (PlayerHit.instance?.TempCoin ?? 0, GamePreferences.Gems, TheGlobals.shieldActivated, PlayerMegnet.isMegnet);
        shown ??= [];
        foreach (var seg in PlatformSpawner.instance?.usedObstacles ?? [])
            if (seg.GetComponent<NodeData>() is { } n) shown.Add(n);
        for (var i = 0; i < frames; i++)
        {
            var before = PlatformSpawner.instance?.LastObject;
            var r0 = Refills();
            var taken0 = Taken();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(GameHost.FrameLength);
            var d = GC.GetAllocatedBytesForCurrentThread() - b0;
            var refilled = Refills() != r0;
            if (!ReferenceEquals(before, PlatformSpawner.instance?.LastObject))
            {
                placements++;
                placing += d;
                worst = Math.Max(worst, d);
                // a segment's first show wakes its components and builds its shapes, once per scene
                var first = PlatformSpawner.instance?.LastObject is { } placed && shown.Add(placed);
                if (first)
                {
                    firsts++;
                    firstBytes += d;
                }
                else if (refilled)
                {
                    refills += Refills() - r0;
                    refillBytes += d;
                }
                else
                {
                    bare++;
                    bareBytes += d;
                    bareWorst = Math.Max(bareWorst, d);
                }
            }
            else if (Taken() != taken0)
            {
                pickupFrames++;
                pickupBytes += d;
            }
            else
            {
                steady += d;
                if (d > 0) steadyAllocating++;
            }
        }
        return new Split(frames, placements, steady, steadyAllocating, placing, worst, bare, bareBytes, bareWorst, firsts, firstBytes, refills, refillBytes, pickupFrames, pickupBytes);
    }

    public static void Run(int frames, TextWriter stdout)
    {
        using var host = Scenarios.Launch(new InMemoryPreferenceStore(), autoplay: true);
        host.Start(RunScene.Endless);
        host.RunFrames(300);
        Split s;
        using (var t = new AllocTrace())
        {
            s = Measure(host, frames);
            foreach (var (k, v) in t.Types.OrderByDescending(p => p.Value)) stdout.WriteLine($"{v,5} {k}");
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{s.Frames} frames: {s.PickupFrames} pickup frames allocated {s.BytesPerPickupFrame:0} B each; {s.SteadyFrames} steady frames allocated {s.BytesPerSteadyFrame:0.0} B/frame ({s.SteadyAllocating} allocated anything); "
            + $"{s.Placements} segment placements allocated {s.BytesPerPlacement:0} B each (worst {s.WorstPlacement} B); "
            + $"the {s.BarePlacements} re-shows that made no taken coin or magnet anew {s.BytesPerBarePlacement:0} B each (worst {s.WorstBarePlacement} B); "
            + $"{s.FirstShows} first shows of a segment {(s.FirstShows > 0 ? s.FirstShowBytes / s.FirstShows : double.NaN):0} B each; "
            + $"{s.Refills} taken coins or magnets made anew {(s.Refills > 0 ? s.RefillBytes / (double)s.Refills : double.NaN):0} B each"));
    }
}
