using MeadowDash.Engine;
using MeadowDash.Game;
using MeadowDash.ShowcaseHost;

namespace MeadowDash.Bench;

/// <summary>The game's own scenes under the bench.</summary>
public static partial class Scenarios
{
    static Scenarios()
    {
        All.Add(new Scenario("gameplay-autoplay", GameplayAutoplay));
        All.Add(new Scenario("gameplay-allocation", GameplayAllocation));
        All.Add(new Scenario("home", HomeScreen));
        All.Add(new Scenario("dash-restart", DashRestart));
        All.Add(new Scenario("launch", LaunchBench.Run));
        All.Add(new Scenario("hitch", HitchBench.Run));
        All.Add(new Scenario("replay", ReplayBench.Run));
        All.Add(new Scenario("memory", MemoryBench.Run));
        All.Add(new Scenario("cpu", CpuBench.Run));
        All.Add(new Scenario("first-frame-cold-driver", ColdDriverBench.Run));
        All.Add(new Scenario("frame-log-vs-swap", FrameLogBench.Run));
    }

    /// <summary>A launch over a fresh store; <paramref name="autoplay"/>: the bot plays the runs.</summary>
    private static GameHost NewGameHost(out InMemoryPreferenceStore store, bool autoplay = false)
    {
        store = new InMemoryPreferenceStore();
        return Launch(store, autoplay);
    }

    /// <summary>A launch over <paramref name="store"/> (the first run's flag set), seeded, the game's scenes and art registered.</summary>
    internal static GameHost Launch(IPreferenceStore store, bool autoplay)
    {
        store.SetInt("Game1", 1);
        GameArt.RegisterAll();
        return GameStatics.Launch(new HostOptions
        {
            Store = store,
            BuildList = GameScenes.BuildList(),
            Seed = 7,
            Services = new GameServices { Autoplay = autoplay },
        });
    }

    private static string HorseNote()
    {
        var horse = GameObject.Find("Horse");
        return $"horse at x = {horse?.transform.position.X:0} ({(horse is null ? "dash over" : "running")})";
    }

    /// <summary>A dash played by the bot (the horse, the track recycling, the HUD, the draw list) against the bare physics of it.</summary>
    private static BenchResult GameplayAutoplay(BenchSettings s)
    {
        using var host = NewGameHost(out _, autoplay: true);
        host.Start(RunScene.Endless);
        var r = AgainstBareWorld(host, s, rb => rb.gameObject.name == "Horse", "the horse kept at its speed");
        r.Notes.Add($"{host.Objects.Count} objects, " + HorseNote());
        return r;
    }

    /// <summary>What a dash allocates: per steady frame and per segment placement (a re-shown segment, a first show, a taken coin made anew).</summary>
    private static BenchResult GameplayAllocation(BenchSettings s)
    {
        var r = GameplayAllocationInMemory(s);
        RealStorePickups(s, r);
        return r;
    }

    private static BenchResult GameplayAllocationInMemory(BenchSettings s)
    {
        using var host = NewGameHost(out _, autoplay: true);
        host.Start(RunScene.Endless);
        var shown = new HashSet<NodeData>();
        // the warm-up watches the placements too, so a segment's first show is known as such later
        var warm = Warmup.Run(() => AllocTrace.Measure(host, 1, shown));
        var runs = new List<AllocTrace.Split>();
        // blocks long enough to hold placements: one comes every few seconds of play
        var frames = Math.Max(s.Frames, 3000);
        for (var i = 0; i < s.Runs; i++) runs.Add(AllocTrace.Measure(host, frames, shown));
        var bare = BareWorld.CloneOf(host, rb => rb.gameObject.name == "Horse");
        bare.Step(2);
        var peer = Turns.Time(() =>
        {
            bare.Step((int)Math.Round(frames * GameHost.FrameLength / Time.fixedDeltaTime));
            return frames;
        });
        var reshow = PlainReshows(host, Math.Max(3, s.Runs), out var reshowFrame, out var reshowMs);
        var r = new BenchResult()
            .Add(new Figure("steady frame", "B/frame", Stats.Of(runs.Select(x => x.BytesPerSteadyFrame)), Stats.Once(peer.Bytes),
                "the bare world's step (goal: 0)", "0.0"))
            .Add(Figure.Alone("segment placed again, pickups in place", "B/placement", reshow,
                "goal: under 1024 B (the spawner's placement call)", "0"))
            .Add(Figure.Alone("segment placed again, pickups in place", "ms", reshowMs, "no peer (the placement call's time)", "0.000"))
            .Add(Figure.Alone("the frame after it", "B", reshowFrame, "goal: 0 (contacts of the placed segment made)", "0"))
            .Add(Figure.Alone("any segment placement", "B/placement", Stats.Of(runs.Select(x => x.BytesPerPlacement)),
                "goal: under 1024 B (includes first shows and taken coins made anew)", "0"))
            .Add(Figure.Alone("pickup frame", "B/frame", Stats.Of(runs.Select(x => x.BytesPerPickupFrame)), "no peer (a coin, gem, shield or magnet taken)", "0"))
            .Add(Figure.Alone("taken coin or magnet made anew", "B each",
                Stats.Of(runs.Select(x => x.Refills > 0 ? x.RefillBytes / (double)x.Refills : double.NaN)), "no peer", "0"));
        r.Notes.Add(warm.ToString());
        foreach (var x in runs)
            r.Notes.Add($"{x.Frames} frames: {x.SteadyAllocating} of {x.SteadyFrames} steady frames allocated anything, {x.PickupFrames} pickup frames; {x.Placements} placements "
                + $"({x.BarePlacements} plain re-shows, {x.FirstShows} first shows, {x.Refills} pickups made anew), worst {x.WorstPlacement} B");
        r.Notes.Add(HorseNote());
        return r;
    }

    /// <summary>
    /// The pickup frames of a dash over the game's own store, a SQLite file in a fresh folder:
    /// each coin taken writes "Total Coin" to the file in the frame it is taken.
    /// </summary>
    private static void RealStorePickups(BenchSettings s, BenchResult r)
    {
        var folder = Path.Combine(Path.GetTempPath(), "meadowdash-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, "progress.db"), static () => DateTimeOffset.UnixEpoch);
            using var host = Launch(store, autoplay: true);
            host.Start(RunScene.Endless);
            var shown = new HashSet<NodeData>();
            var warm = Warmup.Run(() => AllocTrace.Measure(host, 1, shown));
            var frames = Math.Max(s.Frames, 3000);
            var runs = new List<AllocTrace.Split>();
            for (var i = 0; i < s.Runs; i++) runs.Add(AllocTrace.Measure(host, frames, shown));
            r.Add(Figure.Alone("pickup frame, real store", "B/frame", Stats.Of(runs.Select(x => x.BytesPerPickupFrame)),
                "goal: 0 (\"Total Coin\" written to the SQLite file at each coin)", "0"));
            r.Add(Figure.Alone("steady frame, real store", "B/frame", Stats.Of(runs.Select(x => x.BytesPerSteadyFrame)), "goal: 0", "0.0"));
            r.Notes.Add("real store: " + warm + "; " + string.Join(", ", runs.Select(x => $"{x.PickupFrames} pickup frames")) +
                        $"; {(store.Health.IsOk ? "saving" : "NOT SAVING: " + store.Health.Reason)}, {store.GetInt("Total Coin", 0)} coins saved");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // left for the system's temp cleaning
            }
        }
    }

    /// <summary>
    /// Placements of segments shown before whose pickups are all in place: each pooled segment is
    /// shown and hidden once untimed (its taken coins made anew), then the spawner places them
    /// one by one; each placement with the frame after it is measured, and the segment hidden again.
    /// </summary>
    private static Stats PlainReshows(GameHost host, int rounds, out Stats frameAfter, out Stats ms)
    {
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        var spawner = PlatformSpawner.instance ?? throw new InvalidOperationException("no spawner");
        var placements = new List<double>();
        var frames = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var seg in spawner.obstacles.ToArray())
            {
                seg.SetActive(true);
                seg.SetActive(false);
            }
            var count = spawner.obstacles.Count;
            for (var i = 0; i < count; i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                spawner.SpawnObstacles(spawner.obstacles);
                sw.Stop();
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                times.Add(sw.Elapsed.TotalMilliseconds);
                host.Frame(GameHost.FrameLength);
                var b2 = GC.GetAllocatedBytesForCurrentThread();
                placements.Add(b1 - b0);
                frames.Add(b2 - b1);
                // back to the pool, unmeasured (the recycle step's own half)
                var placed = spawner.LastObject!.gameObject;
                placed.SetActive(false);
                PlatformSpawner.ResetList(placed, spawner.usedObstacles, spawner.obstacles);
            }
        }
        frameAfter = Stats.Of(frames);
        ms = Stats.Of(times);
        return Stats.Of(placements);
    }

    /// <summary>
    /// The home screen's frame against the showcase scene's (a canvas of text, fills and buttons),
    /// both headless. One host runs at a time, so each block gets a host of its own (after one
    /// warm-up of both for the JIT) and 120 frames to settle before it is timed.
    /// </summary>
    private static BenchResult HomeScreen(BenchSettings s)
    {
        GameHost Home()
        {
            var h = NewGameHost(out _);
            h.Start(HomeScene.Name);
            return h;
        }
        GameHost Showcase()
        {
            var h = new GameHost(new HostOptions { BuildList = [ShowcaseScene.Create(0)] });
            ShowcaseScene.RegisterArt();
            h.Start(ShowcaseScene.Name);
            return h;
        }
        Turns.Block Timed(Func<GameHost> open)
        {
            using var h = open();
            h.RunFrames(120);
            return Turns.Time(() =>
            {
                for (var i = 0; i < s.Frames; i++) h.Frame(GameHost.FrameLength);
                return s.Frames;
            });
        }
        Warmup.Report warm;
        using (var h = Home()) warm = Warmup.Run(() => h.Frame(GameHost.FrameLength));
        Warmup.Report warmPeer;
        using (var h = Showcase()) warmPeer = Warmup.Run(() => h.Frame(GameHost.FrameLength));
        var ours = new List<Turns.Block>();
        var peer = new List<Turns.Block>();
        for (var i = 0; i < s.Runs; i++)
        {
            ours.Add(Timed(Home));
            peer.Add(Timed(Showcase));
        }
        var r = new BenchResult()
            .Add(new Figure("frame", "ms", Turns.Ms(ours), Turns.Ms(peer), "the showcase scene's frame (canvas, text, fills), headless", "0.0000"))
            .Add(new Figure("allocation", "B/frame", Turns.Bytes(ours), Turns.Bytes(peer), "the showcase scene's frame", "0.0"));
        r.Notes.Add("game " + warm + "; showcase " + warmPeer);
        return r;
    }

    /// <summary>Scene reload of a dash (what "Next dash" does) and the first frame after it.</summary>
    private static BenchResult DashRestart(BenchSettings s)
    {
        using var host = NewGameHost(out _, autoplay: true);
        host.Start(RunScene.Endless);
        host.RunFrames(30);
        var times = new List<double>();
        for (var i = 0; i < Math.Max(10, s.Runs); i++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            SceneManager.LoadScene(RunScene.Endless);
            host.Frame(GameHost.FrameLength); // the load happens at this frame's end
            host.Frame(GameHost.FrameLength); // the first frame of the new dash
            times.Add(sw.Elapsed.TotalMilliseconds);
            host.RunFrames(10);
        }
        var r = new BenchResult().Add(Figure.Alone("restart to first frame", "ms", Stats.Of(times), "budget: one 60 Hz frame, 16.7 ms", "0.0"));
        r.Notes.Add($"{times.Count} reloads; the first includes the JIT");
        return r;
    }
}
