using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace MeadowDash.Bench;

/// <summary>
/// What the game costs the player's processor in each state, beside the bare Raylib window
/// (clear, one text, 60 frames a second) in the same state, taking turns (needs a display;
/// "unfocused" needs xdotool and xwininfo): on the home screen, in a live run the bot plays,
/// in a run paused with Escape, and in a run whose window lost the focus (the focus goes to the
/// desktop). Each turn starts the program afresh, lets the state settle, then reads the
/// processor time the process used (all its threads) over a few seconds; the game's frame log
/// gives the frames it presented meanwhile. The builds are those of <see cref="ReleaseBuilds"/>.
/// </summary>
public static class CpuBench
{
    /// <summary>Seconds each state is measured for.</summary>
    public const double MeasureSeconds = 5.0;

    private const string BarePeer = "bare Raylib window (clear + one text, 60 fps)";

    private sealed record State(string Name, string[] Args, string Script, double SettleSeconds, bool Unfocused, string Goal);

    private static readonly State[] States =
    [
        new("home", ["--scene", "Home"], "", 3.0, false, "goal: ratio ≤ 2"),
        new("run", ["--scene", "Gameplay", "--autoplay"], "", 1.5, false, "measured (software rendering is most of it)"),
        // paused at 1 s; the focus ring breathes for two seconds after the pause panel opens
        new("paused", ["--scene", "Gameplay"], "1.0 key-down Escape\n1.1 key-up Escape\n", 4.0, false, "goal: ratio ≤ 1"),
        new("unfocused", ["--scene", "Gameplay", "--autoplay"], "", 2.0, true, "goal: ratio ≤ 1 (the run pauses)"),
        new("home unfocused", ["--scene", "Home"], "", 3.0, true, "goal: ratio ≤ 1"),
    ];

    public static BenchResult Run(BenchSettings s)
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-bench-cpu-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        var builds = ReleaseBuilds.MakeOrPlain();
        var canUnfocus = HasTool("xdotool", "version") && HasTool("xwininfo", "-version");
        try
        {
            var game = States.ToDictionary(st => st.Name, _ => new List<(double Cpu, double Fps)>());
            var bare = States.ToDictionary(st => st.Name, _ => new List<double>());
            // one turn of each first: disk caches, JIT and the driver's shader cache
            Game(builds.Game, root, States[0]);
            Bare(builds.Bare, States[0]);
            for (var i = 0; i < s.Runs; i++)
                foreach (var st in States)
                {
                    if (st.Unfocused && !canUnfocus) continue;
                    game[st.Name].Add(Game(builds.Game, root, st));
                    bare[st.Name].Add(Bare(builds.Bare, st));
                }
            var r = new BenchResult();
            foreach (var st in States)
            {
                if (st.Unfocused && !canUnfocus)
                {
                    r.Add(Figure.Alone($"CPU, {st.Name}", "% core", Stats.NotMeasured, "n/a: xdotool or xwininfo missing (tools/setup.sh installs them)", "0"));
                    continue;
                }
                r.Add(new Figure($"CPU, {st.Name}", "% core", Stats.Of(game[st.Name].Select(x => x.Cpu)), Stats.Of(bare[st.Name]),
                    $"{BarePeer}, {(st.Unfocused ? "unfocused too" : "same run")} ({st.Goal})", "0"));
                r.Add(Figure.Alone($"presented frames a second, {st.Name}", "/s", Stats.Of(game[st.Name].Select(x => x.Fps)),
                    "from the game's --frame-log; the bare window presents 60 a second", "0.0"));
            }
            r.Notes.Add("launched: " + builds.Description);
            r.Notes.Add($"each state settles, then the process's own processor time (every thread) is read over {MeasureSeconds:0} s; "
                + "the game and the bare window take turns, state by state; another load on the machine moves both");
            return r;
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (double Cpu, double Fps) Game(ProgramToStart program, string root, State st)
    {
        var dir = Path.Combine(root, "game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var frames = Path.Combine(dir, "frames.txt");
        var args = new List<string> { "--data-dir", Path.Combine(dir, "data"), "--seconds", "60", "--pref", "HelpSeen=1", "--frame-log", frames };
        args.AddRange(st.Args);
        if (st.Script.Length > 0)
        {
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, st.Script);
            args.AddRange(["--script", script]);
        }
        using var game = ChildProcess.Start(program, args);
        if (!game.WaitFor(c => c.Output.Contains("First frame", StringComparison.Ordinal), 60))
            throw new InvalidOperationException("the game drew no frame:\n" + game.Output);
        var (cpu, fromMs, toMs) = Measure(game, st);
        // a quit signal ends it as closing the window does, so its frame log is written out
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!game.WaitForExit(30)) throw new InvalidOperationException("the game did not quit on SIGTERM:\n" + game.Output);
        var presented = File.ReadLines(frames).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).Count(t => t >= fromMs && t < toMs);
        return (cpu, presented * 1000.0 / (toMs - fromMs));
    }

    private static double Bare(ProgramToStart program, State st)
    {
        using var bare = ChildProcess.Start(program, [BareWindow.Switch, "60"]);
        if (!bare.WaitFor(c => c.Output.Contains("First frame", StringComparison.Ordinal), 60))
            throw new InvalidOperationException("the bare window drew no frame:\n" + bare.Output);
        return Measure(bare, st).Cpu;
    }

    /// <summary>Settles, moves the focus away when the state asks, and reads the processor share over <see cref="MeasureSeconds"/>.</summary>
    private static (double Cpu, double FromMs, double ToMs) Measure(ChildProcess p, State st)
    {
        var started = Process.GetProcessById(p.Id).StartTime.ToUniversalTime();
        Wait(st.SettleSeconds);
        if (st.Unfocused)
        {
            var root = Regex.Match(Tool("xwininfo", "-root"), @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
            Tool("xdotool", "windowfocus", root);
            Wait(1.0);
        }
        var fromMs = (DateTime.UtcNow - started).TotalMilliseconds;
        var cpu0 = p.CpuSeconds();
        var clock = Stopwatch.StartNew();
        Wait(MeasureSeconds);
        var cpu1 = p.CpuSeconds();
        var seconds = clock.Elapsed.TotalSeconds;
        var toMs = (DateTime.UtcNow - started).TotalMilliseconds;
        if (p.HasExited) throw new InvalidOperationException("the program ended while it was measured:\n" + p.Output);
        return ((cpu1 - cpu0) / seconds * 100.0, fromMs, toMs);
    }

#pragma warning disable RS0030 // the bench waits on the wall clock while another process runs
    private static void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030

    private static bool HasTool(string file, string arg)
    {
        try
        {
            Tool(file, arg);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var t = Process.Start(psi)!;
        var text = t.StandardOutput.ReadToEnd();
        t.WaitForExit();
        return text;
    }
}
