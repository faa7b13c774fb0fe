using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Bench;

/// <summary>The game's own scenes under the bench.</summary>
public static partial class Scenarios
{
    static Scenarios()
    {
        All.Add(new Scenario("gameplay-autoplay", GameplayAutoplay));
        All.Add(new Scenario("home", HomeScreen));
        All.Add(new Scenario("dash-restart", DashRestart));
        All.Add(new Scenario("start-to-home", _ =>
        {
            var (home, showcase) = StartupBench.Run();
            return new BenchResult(home, showcase, "start to the showcase's first frame", 0, 0);
        }));
    }

    /// <summary>A launch over a fresh store; <paramref name="autoplay"/>: the bot plays the runs.</summary>
    private static GameHost NewGameHost(out InMemoryPreferenceStore store, bool autoplay = false)
    {
        store = new InMemoryPreferenceStore();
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

    /// <summary>A dash played by the bot: the horse, the track recycling, the HUD and the draw list.</summary>
    private static BenchResult GameplayAutoplay(int frames)
    {
        using var host = NewGameHost(out _, autoplay: true);
        host.Start(RunScene.Endless);
        var (ms, bytes, gcs) = Measure(host, frames, warmup: 300);
        var bare = BareStepMs(host, frames);
        var r = new BenchResult(ms, bare, "bare Aether step, same bodies", bytes, gcs);
        // which frames allocate: steady frames should not; placements and pickups may
        var allocating = 0;
        long worst = 0;
        for (var i = 0; i < 600; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(GameHost.FrameLength);
            var d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d > 0) allocating++;
            worst = Math.Max(worst, d);
        }
        var horse = GameObject.Find("Horse");
        r.Notes.Add($"{allocating} of 600 frames allocated anything (worst {worst} B)");
        r.Notes.Add($"{host.GetSystem<PhysicsWorld2D>()!.BodyCount} bodies, {host.Objects.Count} objects, horse at x = {horse?.transform.position.X:0} "
            + $"({(horse is null ? "dash over" : "running")})");
        return r;
    }

    private static BenchResult HomeScreen(int frames)
    {
        using var host = NewGameHost(out _);
        host.Start(HomeScene.Name);
        var (ms, bytes, gcs) = Measure(host, frames);
        return new BenchResult(ms, EmptyFrameMs(frames), "empty host frame", bytes, gcs);
    }

    /// <summary>Scene reload of a dash (what "Next dash" does) and the first frame after it.</summary>
    private static BenchResult DashRestart(int frames)
    {
        using var host = NewGameHost(out _, autoplay: true);
        host.Start(RunScene.Endless);
        host.RunFrames(30);
        var times = new List<double>();
        for (var i = 0; i < 10; i++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            SceneManager.LoadScene(RunScene.Endless);
            host.Frame(GameHost.FrameLength); // the load happens at this frame's end
            host.Frame(GameHost.FrameLength); // the first frame of the new dash
            times.Add(sw.Elapsed.TotalMilliseconds);
            host.RunFrames(10);
        }
        times.Sort();
        var r = new BenchResult(times[times.Count / 2], 1000.0 / 60.0, "one 60 Hz frame (16.7 ms)", 0, 0);
        r.Notes.Add($"restart to first frame: median {times[times.Count / 2]:0.0} ms, worst {times[^1]:0.0} ms over 10 reloads");
        return r;
    }

    private static double EmptyFrameMs(int frames)
    {
        using var host = new GameHost(new HostOptions { BuildList = [new SceneDefinition("empty", static () => { })] });
        host.Start();
        return Measure(host, frames).FrameMs;
    }
}

/// <summary>Process start to the first drawn frame, in a real window (needs a display).</summary>
public static class StartupBench
{
    public static (double HomeMs, double ShowcaseMs) Run()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll");
        var showcaseHost = Path.Combine(AppContext.BaseDirectory, "MeadowDash.ShowcaseHost.dll");
        var dir = Path.Combine(Path.GetTempPath(), "meadowdash-bench-" + Environment.ProcessId);
        double Once(params string[] args)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(args[0] == "--showcase" ? showcaseHost : game);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            var m = System.Text.RegularExpressions.Regex.Match(output, @"First frame drawn (\d+) ms");
            if (!m.Success) throw new InvalidOperationException("no first-frame line: " + output.Trim().Split('\n')[^1]);
            return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        // one warm-up of each (disk caches, art cache), then the median of three
        Once("--scene", "Home", "--seconds", "0.3", "--data-dir", dir);
        Once("--showcase", "--seconds", "0.3");
        var home = new[] { 0, 1, 2 }.Select(_ => Once("--scene", "Home", "--seconds", "0.3", "--data-dir", dir)).Order().ToArray()[1];
        var showcase = new[] { 0, 1, 2 }.Select(_ => Once("--showcase", "--seconds", "0.3")).Order().ToArray()[1];
        return (home, showcase);
    }
}
