/*
 * Runs the showcase scene, the game or the audio check in a child process and judges it by what it
 * leaves behind: exit code, printed text, screenshots, cached art and saved window settings. Shoot
 * is the shared way to a showcase picture; it also keeps the printed output in _lastOutput for
 * tests that need a figure from it. Pixel checks start from the ShowcaseLayout constants, go
 * through a Letterbox to window pixels and end in Near. Tests that need a window return early when
 * DisplayRequirement.Met says no; those about a missing display, bad arguments, help and audio run
 * without asking.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.ShowcaseHost;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>Opens the real window on the showcase scene (in a child process) and checks the picture it drew.</summary>
public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// New for each test case, as xUnit creates an instance per case; cache, settings and pictures
    /// therefore start empty every time.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Standard output of the latest Shoot, empty before the first;
    /// Fullscreen_covers_the_whole_monitor reads the monitor's size from it.
    /// </summary>
    private string _lastOutput = "";

    public void Dispose()
    {
        // Tests that return early, or pass the child no path, leave no folder to delete, and
        // deleting a missing one throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Runs a few frames of the showcase and returns the picture, failing on a non-zero exit, a
    /// missing file or one that does not decode. The cache folder is the same for every call within
    /// a test, so a second call finds the art of the first.
    /// </summary>
    private RasterImage Shoot(params string[] extra)
    {
        var png = Path.Combine(_dir, "shot.png");
        var r = ShowcaseProcess.Run(["--showcase", "--frames", "5", "--screenshot", png, "--cache", Path.Combine(_dir, "cache"), .. extra]);
        output.WriteLine(r.Output + r.Errors);
        _lastOutput = r.Output;
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        Assert.True(File.Exists(png), "no screenshot written");
        return RasterImage.DecodePng(File.ReadAllBytes(png)) ?? throw new InvalidOperationException("screenshot is not a PNG");
    }

    [Theory]
    [InlineData(1280, 720)] // exactly 16:9
    [InlineData(1000, 800)] // taller: bars above and below
    [InlineData(1400, 600)] // wider: bars left and right
    public void The_showcase_draws_sprites_text_and_fills_where_they_belong(int w, int h)
    {
        if (!DisplayRequirement.Met(output)) return;
        var shot = Shoot("--size", $"{w}x{h}");
        Assert.Equal((w, h), (shot.Width, shot.Height));
        // Built from the window size alone, so the expected places are worked out here and not
        // taken from the child.
        var box = new Letterbox(w, h);

        // the big star's body is its own gold
        var star = box.CanvasToWindow(WorldToCanvas(ShowcaseLayout.StarPosition, box));
        // The star is placed in world units and so passed through WorldToCanvas first; the parts
        // checked below are laid out on the canvas and need just the letterbox.
        AssertColour(shot, star, ShowcaseLayout.StarColor, 24, "star");

        // the title's rectangle holds white letters on the ribbon
        var (letters, ribbon) = (0, 0);
        // The area is inset by 120 units left and right and 20 above and below, which keeps the
        // ribbon's ends and edges out of the counts.
        ForEachPixel(shot, box, ShowcaseLayout.TitleAt + new Vector2(120f, 20f), ShowcaseLayout.TitleSize - new Vector2(240f, 40f), c =>
        {
            // A pixel counts once at most, and one blended halfway between letter and ribbon may
            // count as neither.
            if (Near(c, Color.white, 60)) letters++;
            else if (Near(c, ShowcaseLayout.TitleBack, 30)) ribbon++;
        });
        // Text covers an area, so the limit goes with the square of the scale: at 0.5 more than 50
        // pixels are needed.
        Assert.True(letters > 200 * box.Scale * box.Scale, $"only {letters} text pixels in the title");
        // A solid white block would pass the count above; it fails here, because hardly any ribbon
        // would be left.
        Assert.True(ribbon > letters, "the ribbon shows between the letters");

        // the bar is filled to half: green on the left, the track on the right
        var mid = ShowcaseLayout.FillAt.Y + ShowcaseLayout.FillSize.Y * 0.6f;
        // The samples stop at 0.45 and start again at 0.55, which keeps them clear of the edge at
        // one half, where colours may blend.
        foreach (var f in (float[])[0.1f, 0.25f, 0.45f])
            AssertColour(shot, box.CanvasToWindow(new Vector2(ShowcaseLayout.FillAt.X + ShowcaseLayout.FillSize.X * f, mid)), ShowcaseLayout.FillColor,
                20, $"filled part at {f}");
        foreach (var f in (float[])[0.55f, 0.75f, 0.9f])
            AssertColour(shot, box.CanvasToWindow(new Vector2(ShowcaseLayout.FillAt.X + ShowcaseLayout.FillSize.X * f, mid)), ShowcaseLayout.FillTrack,
                20, $"empty part at {f}");

        // the star filled three quarters round from the top, clockwise: the top-left quarter is only faint
        var r0 = ShowcaseLayout.RadialAt;
        // Turns places in the 200-unit picture into canvas units: a size of 300 gives 1.5, so
        // (120, 110) lands at (180, 165).
        var rs = ShowcaseLayout.RadialSize / 200f; // the star picture is 200×200
        // The picture's centre is (100, 100). Clockwise from the top, (120, 110) lies in the
        // second quarter, which is filled, and (80, 90) in the last, which is not.
        AssertColour(shot, box.CanvasToWindow(r0 + new Vector2(120f, 110f) * rs), ShowcaseLayout.StarColor, 24, "filled quarter of the radial star");
        var faint = box.CanvasToWindow(r0 + new Vector2(80f, 90f) * rs);
        // Checks just that the full colour is absent, so how faint the unfilled part looks may
        // change freely.
        Assert.False(Near(shot[(int)faint.X, (int)faint.Y], ShowcaseLayout.StarColor, 40), "the unfilled quarter is drawn in full");

        // the button face
        AssertColour(shot, box.CanvasToWindow(ShowcaseLayout.ButtonAt + new Vector2(30f, 20f)), ShowcaseLayout.ButtonColor, 20, "button");

        // the bars are black, the canvas is not
        if (box.Y >= 2f) AssertColour(shot, new Vector2(w / 2f, box.Y / 2f), Color.black, 2, "top bar");
        // The sample is the middle of the bar: with a width of 2 it falls in column 1, still
        // inside. A thinner bar, or none, is not sampled.
        if (box.X >= 2f) AssertColour(shot, new Vector2(box.X / 2f, h / 2f), Color.black, 2, "left bar");
    }

    [Fact]
    public void Fullscreen_covers_the_whole_monitor()
    {
        if (!DisplayRequirement.Met(output)) return;
        var shot = Shoot("--fullscreen", "--stats");
        // The child reports the monitor it used, so the test holds on a screen of any size.
        var m = Regex.Match(_lastOutput, @"monitor (\d+)x(\d+)");
        Assert.True(m.Success, "no stats line");
        var monitor = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(monitor, (shot.Width, shot.Height));
    }

    [Fact]
    public void Drawing_allocates_nothing_once_warmed_up()
    {
        if (!DisplayRequirement.Met(output)) return;
        // a loaded machine runs two game frames in some presented ones: room for 25 measured frames
        var frames = RunStats.WarmUpFrames + 60;
        var r = ShowcaseProcess.Run(["--showcase", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--crowd", "200", "--stats", "--size", "640x360"]);
        output.WriteLine(r.Output + r.Errors);
        Assert.Equal(0, r.ExitCode);
        // Takes two figures from the stats line: "(0 drawing) over 40 frames" gives 0 and 40.
        var m = Regex.Match(r.Output, @"\(([0-9.]+) drawing\) over (\d+) frames");
        Assert.True(m.Success, "no stats line");
        // Without this floor, a run with hardly any measured frames could show zero and prove
        // little.
        Assert.True(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) >= 25, "the run was too short to measure");
        // Compared as text, so a small average such as 0.4 fails too.
        Assert.Equal("0", m.Groups[1].Value);
    }

    [Fact]
    public void Size_and_place_are_remembered_and_bad_ones_fall_back()
    {
        if (!DisplayRequirement.Met(output)) return;
        var config = Path.Combine(_dir, "config");
        var png = Path.Combine(_dir, "remembered.png");
        // No size is given and nothing is saved yet, so this run opens at the default size and
        // stores it on the way out.
        var first = ShowcaseProcess.Run(["--showcase", "--frames", "2", "--config", config]);
        Assert.Equal(0, first.ExitCode);
        var saved = WindowSettings.Load(config);
        Assert.NotNull(saved);
        Assert.Equal((1280, 720, false), (saved.Width, saved.Height, saved.Fullscreen));

        // Differs from the default in both width and height, so a picture of 900 by 600 can come
        // only from the saved file.
        new WindowSettings { Width = 900, Height = 600, X = 40, Y = 30, Monitor = 0 }.Save(config);
        Assert.Equal(0, ShowcaseProcess.Run(["--showcase", "--frames", "2", "--config", config, "--screenshot", png]).ExitCode);
        var shot = RasterImage.DecodePng(File.ReadAllBytes(png))!;
        Assert.Equal((900, 600), (shot.Width, shot.Height));

        // Saved afresh because a run stores its own settings. The values match the previous ones
        // except the monitor, so the return to 1280 by 720 must be due to that.
        new WindowSettings { Width = 900, Height = 600, X = 40, Y = 30, Monitor = 7 }.Save(config); // that monitor is gone
        Assert.Equal(0, ShowcaseProcess.Run(["--showcase", "--frames", "2", "--config", config, "--screenshot", png]).ExitCode);
        shot = RasterImage.DecodePng(File.ReadAllBytes(png))!;
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }

    [Fact]
    public void Rasterised_art_is_reused_from_the_cache_folder()
    {
        if (!DisplayRequirement.Met(output)) return;
        var cache = Path.Combine(_dir, "cache");
        Shoot();
        // Name and write time together show reuse: art drawn again would carry a later time, and
        // art under a new name would lengthen the list.
        var files = Directory.GetFiles(Path.Combine(cache, "art"), "*.png").Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray();
        Assert.NotEmpty(files);
        Shoot();
        var again = Directory.GetFiles(Path.Combine(cache, "art"), "*.png").Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray();
        // Both lists are sorted by path, since GetFiles promises no order.
        Assert.Equal(files.OrderBy(x => x.f), again.OrderBy(x => x.f));
    }

    [Fact]
    public void The_game_saves_its_screenshot_as_a_png()
    {
        if (!DisplayRequirement.Met(output)) return;
        // The shots folder does not exist yet, so the game has to create it before it can save.
        var png = Path.Combine(_dir, "shots", "home.png");
        var r = ShowcaseProcess.RunGame(["--data-dir", Path.Combine(_dir, "data"), "--seconds", "0.5", "--screenshot", png]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var shot = RasterImage.DecodePng(File.ReadAllBytes(png)) ?? throw new InvalidOperationException("screenshot is not a PNG");
        Assert.True(shot.Width > 0 && shot.Height > 0);
        Assert.Contains("Screenshot: " + png, r.Output);
    }

    [Theory]
    [InlineData("folder", "cannot write")] // the path names a folder (a non-writable folder fails alike, but root writes anywhere)
    [InlineData("file.txt/shot.png", "cannot create the folder for")] // its folder would be inside a file
    public void A_screenshot_that_cannot_be_saved_fails_the_game_with_1_and_says_why(string target, string why)
    {
        if (!DisplayRequirement.Met(output)) return;
        // Both obstacles are set up for both cases; each case runs into the one that its target
        // names.
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        File.WriteAllText(Path.Combine(_dir, "file.txt"), "");
        var png = Path.Combine(_dir, target);
        var r = ShowcaseProcess.RunGame(["--data-dir", Path.Combine(_dir, "data"), "--seconds", "0.5", "--screenshot", png]);
        output.WriteLine(r.Output + r.Errors);
        Assert.Equal(1, r.ExitCode);
        // Leaving off the first letter matches "Screenshot" and "screenshot" alike, so a second
        // report in other words would be counted and fail the Single below.
        var lines = r.Errors.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.Contains("creenshot")).ToArray();
        var line = Assert.Single(lines);
        Assert.StartsWith($"ERROR Screenshot: {why} {png}: ", line);
        Assert.True(line.Length > $"ERROR Screenshot: {why} {png}: ".Length, "the reason is missing");
    }

    [Theory]
    [InlineData(null)] // no DISPLAY at all
    [InlineData(":987")] // a display nobody serves
    public void Without_a_display_it_says_so_and_exits_with_1(string? display)
    {
        // WAYLAND_DISPLAY is cleared in both cases, or a window might still open through Wayland.
        // No display is needed here, so DisplayRequirement is not asked.
        var r = ShowcaseProcess.Run(["--showcase", "--seconds", "1"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        output.WriteLine(r.Output + r.Errors);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.Errors);
    }

    [Fact]
    public void Bad_arguments_exit_with_2()
    {
        // The value has a width but no height, while the option takes WxH. Code 2 sets a wrong
        // command line apart from a start that failed, which gives 1.
        var r = ShowcaseProcess.Run(["--showcase", "--size", "12"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--size", r.Errors);
    }

    [Fact]
    public void Help_lists_the_showcase_options_and_opens_no_window()
    {
        // With both display variables cleared, an attempt to open a window would fail and the exit
        // code would not be 0.
        var r = ShowcaseProcess.Run(["--showcase", "--help"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        foreach (var text in new[] { "--size <WxH>", "--crowd <N>", "--cache <DIR>", "--stats", "Exit codes:" })
            Assert.Contains(text, r.Output);
        Assert.DoesNotContain("--showcase", r.Output); // the entry point's own switch
    }

    [Fact]
    public void Audio_plays_loops_and_stops_through_the_device()
    {
        // ALSA's null device stands in for a sound card: a private HOME carries the setting
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // ALSA reads .asoundrc from HOME; its null type accepts sound and discards it, so playback
        // runs without hardware.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var r = ShowcaseProcess.Run(["--audio-check"], new Dictionary<string, string?> { ["HOME"] = home });
        output.WriteLine(r.Output + r.Errors);
        // Must come before the other checks, which make sense only when a device was opened.
        if (HasLine(r.Output, "silent"))
        {
            output.WriteLine("no audio device could be opened, not even ALSA's null device: nothing to check");
            return;
        }
        Assert.DoesNotContain("FAIL", r.Output);
        Assert.Equal(0, r.ExitCode);
        // Counts the lines that start with "ok ", for which ^ needs Multiline. A run that ended
        // early without printing FAIL would otherwise pass.
        Assert.True(Regex.Matches(r.Output, "^ok ", RegexOptions.Multiline).Count >= 6, "checks missing");
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once()
    {
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // Points ALSA at card 99, which a machine is not expected to have; the PULSE_SERVER value
        // below likewise leads to a socket that does not exist.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var r = ShowcaseProcess.Run(["--audio-check"], new Dictionary<string, string?> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:/nonexistent" });
        output.WriteLine(r.Output + r.Errors);
        if (!HasLine(r.Output, "silent"))
        {
            output.WriteLine("a sound server answered anyway: nothing to check");
            return;
        }
        Assert.Equal(0, r.ExitCode);
        // The pattern spans a whole line, and Single fails when the message is missing or
        // repeated.
        Assert.Single(Regex.Matches(r.Output, "^Audio: no audio device, running silent$", RegexOptions.Multiline));
    }

    /// <summary>
    /// The whole line must match: "Audio: no audio device, running silent" does not count as the
    /// line "silent". A carriage return at the end is ignored.
    /// </summary>
    private static bool HasLine(string text, string line) =>
        text.Split('\n').Any(l => l.TrimEnd('\r') == line);

    /// <summary>Where the showcase camera puts a world point on the canvas of <paramref name="box"/> (taller than 16:9 shows more above and below).</summary>
    private static Vector2 WorldToCanvas(Vector2 world, in Letterbox box)
    {
        // Half the world height in view grows with the canvas: one 1.25 times the standard height
        // shows 1.25 times as much, so things keep their size on it. The half width then follows
        // from the canvas's proportions.
        var halfH = ShowcaseLayout.CameraHalfHeight * box.CanvasHeight / DrawList.CanvasHeight;
        var halfW = halfH * box.CanvasWidth / box.CanvasHeight;
        var c = ShowcaseLayout.CameraCenter;
        // Brings each axis from -1..1 to 0..1 and then to canvas units. World y points up and
        // canvas y down, hence the 1 minus: the camera's centre lands mid-canvas, and a point
        // halfH above it at y = 0.
        return new Vector2(((world.X - c.X) / halfW + 1f) * 0.5f * box.CanvasWidth, (1f - (world.Y - c.Y) / halfH) * 0.5f * box.CanvasHeight);
    }

    /// <summary>
    /// Each of red, green and blue may be off by the tolerance on its own; alpha is ignored.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    private static void AssertColour(RasterImage shot, Vector2 window, Color expected, int tolerance, string what)
    {
        // The cast drops the fraction, so (640.9, 360.2) reads pixel (640, 360); the position must
        // lie within the picture.
        var p = shot[(int)window.X, (int)window.Y];
        Assert.True(Near(p, expected, tolerance), $"{what} at ({(int)window.X},{(int)window.Y}) is {p}, expected {expected.ToBytes()}");
    }

    /// <summary>
    /// Visits pixels row by row, leaving out the right and bottom ends: from 10.7 to 20.2 it covers
    /// 10 to 19. An area of no size visits nothing.
    /// </summary>
    private static void ForEachPixel(RasterImage shot, Letterbox box, Vector2 canvasAt, Vector2 canvasSize, Action<(byte R, byte G, byte B, byte A)> visit)
    {
        var a = box.CanvasToWindow(canvasAt);
        var b = box.CanvasToWindow(canvasAt + canvasSize);
        for (var y = (int)a.Y; y < (int)b.Y; y++)
            for (var x = (int)a.X; x < (int)b.X; x++)
                visit(shot[x, y]);
    }
}
