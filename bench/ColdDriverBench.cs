using System.Globalization;

namespace MeadowDash.Bench;

/// <summary>
/// The first frame with the graphics driver's shader cache empty (a fresh MESA_SHADER_CACHE_DIR
/// for every launch, the game's and the bare window's alike; the game's own picture cache warm),
/// for the shipped build (ReadyToRun, see <see cref="ReleaseBuilds"/>) and the developer build
/// (JIT, beside the bench), each beside the bare Raylib window of the same kind, taking turns;
/// and how long the frames behind the loading screen take while the driver warms up, against
/// the median frame of the same launch. Needs a display.
/// </summary>
public static class ColdDriverBench
{
    private const string FirstFrame = @"First frame (\d+) ms after start";
    private const string HomeDrawn = @"Scene 'Home' first drawn (\d+) ms after the process started";

    private sealed record Launch(double First, double LongestLoadingFrame, double MedianFrame);

    public static BenchResult Run(BenchSettings s)
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-bench-colddriver-" + Environment.ProcessId);
        var shipped = ReleaseBuilds.MakeOrPlain();
        var developer = ReleaseBuilds.Plain("the developer build");
        try
        {
            var kinds = new[] { ("shipped", shipped), ("developer", developer) };
            var game = kinds.ToDictionary(k => k.Item1, _ => new List<Launch>());
            var bare = kinds.ToDictionary(k => k.Item1, _ => new List<double>());
            foreach (var (name, builds) in kinds)
            {
                // the game's pictures are made once; every launch after it finds them
                Game(builds.Game, Path.Combine(root, name), Path.Combine(root, "warm-driver"));
                Bare(builds.Bare, Path.Combine(root, "warm-driver"));
            }
            for (var i = 0; i < s.Runs; i++)
                foreach (var (name, builds) in kinds)
                {
                    game[name].Add(Game(builds.Game, Path.Combine(root, name), Path.Combine(root, $"driver-{name}-game-{i}")));
                    bare[name].Add(Bare(builds.Bare, Path.Combine(root, $"driver-{name}-bare-{i}")));
                }
            var r = new BenchResult();
            foreach (var (name, builds) in kinds)
            {
                r.Add(new Figure($"first frame, empty driver cache, {name}", "ms", Stats.Of(game[name].Select(l => l.First)), Stats.Of(bare[name]),
                    $"bare Raylib window ({name} build), empty driver cache too (goal: ratio ≤ 2)", "0"));
                r.Add(new Figure($"longest loading frame, empty driver cache, {name}", "ms",
                    Stats.Of(game[name].Select(l => l.LongestLoadingFrame)), Stats.Of(game[name].Select(l => l.MedianFrame)),
                    "the game's median frame in the same launches (goal: ratio ≤ 2)", "0.0"));
            }
            r.Notes.Add("shipped: " + shipped.Description);
            r.Notes.Add("developer: " + developer.Description);
            r.Notes.Add("loading frames: those presented after the first and before home's first picture, from the game's --frame-log");
            return r;
        }
        finally
        {
            try
            {
                if (Directory.Exists(root)) Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Dictionary<string, string> Driver(string cache)
    {
        Directory.CreateDirectory(cache);
        return new Dictionary<string, string> { ["MESA_SHADER_CACHE_DIR"] = cache };
    }

    private static Launch Game(ProgramToStart program, string dataDir, string driverCache)
    {
        var frames = Path.Combine(Path.GetTempPath(), $"meadowdash-bench-frames-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            using var game = ChildProcess.Start(program, ["--data-dir", dataDir, "--seconds", "5", "--frame-log", frames], Driver(driverCache));
            if (!game.WaitForExit(60) || game.ExitCode != 0) throw new InvalidOperationException("the game failed:\n" + game.Output);
            var home = game.Number(HomeDrawn);
            var rows = File.ReadLines(frames).Where(l => l.Length > 0 && !l.StartsWith('#')).Skip(1)
                .Select(l => l.Split(' ')).Select(f => (At: double.Parse(f[0], CultureInfo.InvariantCulture), Ms: double.Parse(f[1], CultureInfo.InvariantCulture)))
                .ToArray();
            var loading = rows.Where(f => double.IsNaN(home) || f.At < home).Select(f => f.Ms).DefaultIfEmpty(double.NaN).Max();
            return new Launch(game.Number(FirstFrame), loading, Stats.Of(rows.Select(f => f.Ms)).Median);
        }
        finally
        {
            File.Delete(frames);
        }
    }

    private static double Bare(ProgramToStart program, string driverCache)
    {
        using var bare = ChildProcess.Start(program, [BareWindow.Switch, "1"], Driver(driverCache));
        if (!bare.WaitForExit(30) || bare.ExitCode != 0) throw new InvalidOperationException("the bare window failed:\n" + bare.Output);
        return bare.Number(FirstFrame);
    }
}
