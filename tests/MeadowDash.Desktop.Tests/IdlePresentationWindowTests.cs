#pragma warning disable RS0030 // a real window is driven from outside, in wall-clock time
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// A game nobody is watching costs little: paused, or behind another window, it presents far
/// fewer frames than while it is played, and still answers (the focus coming back, quitting).
/// </summary>
[Collection("host")]
public sealed class IdlePresentationWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-idle-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A data folder whose remembered window is small, so drawing costs little even on a busy machine.</summary>
    private string SmallWindowData()
    {
        var data = Path.Combine(_dir, "data");
        var config = MeadowDash.Engine.DataFolders.Config(data);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, WindowSettings.FileName), """{ "width": 480, "height": 270, "x": 0, "y": 0 }""");
        return data;
    }

    /// <summary>The frame log's rows: TIME_MS (since the process started) and GAME_FRAMES.</summary>
    private static (double Ms, int Games)[] Rows(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd().Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(' '))
            .Select(p => (double.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture))).ToArray();
    }

    /// <summary>Presented frames a second between two times (ms since the process started).</summary>
    private static double Rate((double Ms, int Games)[] rows, double fromMs, double toMs) =>
        rows.Count(r => r.Ms >= fromMs && r.Ms < toMs) * 1000.0 / (toMs - fromMs);

    [Fact]
    public void A_paused_run_presents_at_least_five_times_fewer_frames_than_a_live_one()
    {
        if (!DisplayRequirement.Met(output)) return;
        var frames = Path.Combine(_dir, "frames.txt");
        var scene = Path.Combine(_dir, "scene.txt");
        var script = Path.Combine(_dir, "pause.txt");
        File.WriteAllText(script, "1.0 key-down Escape\n1.1 key-up Escape\n");
        var r = ShowcaseProcess.RunGame(["--data-dir", SmallWindowData(), "--scene", "Gameplay", "--seed", "3", "--seconds", "8",
            "--pref", "HelpSeen=1", "--script", script, "--frame-log", frames, "--dump-scene", scene]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}{r.Errors}");
        Assert.Contains("PausePanel [active]", File.ReadAllText(scene));

        var rows = Rows(frames);
        var first = rows[0].Ms;
        var last = rows[^1].Ms; // the last frame, presented as the game quits
        // the game's time never runs ahead of the clock on the wall: before 0.9 s the run is live;
        // in the last 3.2 s it has been paused (at 1.0 s) for more than the focus ring's breaths
        var live = Rate(rows, first + 200, first + 900);
        var paused = Rate(rows, last - 3200, last - 200);
        var pausedGames = rows.Where(x => x.Ms >= last - 3200 && x.Ms < last).Sum(x => x.Games);
        output.WriteLine($"live {live:0.0} presented frames a second, paused {paused:0.0}; {pausedGames} game frames while paused");
        Assert.True(live >= 5 * paused, $"paused: {paused:0.0} presented frames a second against {live:0.0} live");
        Assert.True(live >= 10, $"the live run presented only {live:0.0} frames a second");
        // paused, the game still runs its frames (it answers keys, its timers stand still)
        Assert.True(pausedGames >= 30, $"only {pausedGames} game frames ran in the paused seconds");
    }

    [Fact]
    public void Home_idle_presents_its_slow_animations_at_the_slow_rate_and_the_full_rate_while_the_player_holds_a_key()
    {
        if (!DisplayRequirement.Met(output)) return;
        var frames = Path.Combine(_dir, "frames.txt");
        var script = Path.Combine(_dir, "hold.txt");
        // a key that does nothing on home, held for a second and a half
        File.WriteAllText(script, "4.0 key-down LeftShift\n5.5 key-up LeftShift\n");
        var r = ShowcaseProcess.RunGame(["--data-dir", SmallWindowData(), "--scene", "Home", "--seconds", "7",
            "--pref", "HelpSeen=1", "--script", script, "--frame-log", frames]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}{r.Errors}");

        // each present at the game time it showed (its game frames counted up), so a busy machine
        // that runs late still reads the seconds the script speaks of
        var rows = Rows(frames);
        var at = new double[rows.Length];
        var games = 0;
        for (var i = 0; i < rows.Length; i++)
        {
            games += rows[i].Games;
            at[i] = games / 60.0; // the game's fixed frame rate
        }
        double PerGameSecond(double from, double to) => at.Count(t => t >= from && t < to) / (to - from);
        var idle = PerGameSecond(2.5, 3.9);
        var held = PerGameSecond(4.2, 5.4);
        output.WriteLine($"home idle {idle:0.0} presents a game second, a key held {held:0.0}");
        Assert.True(idle <= DesktopWindow.SlowFrameRate * 1.15, $"home idle presented {idle:0.0} frames a second; its slow animations need {DesktopWindow.SlowFrameRate}");
        // the horse still moves: every other frame at 60 a second, not a stutter
        Assert.True(idle >= DesktopWindow.SlowFrameRate * 0.6, $"home idle presented only {idle:0.0} frames a second");
        Assert.True(held >= 1.4 * idle, $"with a key held: {held:0.0} presents a game second against {idle:0.0} idle");
        Assert.Matches(@"[1-9]\d* slow changes held a frame", r.Output + r.Errors);
    }

    [Fact]
    public void Behind_another_window_home_presents_at_least_five_times_fewer_frames_and_comes_back_with_the_focus()
    {
        if (!DisplayRequirement.Met(output) || !Xdotool.Present(output)) return;
        var frames = Path.Combine(_dir, "frames.txt");
        var data = SmallWindowData();
        using var turn = WindowTurns.Take();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll"), "--data-dir", data, "--scene", "Home",
            "--seconds", "60", "--pref", "HelpSeen=1", "--frame-log", frames })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var said = new StringBuilder();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (said) said.AppendLine(e.Data);
        };
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (said) said.AppendLine(e.Data);
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var started = game.StartTime;
            double Now() => (DateTime.Now - started).TotalMilliseconds;
            var window = Xdotool.Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.NotEmpty(window);
            Xdotool.Run("windowfocus", "--sync", window);
            Thread.Sleep(3000); // home's first seconds: its pictures are made, its cover lifts
            var liveFrom = Now();
            Thread.Sleep(1500);
            var liveTo = Now();

            // the focus goes to the desktop (the root window), as when another window is clicked
            var root = System.Text.RegularExpressions.Regex.Match(Run("xwininfo", "-root"), @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
            Assert.NotEmpty(root);
            Xdotool.Run("windowfocus", root);
            Thread.Sleep(500);
            var awayFrom = Now();
            Thread.Sleep(3000);
            var awayTo = Now();

            Xdotool.Run("windowfocus", "--sync", window);
            Thread.Sleep(300);
            var backFrom = Now();
            Thread.Sleep(1500);
            var backTo = Now();

            // it still answers: the quit signal ends it as closing the window does
            Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game did not quit on SIGTERM");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{said}");

            var rows = Rows(frames);
            var live = Rate(rows, liveFrom, liveTo);
            var away = Rate(rows, awayFrom, awayTo);
            var back = Rate(rows, backFrom, backTo);
            output.WriteLine($"home focused {live:0.0} presented frames a second, behind another window {away:0.0}, focused again {back:0.0}");
            Assert.True(live >= 10, $"home presented only {live:0.0} frames a second with the focus");
            Assert.True(live >= 5 * away, $"behind another window: {away:0.0} presented frames a second against {live:0.0} with the focus");
            Assert.True(away > 0, "nothing was presented behind another window (home's pictures move)");
            Assert.True(back >= 5 * away, $"with the focus back: {back:0.0} presented frames a second against {away:0.0} without");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    private static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
