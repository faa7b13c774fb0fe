#pragma warning disable RS0030 // a real window is driven from outside, in wall-clock time
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using MeadowDash.Desktop.Tests.Journeys;
using MeadowDash.Engine;
using MeadowDash.Game;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// The real game in a real window, worked with the X server's own mouse and key events
/// (xdotool), which go down and up between two frames as a touchpad tap does.
/// </summary>
[Collection("host")]
public sealed class WindowClickTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Where the daily bonus pop-up's close button sits on the canvas, from a headless home screen.</summary>
    private static Vector2 CloseButtonOnCanvas()
    {
        GameArt.RegisterAll();
        using var host = TestLaunch.NewHost(scenes: GameScenes.BuildList());
        host.Start(HomeScene.Name);
        host.RunFor(3f);
        var close = GameObject.Find("CLoseBg_Daily_Popup") ?? throw new InvalidOperationException("no daily bonus close button");
        return UiSystem.CenterOf(close) ?? throw new InvalidOperationException("the close button is not on the canvas");
    }

    [Fact]
    public void A_click_and_a_key_tap_shorter_than_a_frame_both_land()
    {
        if (!DisplayRequirement.Met(output) || !Xdotool.Present(output)) return;
        var centre = CloseButtonOnCanvas();
        Directory.CreateDirectory(_dir);
        var scene = Path.Combine(_dir, "scene.txt");
        var log = Path.Combine(_dir, "meadowdash.log");
        using var turn = WindowTurns.Take();
        using var game = GameProcess.Start(["--data-dir", _dir, "--seconds", "60", "--dump-scene", scene]);

        // home is up once the wheel has started; the startup cover lifts 2.5 s later
        Assert.True(Wait(() => File.Exists(log) && Read(log).Contains("spiner play", StringComparison.Ordinal), 40), "home did not open\n" + game.Output);
        var window = Xdotool.Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        Assert.NotEmpty(window);
        var geometry = Regex.Match(Xdotool.Run("getwindowgeometry", window), @"Geometry: (\d+)x(\d+)");
        Assert.True(geometry.Success, "no window geometry");
        var box = new Letterbox(int.Parse(geometry.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(geometry.Groups[2].Value, CultureInfo.InvariantCulture));
        var at = box.CanvasToWindow(centre);
        Xdotool.Run("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        // the click must come once the cover has lifted: the game says so in its log (a game that
        // does not is given the cover's longest time, 5 s)
        var lifted = Wait(() => Read(log).Contains("Home usable", StringComparison.Ordinal), 5);
        if (lifted) Thread.Sleep(200); // the pop-up's opening tween
        Xdotool.Run("windowraise", window); // over any other test's window
        Thread.Sleep(300);

        Xdotool.Run("click", "1"); // down and up at once
        Thread.Sleep(1500);
        Xdotool.Run("key", "Escape"); // with no pop-up open the back key asks to quit, and again quits
        Thread.Sleep(300);
        Xdotool.Run("key", "Escape");
        Assert.True(game.WaitForExit(30), "the game did not quit on Escape\n" + game.Output);
        output.WriteLine(game.Output);

        var text = Read(log);
        Assert.Contains("quite", text);
        var dump = File.ReadAllLines(scene).Select(l => l.Trim()).ToArray();
        var popup = dump.FirstOrDefault(l => l.StartsWith("Bg_Daily_Popup [", StringComparison.Ordinal));
        Assert.NotNull(popup);
        Assert.StartsWith("Bg_Daily_Popup [inactive]", popup); // closed by the click
    }

    [Fact]
    public void The_window_carries_the_games_icon()
    {
        if (!DisplayRequirement.Met(output) || !Xdotool.Present(output)) return;
        Directory.CreateDirectory(_dir);
        var log = Path.Combine(_dir, "meadowdash.log");
        using var turn = WindowTurns.Take();
        using var game = GameProcess.Start(["--data-dir", _dir, "--seconds", "30"]);
        Assert.True(Wait(() => File.Exists(log) && Read(log).Contains("spiner play", StringComparison.Ordinal), 40), "home did not open\n" + game.Output);
        var window = Xdotool.Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        var property = Xprop(window, "_NET_WM_ICON");
        // width, height, then one ARGB value a pixel, as the window manager reads it
        var m = Regex.Match(property, @"^_NET_WM_ICON\(CARDINAL\) = (\d+), (\d+), (.*)$", RegexOptions.Singleline);
        Assert.True(m.Success, "no icon on the window: " + property);
        Assert.Equal((WindowIcon.Size, WindowIcon.Size), (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        var pixels = m.Groups[3].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(p => uint.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(WindowIcon.Size * WindowIcon.Size, pixels.Length);
        Assert.True(pixels.Distinct().Count() > 50, "the icon is a picture, not a flat colour");
        Assert.Equal(0u, pixels[0] >> 24); // the tile's rounded corner is clear
        Assert.Equal(255u, pixels[(WindowIcon.Size / 2 * WindowIcon.Size) + (WindowIcon.Size / 2)] >> 24); // its middle is not
    }

    /// <summary>
    /// A dash played in a real window with the X server's key events at real times (jumps held
    /// and tapped, a boost, a pause and a resume), at the display's 60 Hz and at a frame cap of
    /// 144, leaves a replay that re-simulates headless frame for frame.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(144)]
    public void A_dash_played_in_a_window_verifies_headless(int frameCap)
    {
        if (!DisplayRequirement.Met(output) || !Xdotool.Present(output)) return;
        Directory.CreateDirectory(_dir);
        var log = Path.Combine(_dir, "meadowdash.log");
        using var turn = WindowTurns.Take();
        using var game = GameProcess.Start(["--data-dir", _dir, "--seconds", "40", "--pref", "HelpSeen=1",
            "--pref", "FrameCap=" + frameCap.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(Wait(() => File.Exists(log) && Read(log).Contains("Home usable", StringComparison.Ordinal), 40), "home did not open\n" + game.Output);
        var window = Xdotool.Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        Xdotool.Run("windowraise", window);
        Xdotool.Run("windowfocus", "--sync", window);
        Thread.Sleep(700); // the daily bonus pop-up opens
        Xdotool.Run("key", "--window", window, "Escape"); // closes it
        Thread.Sleep(700);
        Xdotool.Run("key", "--window", window, "Return"); // "Endless run", where the focus starts
        Thread.Sleep(2500);
        void Hold(string key, int ms)
        {
            Xdotool.Run("keydown", "--window", window, key);
            Thread.Sleep(ms);
            Xdotool.Run("keyup", "--window", window, key);
        }
        Hold("space", 350);
        Thread.Sleep(900);
        Hold("space", 60);
        Thread.Sleep(120);
        Hold("space", 60); // the second jump in the air
        Thread.Sleep(1300);
        Hold("Shift_L", 80);
        Thread.Sleep(1100);
        Xdotool.Run("key", "--window", window, "Escape"); // pause
        Thread.Sleep(900);
        Xdotool.Run("key", "--window", window, "Escape"); // resume
        Thread.Sleep(300);
        Hold("space", 200);
        Thread.Sleep(1500);
        Hold("space", 90);
        Assert.True(game.WaitForExit(60), "the game did not quit after --seconds\n" + game.Output);
        output.WriteLine(game.Output);

        var replays = Directory.GetFiles(Path.Combine(_dir, ReplayKeeper.Folder), "dash-*" + ReplayFile.Extension);
        Assert.NotEmpty(replays);
        var played = replays.Select(ReplayFile.Read).ToList();
        Assert.Contains(played, r => r.Events.Any(e => e.Kind == ReplayEventKind.JumpDown));
        Assert.Contains(played, r => r.Events.Any(e => e.Kind == ReplayEventKind.Pause) && r.Events.Any(e => e.Kind == ReplayEventKind.Resume));
        foreach (var file in replays)
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var code = Launcher.Run(["--verify-replay", file], stdout, stderr);
            output.WriteLine(stdout.ToString() + stderr);
            Assert.True(code == 0, stderr.ToString());
        }
    }

    /// <summary>A window's property as xprop (x11-utils, installed by tools/setup.sh) prints it.</summary>
    private static string Xprop(string window, string name)
    {
        var psi = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // numbers, not the picture xprop draws of an icon by default
        foreach (var a in (string[])["-id", window, "-f", name, "32c", " = $0+\n", name]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xprop did not finish");
        Assert.True(p.ExitCode == 0, "xprop failed: " + err);
        return text.Trim();
    }

    private static string Read(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    private static bool Wait(Func<bool> done, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            Thread.Sleep(100);
        }
        return done();
    }

    /// <summary>The game (MeadowDash.dll beside the tests) in a window of its own.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _p;
        private readonly StringBuilder _out = new();

        private GameProcess(Process p) => _p = p;

        public int Id => _p.Id;

        public string Output
        {
            get
            {
                lock (_out) return _out.ToString();
            }
        }

        public static GameProcess Start(IReadOnlyList<string> args)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll");
            Assert.True(File.Exists(dll), $"missing {dll}");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            var g = new GameProcess(Process.Start(psi)!);
            g._p.OutputDataReceived += (_, e) => g.Append(e.Data);
            g._p.ErrorDataReceived += (_, e) => g.Append(e.Data);
            g._p.BeginOutputReadLine();
            g._p.BeginErrorReadLine();
            return g;
        }

        private void Append(string? line)
        {
            if (line is null) return;
            lock (_out) _out.AppendLine(line);
        }

        public bool WaitForExit(int seconds)
        {
            if (!_p.WaitForExit(seconds * 1000)) return false;
            _p.WaitForExit();
            return true;
        }

        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.Dispose();
        }
    }
}

/// <summary>xdotool, which sends real X input events; tools/setup.sh installs it.</summary>
internal static class Xdotool
{
    /// <summary>
    /// Process.Start throws Win32Exception when the program cannot be started, which counts as not
    /// installed. The test is then skipped, or failed where MEADOWDASH_REQUIRE_DISPLAY is 1, so
    /// that a machine meant to have a display cannot pass by skipping.
    /// </summary>
    public static bool Present(ITestOutputHelper output)
    {
        try
        {
            Run("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            const string why = "xdotool is not installed (tools/setup.sh installs it): window input test skipped";
            if (Environment.GetEnvironmentVariable("MEADOWDASH_REQUIRE_DISPLAY") == "1") Assert.Fail(why + " (MEADOWDASH_REQUIRE_DISPLAY=1)");
            output.WriteLine(why);
            return false;
        }
    }

    /// <summary>
    /// Arguments go through ArgumentList, so they need no quoting. A non-zero exit code fails the
    /// calling test with xdotool's own error text; otherwise its standard output is returned.
    /// </summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {err}");
        return text;
    }
}
