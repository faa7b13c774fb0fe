using System.Diagnostics;

namespace MeadowDash.Bench;

/// <summary>
/// The real launch path in a real window (needs a display): the game's own process started on
/// a warm data folder (art cache filled by an earlier launch) and on a fresh one (cold), from
/// process start to its first frame, the home screen drawn and its cover lifted, beside a bare
/// Raylib window program's first frame; and the resident size at home beside the showcase
/// window's (a bare Raylib window drawing the showcase), all in the same run, taking turns.
/// The game and the bare window are the ReadyToRun publishes <see cref="ReleaseBuilds"/> makes
/// (the build players get); a note says which builds were started.
/// </summary>
public static class LaunchBench
{
    private const string FirstFrame = @"First frame (\d+) ms after start";
    private const string FirstFrameOld = @"First frame drawn (\d+) ms after the process started";
    private const string HomeDrawn = @"Scene 'Home' first drawn (\d+) ms after the process started";
    private const string HomeUsable = @"Home usable (\d+) ms after start";

    private readonly record struct Launch(double First, double Drawn, double Usable, double ResidentMb, bool OldFirstLine);

    private static Figure Usable(string name, Stats usable, string goal) =>
        Figure.Alone(name, "ms", usable, usable.Measured ? goal : goal + " (n/a: no \"Home usable\" line)", "0");

    public static BenchResult Run(BenchSettings s)
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-bench-launch-" + Environment.ProcessId);
        var warmDir = Path.Combine(root, "warm");
        var builds = ReleaseBuilds.MakeOrPlain();
        try
        {
            // one launch of each first: disk caches, and the warm folder's art cache
            Game(builds.Game, warmDir);
            Bare(builds.Bare);
            var warm = new List<Launch>();
            var cold = new List<Launch>();
            var bare = new List<(double First, double Mb)>();
            var showcase = new List<double>();
            for (var i = 0; i < s.Runs; i++)
            {
                warm.Add(Game(builds.Game, warmDir));
                bare.Add(Bare(builds.Bare));
                cold.Add(Game(builds.Game, Path.Combine(root, "cold-" + i)));
                showcase.Add(Showcase());
            }
            var bareFirst = Stats.Of(bare.Select(b => b.First));
            var r = new BenchResult()
                .Add(new Figure("first frame, warm", "ms", Stats.Of(warm.Select(l => l.First)), bareFirst, "bare Raylib window's first frame (goal: ratio ≤ 2)", "0"))
                .Add(new Figure("first frame, cold", "ms", Stats.Of(cold.Select(l => l.First)), bareFirst, "bare Raylib window's first frame", "0"))
                .Add(Figure.Alone("first frame ÷ bare, warm, each round", "×", Stats.Of(PerRound(warm, bare)),
                    "the round's game launch over the bare window's beside it (goal: max ≤ 2)", "0.00"))
                .Add(Figure.Alone("first frame ÷ bare, cold, each round", "×", Stats.Of(PerRound(cold, bare)),
                    "the round's cold launch over the bare window's beside it (goal: max ≤ 2)", "0.00"))
                .Add(Figure.Alone("home drawn, warm", "ms", Stats.Of(warm.Select(l => l.Drawn)), "no peer: the bare window has no home", "0"))
                .Add(Figure.Alone("home drawn, cold", "ms", Stats.Of(cold.Select(l => l.Drawn)), "no peer: the bare window has no home", "0"))
                .Add(Usable("home usable, warm", Stats.Of(warm.Select(l => l.Usable)), "goal: ≤ 1000 ms"))
                .Add(Usable("home usable, cold", Stats.Of(cold.Select(l => l.Usable)), "goal: ≤ 1500 ms"))
                .Add(new Figure("resident size at home, warm", "MB", Stats.Of(warm.Select(l => l.ResidentMb)), Stats.Of(showcase),
                    "the showcase in a bare Raylib window (goal: ratio ≤ 1.3)", "0"))
                .Add(new Figure("resident size, bare window", "MB", Stats.Of(bare.Select(b => b.Mb)), Stats.Of(showcase),
                    "the showcase window (the floor of a .NET Raylib window)", "0"));
            if (warm.Concat(cold).Any(l => l.OldFirstLine))
                r.Notes.Add("first frame read from the line \"First frame drawn N ms after the process started\" (no \"First frame N ms after start\" line)");
            r.Notes.Add("launched: " + builds.Description);
            r.Notes.Add("resident size read when the cover lifted (or 0.5 s after home was drawn when no \"Home usable\" line came)");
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

    /// <summary>Each round's first frame over the bare window's of the same round.</summary>
    private static IEnumerable<double> PerRound(List<Launch> game, List<(double First, double Mb)> bare) =>
        game.Zip(bare, static (g, b) => b.First > 0 ? g.First / b.First : double.NaN);

    private static Launch Game(ProgramToStart program, string dataDir)
    {
        using var game = ChildProcess.Start(program, ["--data-dir", dataDir, "--seconds", "6"]);
        var drawnAt = Stopwatch.StartNew();
        var drawnSeen = false;
        game.WaitFor(c =>
        {
            if (!double.IsNaN(c.Number(HomeUsable))) return true;
            if (double.IsNaN(c.Number(HomeDrawn))) return false;
            if (!drawnSeen)
            {
                drawnSeen = true;
                drawnAt.Restart();
            }
            return drawnAt.Elapsed.TotalSeconds >= 0.5;
        }, 30);
        var mb = game.ResidentMb();
        if (!game.WaitForExit(30)) throw new InvalidOperationException("the game did not quit after --seconds 6:\n" + game.Output);
        var first = game.Number(FirstFrame);
        var old = double.IsNaN(first);
        if (old) first = game.Number(FirstFrameOld);
        if (game.ExitCode != 0) throw new InvalidOperationException($"the game exited with {game.ExitCode}:\n{game.Output}");
        return new Launch(first, game.Number(HomeDrawn), game.Number(HomeUsable), mb, old);
    }

    private static (double First, double Mb) Bare(ProgramToStart program)
    {
        using var bare = ChildProcess.Start(program, [BareWindow.Switch, "2"]);
        var mb = ResidentAfterFirstFrame(bare, FirstFrame);
        if (!bare.WaitForExit(30) || bare.ExitCode != 0) throw new InvalidOperationException("the bare window failed:\n" + bare.Output);
        return (bare.Number(FirstFrame), mb);
    }

    private static double Showcase()
    {
        using var showcase = ChildProcess.Start("MeadowDash.ShowcaseHost.dll", ["--showcase", "--seconds", "3"]);
        var mb = ResidentAfterFirstFrame(showcase, FirstFrameOld + "|" + FirstFrame);
        if (!showcase.WaitForExit(30) || showcase.ExitCode != 0) throw new InvalidOperationException("the showcase failed:\n" + showcase.Output);
        return mb;
    }

    /// <summary>The resident size 1 s after the first frame was reported (the window settled).</summary>
    private static double ResidentAfterFirstFrame(ChildProcess p, string line)
    {
        var since = Stopwatch.StartNew();
        var seen = false;
        p.WaitFor(c =>
        {
            if (!seen)
            {
                if (!System.Text.RegularExpressions.Regex.IsMatch(c.Output, line)) return false;
                seen = true;
                since.Restart();
            }
            return since.Elapsed.TotalSeconds >= 1.0;
        }, 30);
        return p.ResidentMb();
    }
}
