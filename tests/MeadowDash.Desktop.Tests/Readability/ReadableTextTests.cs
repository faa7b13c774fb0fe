using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Readability;

/// <summary>
/// Every screen of the game in a real window, measured: each text the frame drew (found in the
/// game's text report, not listed here) must be drawn at least 12 px tall (the font's em height
/// in window pixels) and stand out from what is behind it by a contrast ratio of at least 4.5:1
/// in the screenshot of that frame; and none may run into a control it does not belong to, or lie
/// under the focus ring such a control draws (<see cref="LayoutCheck"/>), at 1280x720 and 1280x800,
/// with the normal and the large text size.
/// </summary>
public sealed class ReadableTextTests(ScreenShots shots, ITestOutputHelper output) : IClassFixture<ScreenShots>
{
    public const float MinPixels = 12f;
    public const double MinContrast = 4.5;

    [Fact]
    public void Every_screen_at_1280x720_draws_its_texts_large_and_clear_enough()
    {
        if (!Ready()) return;
        var all = shots["loading"].Measure().Concat(shots["home"].Measure()).Concat(shots["first-run"].Measure()).Concat(shots["run"].Measure()).Concat(shots["level-fail"].Measure())
            .Concat(shots["level-complete"].Measure()).ToList();
        AssertReadable(all, ["loading", "daily", "home", "settings:Canvas_Setting", "consent:ConsentForm", "reward:Reward_Popup",
            "wardrobe:SkinShop", "not-enough-coins:Canvas_Not_enough_coin", "trails:ParticleShop", "worlds:WorldShop",
            "level-map:LEVEL_SELECTION", "wheel:SpinnerHolder", "wheel-win:winpop", "first-run", "hud:HUD", "pause:PausePanel", "continue:Savegamepopup",
            "dash-over:gameoverpanel", "level-hud:LevelLabel", "level-failed:gameoverpanel", "level-end:levelPanel"]);
    }

    [Fact]
    public void At_1280x800_texts_stay_readable_and_the_picture_fills_the_window()
    {
        if (!Ready()) return;
        var all = shots["tall-home"].Measure().Concat(shots["tall-run"].Measure()).ToList();
        AssertReadable(all, ["home", "settings:Canvas_Setting", "hud:HUD", "pause:PausePanel"]);
        foreach (var (play, label) in new[] { ("tall-home", "home"), ("tall-run", "hud") })
        {
            var shot = RasterImage.DecodePng(File.ReadAllBytes(shots[play].Shot(label)))!;
            Assert.Equal((1280, 800), (shot.Width, shot.Height));
            foreach (var y in (int[])[1, 40, 760, 798])
                Assert.False(Black(shot, y), $"{play} {label}: row {y} is a black bar");
        }
    }

    [Fact]
    public void Large_text_draws_every_text_bigger_and_keeps_it_inside_its_rect()
    {
        if (!Ready()) return;
        var normal = shots["home"].Measure(); // the same screens with normal text
        var large = shots["large-home"].Measure();
        AssertReadable(large, ["daily:Bg_Daily_Popup", "home", "settings:Canvas_Setting", "wardrobe:SkinShop", "level-map:LEVEL_SELECTION"]);
        var grown = 0;
        foreach (var l in large)
        {
            var n = normal.FirstOrDefault(m => m.Path == l.Path && m.Text == l.Text && m.Screen.StartsWith(l.Screen.Split(' ')[0] + " ", StringComparison.Ordinal));
            if (n is null) continue;
            Assert.True(l.Pixels >= n.Pixels - 0.01f, $"{l.Path}: large text {l.Pixels} px is smaller than normal {n.Pixels} px");
            if (l.Pixels > n.Pixels * 1.2f) grown++;
            // a text that fitted its rect at the normal size still fits (it shrinks back toward the normal size when needed)
            if (n.Width <= n.RectWidth + 1f)
                Assert.True(l.Width <= l.RectWidth + 1f, $"{l.Path} \"{l.Text}\": {l.Width:0} px wide in a rect of {l.RectWidth:0} px");
            if (n.Height <= n.RectHeight + 1f)
                Assert.True(l.Height <= l.RectHeight + 1f, $"{l.Path} \"{l.Text}\": {l.Height:0} px tall in a rect of {l.RectHeight:0} px");
        }
        Assert.True(grown >= 8, $"only {grown} texts grew by a fifth or more with the large text size");
    }

    /// <summary>Every screen's labels, each window size and text size: what the screen scripts dump.</summary>
    private static readonly string[] Screens =
    [
        "loading", "daily", "home", "settings", "controls", "consent", "reward", "wardrobe", "not-enough-coins", "trails", "worlds",
        "level-map", "name-entry", "help", "quit-question", "wheel", "wheel-win", "wheel-timer", "home-after-spin", "first-run",
        "hud", "pause", "continue", "dash-over", "level-hud", "level-failed", "level-end-a", "level-end-b", "level-end-c",
    ];

    [Fact]
    public void No_text_runs_into_a_control_or_lies_under_its_focus_ring_on_any_screen_at_either_size_or_text_size()
    {
        if (!Ready()) return;
        var faults = new List<string>();
        var checkedControls = 0;
        foreach (var (prefix, height, large) in ScreenShots.Variants)
        {
            var labels = new HashSet<string>();
            foreach (var play in shots.All.Where(p => p.Variant == prefix))
            {
                Assert.True(play.Result is { ExitCode: 0 }, $"{play.Name}: exit code {play.Result?.ExitCode}\n{play.Result?.Output}\n{play.Result?.Errors}");
                foreach (var (label, report) in play.Reports())
                {
                    labels.Add(label);
                    var screen = $"{label} 1280x{height}{(large ? " large text" : "")}";
                    faults.AddRange(LayoutCheck.Faults(screen, report, out var controls));
                    checkedControls += controls;
                }
            }
            foreach (var s in Screens) Assert.True(labels.Contains(s), $"'{s}' was not shown at 1280x{height}{(large ? " with large text" : "")}");
        }
        output.WriteLine($"{checkedControls} controls held against the texts of their screens");
        Assert.True(checkedControls > 400, $"only {checkedControls} controls were found on the screens");
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private bool Ready()
    {
        if (!DisplayRequirement.Met(output)) return false;
        Assert.True(shots.Available);
        return true;
    }

    private static bool Black(RasterImage shot, int y)
    {
        for (var x = 0; x < shot.Width; x += 7)
        {
            var (r, g, b, _) = shot[x, y];
            if (r + g + b > 24) return false;
        }
        return true;
    }

    private void AssertReadable(List<MeasuredText> all, string[] screens)
    {
        var faults = new StringBuilder();
        foreach (var screen in all.GroupBy(m => m.Screen))
        {
            var shown = screen.Where(m => m.Visible).ToList();
            var smallest = shown.MinBy(m => m.Pixels);
            var faintest = shown.MinBy(m => m.Contrast);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{screen.Key}: {shown.Count} texts; smallest {smallest?.Pixels:0.#} px ({smallest?.Path}); lowest contrast {faintest?.Contrast:0.00}:1 ({faintest?.Path})"));
            foreach (var m in shown)
            {
                if (m.Pixels < MinPixels - 0.01f) faults.AppendLine(string.Create(CultureInfo.InvariantCulture, $"too small ({MinPixels} px at least): {m}"));
                if (m.Contrast < MinContrast) faults.AppendLine(string.Create(CultureInfo.InvariantCulture, $"too faint ({MinContrast}:1 at least): {m}"));
            }
        }
        // each screen was reached: its texts were measured, among them one of the object that makes it that screen
        foreach (var s in screens)
        {
            var (label, part) = s.Contains(':', StringComparison.Ordinal) ? (s[..s.IndexOf(':')], s[(s.IndexOf(':') + 1)..]) : (s, "");
            Assert.True(all.Any(m => m.Screen.StartsWith(label, StringComparison.Ordinal) && m.Visible && m.Path.Contains(part, StringComparison.Ordinal)),
                $"no text of '{part}' measured on '{label}'");
        }
        output.WriteLine(faults.ToString());
        Assert.True(faults.Length == 0, faults.ToString());
    }
}
