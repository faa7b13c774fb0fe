using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// In a real window only the worlds on screen keep their sky and hills: the home screen's and
/// the one the runs take place in. Another world chosen in the shop is made then, shown in the
/// next run, and the one it replaced is let go.
/// </summary>
public sealed partial class WorldArtWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-worldart-" + Guid.NewGuid().ToString("N"));

    private static readonly string[] Layers = ["sky", "hills-far", "hills-near"];

    /// <summary>The shops' larger pictures: the wardrobe's stage (2), the trails (5), the worlds' previews and platforms (8).</summary>
    private static readonly string[] ShopPictures =
    [
        "stage-sky", "pedestal", "trail-sparkles", "trail-hearts", "trail-rainbow", "trail-flames", "trail-snowflakes",
        "world-meadow", "world-desert", "world-snow", "world-night", "platform-meadow", "platform-desert", "platform-snow", "platform-night",
    ];

    /// <summary>Left at loading: the track's pictures, the run's six buttons and lives, four "ui/" pictures no screen draws and the shops'.</summary>
    private static readonly int RunPictures =
        Directory.GetFiles(MeadowDash.Game.GameContent.File("art/track"), "*.svg").Length + 6 + 4 + ShopPictures.Length;

    private static readonly string[] RunOnly = ["ui/life-in", "ui/life-out", "ui/pause", "ui/jump", "ui/jump-pressed", "ui/boost"];

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [GeneratedRegex(@"^Art: \d+ picture\(s\) prepared, (\d+) left until wanted$", RegexOptions.Multiline)]
    private static partial Regex Prepared();

    private static int Count(string log, string line) => Regex.Matches(log, "^" + Regex.Escape(line) + "$", RegexOptions.Multiline).Count;

    private static int LeftUntilWanted(string log)
    {
        var m = Prepared().Matches(log);
        Assert.True(m.Count == 1, "expected one line saying what the loading screen prepared:\n" + log);
        return int.Parse(m[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private ShowcaseProcess.Result Play(string name, string script, params string[] extra)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(file, script);
        var r = ShowcaseProcess.RunGame([.. extra, "--data-dir", Path.Combine(_dir, "data"), "--script", file]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}\n{r.Output}");
        return r;
    }

    [Fact]
    public void A_picture_not_wanted_is_made_when_wanted_and_freed_only_once_no_frame_draws_it()
    {
        if (!DisplayRequirement.Met(output)) return;
        var r = ShowcaseProcess.Run(["--wants-check", Path.Combine(_dir, "cache")]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Contains("prepared: shown=1 later=0", r.Output, StringComparison.Ordinal);
        Assert.Contains("wanted: shown=1 later=1", r.Output, StringComparison.Ordinal);
        Assert.Contains("drawn: shown=1 later=1", r.Output, StringComparison.Ordinal);
        Assert.Contains("remade 0 times while drawn", r.Output, StringComparison.Ordinal);
        Assert.Contains("hidden: shown=0 later=1", r.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_worlds_on_screen_keep_their_pictures_and_a_chosen_world_shows_in_the_next_run()
    {
        if (!DisplayRequirement.Met(output)) return;
        var dump = Path.Combine(_dir, "run.txt");
        var first = Play("choose", """
            2.7 click CLoseBg_Daily_Popup
            3.0 click OpenObjectWorldShop
            3.3 click Buy_bg2
            4.5 click Buy_bg1
            5.5 click CloseObjectWorldShop
            5.8 click PlayGame
            7.5 quit
            """, "--pref", "Total Coin=5000", "--dump-scene", dump);
        var log = first.Output;
        // a fresh start: the home meadow's three pictures, the other three worlds' nine left (and the run's)
        Assert.Equal(9 + RunPictures, LeftUntilWanted(log));
        foreach (var layer in Layers)
        {
            // the snow world was made when chosen, or dropped while being made; let go either way
            Assert.Equal(Count(log, $"Art: 'scenery/snow-{layer}' ready"), Count(log, $"Art: 'scenery/snow-{layer}' released"));
            Assert.Equal(1, Count(log, $"Art: 'scenery/desert-{layer}' ready"));
            Assert.Equal(0, Count(log, $"Art: 'scenery/desert-{layer}' released"));
            Assert.Equal(0, Count(log, $"Art: 'scenery/meadow-{layer}' released")); // the home screen shows it
            Assert.Equal(0, Count(log, $"Art: 'scenery/night-{layer}' ready"));
        }
        Assert.DoesNotContain("drawn while not wanted", log, StringComparison.Ordinal);
        var lines = File.ReadAllLines(dump).Select(l => l.Trim()).ToArray();
        Assert.StartsWith("scene Gameplay", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("Backdrop desert [active]", StringComparison.Ordinal));

        // the next launch prepares the chosen world with the home screen's, and nothing else
        var next = Play("again", "3 quit\n");
        Assert.Equal(6 + RunPictures, LeftUntilWanted(next.Output));
        Assert.DoesNotContain("Art: 'scenery/", next.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_run_pictures_are_made_with_the_first_run_and_kept_after_it()
    {
        if (!DisplayRequirement.Met(output)) return;
        var dump = Path.Combine(_dir, "run.txt");
        var r = Play("runs", """
            2.7 click CLoseBg_Daily_Popup
            3.5 click PlayGame
            5.0 click GotIt
            5.3 click PauseGame
            5.8 click Menu
            8.0 quit
            """, "--dump-scene", dump);
        var log = r.Output;
        Assert.Equal(9 + RunPictures, LeftUntilWanted(log)); // not made for the home screen
        var track = Directory.GetFiles(MeadowDash.Game.GameContent.File("art/track"), "*.svg")
            .Select(f => "track/" + Path.GetFileNameWithoutExtension(f));
        foreach (var name in track.Concat(RunOnly))
        {
            // made once, in the background during the run's switch, and kept back at home
            Assert.Equal(1, Count(log, $"Art: '{name}' ready"));
            Assert.Equal(0, Count(log, $"Art: '{name}' released"));
        }
        Assert.DoesNotContain("drawn while not wanted", log, StringComparison.Ordinal);
        Assert.StartsWith("scene Home", File.ReadAllLines(dump)[0].Trim());
    }

    [Fact]
    public void A_shop_makes_its_pictures_as_it_first_opens_keeps_them_at_home_and_lets_them_go_for_a_run()
    {
        if (!DisplayRequirement.Met(output)) return;
        var r = Play("shops", """
            2.7 click CLoseBg_Daily_Popup
            3.2 click OpenObjectWorldShop
            3.8 click CloseObjectWorldShop
            4.1 click OpenObjectWorldShop
            4.6 click CloseObjectWorldShop
            4.9 click OpenObjectSkinShop
            5.4 click CloseObjectSkinShop
            5.7 click OpenObjectParticleShop
            6.2 click CloseObjectParticleShop
            6.5 click PlayGame
            8.5 quit
            """);
        var log = r.Output;
        Assert.Equal(9 + RunPictures, LeftUntilWanted(log));
        foreach (var name in ShopPictures)
        {
            Assert.Equal(1, Count(log, $"Art: 'cosmetics/{name}' ready")); // once, though the world shop opened twice
            Assert.Equal(1, Count(log, $"Art: 'cosmetics/{name}' released"));
        }
        // made before the run's pictures, let go after its build asked for those
        Assert.True(log.IndexOf("Art: 'cosmetics/world-night' ready", StringComparison.Ordinal)
            < log.IndexOf("Art: 'cosmetics/world-night' released", StringComparison.Ordinal));
        Assert.True(log.IndexOf("Scene 'Gameplay' first drawn", StringComparison.Ordinal)
            > log.IndexOf("Art: 'cosmetics/trail-flames' ready", StringComparison.Ordinal));
        Assert.DoesNotContain("drawn while not wanted", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)] // the pointer pressed on the button and held: not opened yet
    [InlineData(true)] // the focus moved onto the wardrobe's button by the keys, not pressed
    public void A_shop_button_pressed_or_focused_has_the_shop_pictures_made_before_the_shop_opens(bool keys)
    {
        if (!DisplayRequirement.Met(output)) return;
        var script = keys
            ? Journeys.FocusJourneyTests.Script(false, 2.7, "press", "wait 0.5", "up", "down", "wait 0.8")
            : "2.7 click CLoseBg_Daily_Popup\n3.2 press OpenObjectWorldShop\n";
        var r = Play("ahead", script + "4.5 dump end\n4.6 quit\n", "--dump-scene", Path.Combine(_dir, "end.txt"));
        var shown = File.ReadAllLines(Path.Combine(_dir, "end.txt")).Select(l => l.Trim()).ToArray();
        Assert.Contains(shown, l => l.StartsWith("WorldShop [inactive]", StringComparison.Ordinal));
        Assert.Contains(shown, l => l.StartsWith("SkinShop [inactive]", StringComparison.Ordinal));
        var made = ShopPictures.Count(name => Count(r.Output, $"Art: 'cosmetics/{name}' ready") == 1);
        Assert.True(made == (keys ? 2 : 8), $"{made} of the shop's pictures were made ahead:\n{r.Output}");
    }
}
