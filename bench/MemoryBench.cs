/*
 * Measures a game's memory by starting it as child processes and reading them from outside, in
 * rounds that pair each launch with a bare window. Run drives the rounds: Home and Bare read the
 * kernel's counters from a live process, while SceneSwitches and Allocation let the game finish
 * and parse the numbers it printed. The helpers run one after another, and each waits for its
 * child to exit before returning. The game launches share one warm data folder under a temp root
 * that Run deletes at the end. A failed or overlong child throws and ends the bench, whereas a
 * value that was not found becomes NaN.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace MeadowDash.Bench;

/// <summary>
/// What the game holds and allocates in a real window (needs a display), beside the bare Raylib
/// window (clear, one line of text, EndDrawing at 1280×720) run in the same round: resident size,
/// proportional share and anonymous memory at home; the resident size after 10, 50 and 200
/// scene switches (home and a run, by script, read from the game's own "Scene switch" lines);
/// and the managed bytes a frame of a live run allocates on the game thread and in the whole
/// process (the game's "Allocated a frame" line at exit). The ReadyToRun builds of
/// <see cref="ReleaseBuilds"/>, as players get them.
/// </summary>
public static partial class MemoryBench
{
    /// <summary>
    /// Sets the script's length, the last reading and the figure labels together. It must be at
    /// least 50 for the middle reading to exist, and even so that the last switch lands on Home
    /// like the 10th and 50th do.
    /// </summary>
    private const int Switches = 200;

    /// <summary>
    /// Sizes in MB; a field is NaN when its line could not be read.
    /// </summary>
    private readonly record struct Smaps(double RssMb, double PssMb, double AnonMb);

    [GeneratedRegex(@"Scene switch (\d+): collected in [\d.]+ ms; resident ([\d.]+) MB")]
    private static partial Regex SwitchLine();

    /// <summary>
    /// Only the process figure may carry a minus sign; the pattern must follow the game's wording
    /// exactly, or Allocation yields NaN.
    /// </summary>
    [GeneratedRegex(@"Allocated a frame over \d+ frames after the first \d+: ([\d.]+) B on the game thread, (-?[\d.]+) B in the whole process")]
    private static partial Regex AllocatedLine();

    /// <summary>
    /// Makes one unrecorded launch to fill the warm folder, then runs s.Runs rounds and turns the
    /// collected lists into figures.
    /// </summary>
    public static BenchResult Run(BenchSettings s)
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-bench-memory-" + Environment.ProcessId);
        var builds = ReleaseBuilds.MakeOrPlain();
        try
        {
            var warm = Path.Combine(root, "warm");
            Home(builds.Game, warm); // the picture cache and the disk caches
            var game = new List<Smaps>();
            var bare = new List<Smaps>();
            // Indexes 0, 1 and 2 hold the readings after 10, 50 and Switches switches, in the
            // order SceneSwitches returns them. Each round adds one entry to each list, NaN
            // included, so the ratio's Zip divides values of the same round.
            var after = new List<double>[] { [], [], [] };
            var gameThread = new List<double>();
            var process = new List<double>();
            for (var i = 0; i < s.Runs; i++)
            {
                game.Add(Home(builds.Game, warm));
                bare.Add(Bare(builds.Bare));
                var sw = SceneSwitches(builds.Game, warm, root);
                for (var k = 0; k < 3; k++) after[k].Add(sw[k]);
                var (g, p) = Allocation(builds.Game, warm);
                gameThread.Add(g);
                process.Add(p);
            }
            Stats Of(List<Smaps> l, Func<Smaps, double> f) => Stats.Of(l.Select(f));
            const string Peer = "bare Raylib window (clear, one text, EndDrawing)";
            var r = new BenchResult()
                .Add(new Figure("resident at home", "MB", Of(game, m => m.RssMb), Of(bare, m => m.RssMb), Peer + " (goal: ratio ≤ 1.3)", "0"))
                .Add(new Figure("proportional share (PSS) at home", "MB", Of(game, m => m.PssMb), Of(bare, m => m.PssMb), Peer, "0"))
                .Add(new Figure("anonymous at home", "MB", Of(game, m => m.AnonMb), Of(bare, m => m.AnonMb), Peer, "0"))
                .Add(Figure.Alone("resident after 10 switches", "MB", Stats.Of(after[0]), "no peer: the bare window has no scenes", "0"))
                .Add(Figure.Alone("resident after 50 switches", "MB", Stats.Of(after[1]), "no peer", "0"))
                .Add(Figure.Alone($"resident after {Switches} switches", "MB", Stats.Of(after[2]), "no peer", "0"))
                .Add(Figure.Alone($"resident after {Switches} ÷ after 10", "×", Stats.Of(after[2].Zip(after[0], static (a, b) => a / b)),
                    "each round's own (goal: ≤ 1.05)", "0.000"))
                .Add(Figure.Alone("live run, game thread", "B/frame", Stats.Of(gameThread), "autoplay, after the first 120 frames", "0.0"))
                .Add(Figure.Alone("live run, whole process", "B/frame", Stats.Of(process),
                    "every thread (the runtime's counter, exact to a few kB a thread over the run); the bare window allocates nothing managed a frame", "0.0"));
            r.Notes.Add("launched: " + builds.Description);
            r.Notes.Add("at home: read 1.5 s after \"Home usable\"; the bare window at the same age after its first frame");
            return r;
        }
        finally
        {
            // An IOException in the clean-up is swallowed so that it replaces neither the result
            // nor an exception already on its way out.
            try
            {
                if (Directory.Exists(root)) Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Linux only: without the proc file the read throws an IOException and the three values stay
    /// NaN.
    /// </summary>
    private static Smaps Read(int pid)
    {
        double rss = double.NaN, pss = double.NaN, anon = double.NaN;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Skips the header line, whose second field is a permission string and not a
                // number.
                if (parts.Length < 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var kb)) continue;
                // The kernel reports kB, so 204800 becomes 200 MB. Whole names are compared so
                // that longer ones such as "Pss_Anon:" do not overwrite the total.
                if (parts[0] == "Rss:") rss = kb / 1024;
                else if (parts[0] == "Pss:") pss = kb / 1024;
                else if (parts[0] == "Anonymous:") anon = kb / 1024;
            }
        }
        catch (IOException)
        {
            // gone, or not Linux
        }
        return new Smaps(rss, pss, anon);
    }

    /// <summary>Waits for <paramref name="line"/>, then <paramref name="settle"/> seconds more.</summary>
    private static void After(ChildProcess p, string line, double settle)
    {
        // The clock starts at the check that first sees the line, so the settling time counts from
        // there and is a minimum.
        Stopwatch? since = null;
        p.WaitFor(c =>
        {
            if (since is null && c.Output.Contains(line, StringComparison.Ordinal)) since = Stopwatch.StartNew();
            return since is not null && since.Elapsed.TotalSeconds >= settle;
        }, 60);
    }

    private static Smaps Home(ProgramToStart program, string dataDir)
    {
        using var p = ChildProcess.Start(program, ["--data-dir", dataDir, "--seconds", "6"]);
        After(p, "Home usable", 1.5);
        // Read before waiting for the exit, since the proc entry goes away with the process; the 6
        // s run has to outlast start-up plus the 1.5 s of settling.
        var m = Read(p.Id);
        if (!p.WaitForExit(30) || p.ExitCode != 0) throw new InvalidOperationException("the game failed:\n" + p.Output);
        return m;
    }

    private static Smaps Bare(ProgramToStart program)
    {
        using var p = ChildProcess.Start(program, [BareWindow.Switch, "4"]);
        After(p, "First frame", 2.0);
        var m = Read(p.Id);
        if (!p.WaitForExit(30) || p.ExitCode != 0) throw new InvalidOperationException("the bare window failed:\n" + p.Output);
        return m;
    }

    /// <summary>The resident size after 10, 50 and <see cref="Switches"/> script switches (the loading screen's is switch 1).</summary>
    private static double[] SceneSwitches(ProgramToStart program, string dataDir, string root)
    {
        var script = new StringBuilder();
        // The first switch comes at 3.00 s and the others every 0.3 s, so the 200th is at 62.70 s
        // and the quit at 64.00 s, well inside the 120 s limit passed below. Changing the count or
        // the spacing moves these times.
        var t = 3.0;
        for (var i = 0; i < Switches; i++, t += 0.3)
            script.Append(CultureInfo.InvariantCulture, $"{t:0.00} scene {(i % 2 == 0 ? "Gameplay" : "Home")}\n");
        script.Append(CultureInfo.InvariantCulture, $"{t + 1:0.00} quit\n");
        // The script is written here by the bench itself, so the folder must exist; the call does
        // nothing when it already does.
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "switches.txt");
        File.WriteAllText(file, script.ToString());
        using var p = ChildProcess.Start(program, ["--data-dir", dataDir, "--script", file, "--seconds", "120"]);
        if (!p.WaitForExit(180) || p.ExitCode != 0) throw new InvalidOperationException("the switching game failed:\n" + p.Output);
        var at = new Dictionary<int, double>();
        foreach (Match m in SwitchLine().Matches(p.Output))
            at[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // Shifts by one for the loading screen's switch: At(10) looks up "Scene switch 11", the
        // tenth scripted one, which has i = 9 and so goes to Home. A missing number gives NaN.
        double At(int k) => at.TryGetValue(k + 1, out var mb) ? mb : double.NaN;
        return [At(10), At(50), At(Switches)];
    }

    private static (double GameThread, double Process) Allocation(ProgramToStart program, string dataDir)
    {
        using var p = ChildProcess.Start(program, ["--data-dir", dataDir, "--scene", "Gameplay", "--autoplay", "--pref", "HelpSeen=1", "--seconds", "40"]);
        if (!p.WaitForExit(90) || p.ExitCode != 0) throw new InvalidOperationException("the autoplay run failed:\n" + p.Output);
        var m = AllocatedLine().Match(p.Output);
        // A clean exit without the line gives NaN for both values, so the round still adds its
        // entries.
        return m.Success
            ? (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
            : (double.NaN, double.NaN);
    }
}
