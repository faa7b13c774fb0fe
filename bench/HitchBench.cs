using System.Globalization;

namespace MeadowDash.Bench;

/// <summary>
/// Pacing of a window autoplay run (needs a display): the game started on a fresh data folder
/// (cold art cache) straight into a dash the bot plays, writing its --frame-log; the figures
/// are the worst presented frame over the median one, and presented against game frames.
/// Every figure is n/a when the game writes no frame log.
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
            using (var game = ChildProcess.Start("MeadowDash.dll", ["--data-dir", Path.Combine(root, "data"), "--scene", "Gameplay", "--autoplay",
                       "--seconds", seconds.ToString("0.###", CultureInfo.InvariantCulture), "--frame-log", log]))
            {
                if (!game.WaitForExit(seconds + 120)) throw new InvalidOperationException("the autoplay run did not end:\n" + game.Output);
                output = game.Output;
                code = game.ExitCode;
            }
            var frames = File.Exists(log) ? Read(File.ReadLines(log)) : [];
            var r = Figures(frames);
            r.Notes.Add(frames.Count > 0
                ? $"{frames.Count} presented frames over {seconds:0} s of a dash from a cold art cache (--scene Gameplay --autoplay)"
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

    public static BenchResult Figures(IReadOnlyList<Presented> frames)
    {
        var measured = frames.Count >= 2;
        var times = frames.Select(f => f.FrameMs).ToArray();
        var median = measured ? Stats.Of(times).Median : double.NaN;
        var worst = measured ? times.Max() : double.NaN;
        var span = measured ? (frames[^1].TimeMs - frames[0].TimeMs) / 1000.0 : double.NaN;
        var gameFrames = frames.Sum(f => f.GameFrames);
        var r = new BenchResult()
            .Add(Figure.Alone("worst presented frame / median", "×", measured ? Stats.Once(worst / median) : Stats.NotMeasured,
                "goal: ≤ 2 (n/a: no --frame-log)", "0.00"))
            .Add(Figure.Alone("median presented frame", "ms", measured ? Stats.Once(median) : Stats.NotMeasured, "no peer", "0.00"))
            .Add(new Figure("presented frames a second", "Hz", measured && span > 0 ? Stats.Once((frames.Count - 1) / span) : Stats.NotMeasured,
                measured && span > 0 ? Stats.Once(gameFrames / span) : Stats.NotMeasured, "game frames a second in the same run", "0.0"));
        return r;
    }
}
