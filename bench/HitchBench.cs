using System.Globalization;

namespace MeadowDash.Bench;

/// <summary>
/// Pacing of a window autoplay run (needs a display): the game started on a fresh data folder
/// (cold art cache) at the loading screen, the daily pop-up closed with Escape and "Endless run"
/// pressed, then the bot plays, writing its --frame-log; the figures are the worst presented
/// frame over the median one (the whole run, start-up included, and in play alone: from half a
/// second after the run was first drawn), and presented against game frames. Every figure is
/// n/a when the game writes no frame log.
/// </summary>
public static class HitchBench
{
    /// <summary>One presented frame of a frame log: time since start, its length, game frames run in it.</summary>
    public readonly record struct Presented(double TimeMs, double FrameMs, int GameFrames);

    public static BenchResult Run(BenchSettings s)
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-bench-hitch-" + Environment.ProcessId);
        var log = Path.Combine(root, "frames.txt");
        var seconds = s.Minutes * 60.0;
        try
        {
            Directory.CreateDirectory(root);
            string output;
            int code;
            var script = Path.Combine(root, "player.txt");
            File.WriteAllText(script, "1.2 key-down Escape\n1.3 key-up Escape\n1.8 click PlayGame\n");
            var builds = ReleaseBuilds.MakeOrPlain();
            using (builds.WithoutShippedArt())
            using (var game = ChildProcess.Start(builds.Game, ["--data-dir", Path.Combine(root, "data"), "--autoplay",
                       "--now", "2026-05-04T10:00:00", "--script", script,
                       "--seconds", (seconds + 2).ToString("0.###", CultureInfo.InvariantCulture), "--frame-log", log]))
            {
                if (!game.WaitForExit(seconds + 120)) throw new InvalidOperationException("the autoplay run did not end:\n" + game.Output);
                output = game.Output;
                code = game.ExitCode;
            }
            var frames = File.Exists(log) ? Read(File.ReadLines(log)) : [];
            var r = Figures(frames, PlayStartMs(output));
            r.Notes.Add(frames.Count > 0
                ? $"{frames.Count} presented frames over {seconds:0} s: loading screen, home, then a dash the bot plays, from a cold art cache "
                  + $"(no picture shipped or cached); the first presented frame took {frames[0].FrameMs:0} ms; started: " + builds.Description
                : $"no frame log written (the game exited {code}: {output.Trim().Split('\n')[^1].Trim()})");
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

    /// <summary>The frame log's lines; the header and lines that do not parse are skipped.</summary>
    public static List<Presented> Read(IEnumerable<string> lines)
    {
        var list = new List<Presented>();
        foreach (var line in lines)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 3) continue;
            if (double.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t)
                && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)
                && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g))
                list.Add(new Presented(t, ms, g));
        }
        return list;
    }

    /// <summary>Half a second after the log says the run was first drawn, or NaN when it does not.</summary>
    public static double PlayStartMs(string output)
    {
        const string Mark = "Scene 'Gameplay' first drawn ";
        var at = output.IndexOf(Mark, StringComparison.Ordinal);
        if (at < 0) return double.NaN;
        var digits = output[(at + Mark.Length)..].TakeWhile(char.IsAsciiDigit).ToArray();
        return double.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) ? ms + 500 : double.NaN;
    }

    public static BenchResult Figures(IReadOnlyList<Presented> frames, double playStartMs = double.NaN)
    {
        var measured = frames.Count >= 2;
        var times = frames.Select(f => f.FrameMs).ToArray();
        var median = measured ? Stats.Of(times).Median : double.NaN;
        var worst = measured ? times.Max() : double.NaN;
        // the first presented frame is the start-up's first picture (the window opening, the first
        // draw), which the launch figures time; after it every frame follows one on screen
        var shown = frames.Count >= 3;
        var worstShown = shown ? times.Skip(1).Max() : double.NaN;
        var inPlay = double.IsNaN(playStartMs) ? [] : frames.Where(f => f.TimeMs >= playStartMs).Select(f => f.FrameMs).ToArray();
        var playMeasured = inPlay.Length >= 2;
        var playRatio = playMeasured ? inPlay.Max() / Stats.Of(inPlay).Median : double.NaN;
        var span = measured ? (frames[^1].TimeMs - frames[0].TimeMs) / 1000.0 : double.NaN;
        var gameFrames = frames.Sum(f => f.GameFrames);
        var r = new BenchResult()
            .Add(Figure.Alone("worst presented frame / median", "×", measured ? Stats.Once(worst / median) : Stats.NotMeasured,
                measured ? "goal: ≤ 2 (the whole run, start-up and scene switches included)" : "goal: ≤ 2 (n/a: no --frame-log)", "0.00"))
            .Add(Figure.Alone("after the first picture: worst presented frame / median", "×", shown ? Stats.Once(worstShown / median) : Stats.NotMeasured,
                shown ? "goal: ≤ 2 (every frame after the first, loading screen and scene switches included)" : "goal: ≤ 2 (n/a: no frame log)", "0.00"))
            .Add(Figure.Alone("in play: worst presented frame / median", "×", playMeasured ? Stats.Once(playRatio) : Stats.NotMeasured,
                playMeasured ? "goal: ≤ 2 (from 0.5 s after the run was first drawn)" : "goal: ≤ 2 (n/a: no frame log or no run drawn)", "0.00"))
            .Add(Figure.Alone("median presented frame", "ms", measured ? Stats.Once(median) : Stats.NotMeasured, "no peer", "0.00"))
            .Add(new Figure("presented frames a second", "Hz", measured && span > 0 ? Stats.Once((frames.Count - 1) / span) : Stats.NotMeasured,
                measured && span > 0 ? Stats.Once(gameFrames / span) : Stats.NotMeasured, "game frames a second in the same run", "0.0"));
        return r;
    }
}
