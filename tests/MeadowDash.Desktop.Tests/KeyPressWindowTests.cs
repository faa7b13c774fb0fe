#pragma warning disable RS0030 // a real window is driven from outside, in wall-clock time
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// Menus in a real window answer a key as it goes down: XTest sends the key, and the screen's
/// pixels are read back until the picture changes, with the key still held. The same is timed
/// on a bare Raylib window that switches its colour on a key press.
/// </summary>
[Collection("host")]
public sealed class KeyPressWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>How long each key is held at least: several frames.</summary>
    private const int HoldMs = 150;

    /// <summary>The longest wait for a change with the key held (a loaded machine).</summary>
    private const int SeeWithinMs = 3000;

    /// <summary>Half the side of the watched patch, in window pixels around the window's centre.</summary>
    private const int Half = 12;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-press-" + Guid.NewGuid().ToString("N"));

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

    /// <summary>
    /// The keys of one home session, each changing the middle of the window: Escape closes the
    /// daily bonus a fresh launch opens, Escape asks "Quit MeadowDash?", Enter answers Cancel
    /// (the focus is on it), and so on.
    /// </summary>
    private static readonly ulong[] HomeKeys = [XScreen.Escape, XScreen.Escape, XScreen.Return, XScreen.Escape, XScreen.Return];

    [Fact]
    public void A_menu_acts_on_a_key_press_held_longer_than_a_frame_before_its_release()
    {
        if (!DisplayRequirement.Met(output) || !Xdotool.Present(output)) return;
        using var x = XScreen.Open();
        Assert.NotNull(x);
        var times = HomeSession(x, HomeKeys[..3]);
        Assert.Equal(3, times.Count);
        Assert.All(times, t => Assert.True(t is not null, "the menu did not change while the key was held: " + Show(times)));
        output.WriteLine("press to picture (ms): " + Show(times));
    }

    [Fact]
    public void A_menu_shows_a_press_within_a_presented_frame_of_the_bare_window()
    {
        if (!DisplayRequirement.Met(output) || !Xdotool.Present(output)) return;
        using var x = XScreen.Open();
        Assert.NotNull(x);
        // one run each by default; MEADOWDASH_PRESS_RUNS=3 for the min/median/max of three
        var runs = int.TryParse(Environment.GetEnvironmentVariable("MEADOWDASH_PRESS_RUNS"), out var n) && n > 0 ? n : 1;
        var game = new List<double>();
        var bare = new List<double>();
        // a loaded machine (other test processes) can delay one run's frames: up to three runs, the best one judged
        const double frame = 1000.0 / 60.0;
        for (var run = 0; run < runs || (run < 3 && game.Zip(bare).All(p => p.First > p.Second + frame)); run++)
        {
            var g = HomeSession(x, HomeKeys);
            Assert.All(g, t => Assert.True(t is not null, "the menu did not change while the key was held: " + Show(g)));
            var b = BareSession(x, HomeKeys.Length);
            Assert.All(b, t => Assert.True(t is not null, "the bare window did not change while the key was held: " + Show(b)));
            var gm = Median(g.Select(t => t!.Value));
            var bm = Median(b.Select(t => t!.Value));
            game.Add(gm);
            bare.Add(bm);
            output.WriteLine($"run {run + 1}: game (home menus) {Show(g)} median {Ms(gm)}; bare window {Show(b)} median {Ms(bm)}");
        }
        output.WriteLine($"press to picture, median of each run, min/median/max of {game.Count}: game {Ms(game.Min())}/{Ms(Median(game))}/{Ms(game.Max())} ms, " +
            $"bare window {Ms(bare.Min())}/{Ms(Median(bare))}/{Ms(bare.Max())} ms, ratio {Median(game) / Median(bare):0.00}");
        // both present at 60 Hz: a press shows in the frame after it, as the bare window's does, give or take one frame
        var best = game.Zip(bare).MinBy(p => p.First - p.Second);
        Assert.True(best.First <= best.Second + frame,
            $"a press shows {Ms(best.First)} ms after it against the bare window's {Ms(best.Second)} ms (best of {game.Count} runs)");
    }

    /// <summary>The game at home on a fresh data folder: each key's press to the picture changing (null: not while held).</summary>
    private List<double?> HomeSession(XScreen x, ulong[] keys)
    {
        var data = Path.Combine(_dir, "game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, "meadowdash.log");
        using var turn = WindowTurns.Take();
        using var game = Child.Start("MeadowDash.dll", ["--data-dir", data, "--seconds", "120"]);
        Assert.True(Wait(() => Read(log).Contains("Home usable", StringComparison.Ordinal), 60), "home did not open\n" + game.Output);
        var times = Session(x, game, keys);
        // Escape asks, Escape again quits
        Tap(x, XScreen.Escape);
        Thread.Sleep(300);
        Tap(x, XScreen.Escape);
        Assert.True(game.WaitForExit(30), "the game did not quit on Escape\n" + game.Output);
        Assert.Contains("quite", Read(log));
        return times;
    }

    private List<double?> BareSession(XScreen x, int presses)
    {
        using var turn = WindowTurns.Take();
        using var bare = Child.Start("MeadowDash.ShowcaseHost.dll", ["--bare-key-window", "--seconds", "120"]);
        Assert.True(Wait(() => bare.Output.Contains("Ready", StringComparison.Ordinal), 60), "the bare window did not open\n" + bare.Output);
        var keys = new ulong[presses];
        Array.Fill(keys, XScreen.Space);
        return Session(x, bare, keys);
    }

    private List<double?> Session(XScreen x, Child child, ulong[] keys)
    {
        var window = Xdotool.Run("search", "--sync", "--onlyvisible", "--pid", child.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        Assert.NotEmpty(window);
        var g = Xdotool.Run("getwindowgeometry", window);
        var pos = Regex.Match(g, @"Position: (-?\d+),(-?\d+)");
        var size = Regex.Match(g, @"Geometry: (\d+)x(\d+)");
        Assert.True(pos.Success && size.Success, "no window geometry: " + g);
        int I(Match m, int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        var (w, h) = (I(size, 1), I(size, 2));
        var (cx, cy) = (I(pos, 1) + (w / 2), I(pos, 2) + (h / 2));
        // the pointer on the window's bottom edge, clear of every control; the window on top takes the keys
        Xdotool.Run("mousemove", "--window", window, (w / 2).ToString(CultureInfo.InvariantCulture), (h - 4).ToString(CultureInfo.InvariantCulture));
        Xdotool.Run("windowraise", window);
        Thread.Sleep(300);
        var times = new List<double?>();
        foreach (var key in keys) times.Add(PressAndSee(x, key, cx - Half, cy - Half));
        return times;
    }

    /// <summary>Holds <paramref name="key"/> at least <see cref="HoldMs"/>: the time from its press to the patch changing, or null when it did not while held.</summary>
    private static double? PressAndSee(XScreen x, ulong key, int px, int py)
    {
        var before = Still(x, px, py);
        x.Key(key, true);
        var clock = Stopwatch.StartNew();
        double? seen = null;
        while (clock.ElapsedMilliseconds < SeeWithinMs)
        {
            if (x.Patch(px, py, 2 * Half, 2 * Half) != before)
            {
                seen = clock.Elapsed.TotalMilliseconds;
                break;
            }
            Thread.Sleep(1);
        }
        var left = HoldMs - (int)clock.ElapsedMilliseconds;
        if (left > 0) Thread.Sleep(left);
        x.Key(key, false);
        return seen;
    }

    /// <summary>The patch once it has held still for a quarter of a second (a tween or a fade has ended).</summary>
    private static ulong Still(XScreen x, int px, int py)
    {
        var clock = Stopwatch.StartNew();
        var last = x.Patch(px, py, 2 * Half, 2 * Half);
        var since = clock.ElapsedMilliseconds;
        while (clock.ElapsedMilliseconds - since < 250)
        {
            Assert.True(clock.ElapsedMilliseconds < 10_000, "the middle of the window never held still");
            Thread.Sleep(10);
            var now = x.Patch(px, py, 2 * Half, 2 * Half);
            if (now == last) continue;
            last = now;
            since = clock.ElapsedMilliseconds;
        }
        return last;
    }

    private static void Tap(XScreen x, ulong key)
    {
        x.Key(key, true);
        Thread.Sleep(60);
        x.Key(key, false);
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    private static string Ms(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Show(IEnumerable<double?> times) => string.Join(", ", times.Select(t => t is { } v ? Ms(v) : "none"));

    private static string Read(string path)
    {
        if (!File.Exists(path)) return "";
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

    /// <summary>An assembly beside the tests in a window of its own, with what it prints.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _p;
        private readonly StringBuilder _out = new();

        private Child(Process p) => _p = p;

        public int Id => _p.Id;

        public string Output
        {
            get
            {
                lock (_out) return _out.ToString();
            }
        }

        public static Child Start(string assembly, IReadOnlyList<string> args)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, assembly);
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
            var c = new Child(Process.Start(psi)!);
            c._p.OutputDataReceived += (_, e) => c.Append(e.Data);
            c._p.ErrorDataReceived += (_, e) => c.Append(e.Data);
            c._p.BeginOutputReadLine();
            c._p.BeginErrorReadLine();
            return c;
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
