/*
 * Plays whole sessions by script through Launcher.Run and checks what they leave behind: the
 * dumped preferences, the leaderboard table and the scene dump. RunScript writes the script,
 * launches with a fixed seed and returns the preferences as JSON. Each test has its own data
 * folder, and every launch within a test uses it, so a second RunScript call goes on from the
 * progress of the first.
 */
using System.Text.Json;
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>Whole games played headless from a fresh data folder by an input script.</summary>
[Collection("host")]
public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The script, and in one test settings.json, are written before the launcher could make the
    /// folder.
    /// </summary>
    public ScriptedRunTests() => Directory.CreateDirectory(_dir);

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

    private JsonElement RunScript(string script, params string[] extra)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script);
        var dump = Path.Combine(_dir, "prefs.json");
        var err = new StringWriter();
        var code = Launcher.Run([.. extra, "--headless", "--data-dir", _dir, "--seed", "5", "--script", path, "--dump-prefs", dump],
            new StringWriter(), err);
        // A non-zero exit fails the test with the launcher's error text, so a click on a name that
        // is not there cannot pass unnoticed.
        Assert.True(code == 0, err.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The root element belongs to the document, which is disposed on return; the clone
        // outlives it.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Three_dashes_from_a_fresh_start_keep_the_best_total_and_report_it()
    {
        // The name under which the leaderboard row is expected below.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "PlayerName": "Tester" }""");
        // The dashes start at 3.5, 12 and 20 s, and the menu is opened at 28 s. Each later click
        // needs its button on screen, so the times leave room for the dash before it to end.
        // HelpSeen=1 keeps the help card from holding up the first one.
        var prefs = RunScript("""
            3.2 click CLoseBg_Daily_Popup
            3.5 click PlayGame
            12 click RestartGame
            20 click RestartGame
            28 click Menu
            31 quit
            """, "--pref", "HelpSeen=1");
        var best = prefs.GetProperty("Best Meter").GetInt32();
        Assert.True(best > 0);
        Assert.Equal(3, prefs.GetProperty("Life").GetInt32());
        Assert.Equal(0, prefs.GetProperty("First Dash").GetInt32()); // reset after the third dash
        // The folder began empty, so the coins of the three dashes must add up to the whole total.
        var coins = new[] { "First Coin", "Second Coin", "Third Coin" }.Sum(k => prefs.GetProperty(k).GetInt32());
        Assert.Equal(prefs.GetProperty("Total Coin").GetInt32(), coins);

        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_dir, "progress.db") + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT player, score FROM leaderboard";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(("Tester", best), (r.GetString(0), r.GetInt32(1)));
        // Three dashes leave a single row, which holds the best total and not one score for each
        // dash.
        Assert.False(r.Read());
    }

    [Fact]
    public void Daily_bonus_on_two_days_then_a_spin_of_the_wheel()
    {
        // --now sets the game's clock, so each launch can fall on a chosen day. The first claim
        // pays 10, into both Total Coin and Score.
        var first = RunScript("""
            3 click OnClaimButtonClicked
            7 quit
            """, "--scene", "Home", "--now", "2026-12-24T10:00:00");
        Assert.Equal((10, 10, 1), (first.GetProperty("Total Coin").GetInt32(), first.GetProperty("Score").GetInt32(),
            first.GetProperty("SavedDayNumber").GetInt32()));
        // No spin has been made yet, so the key must be absent; the second launch has to write it.
        Assert.False(first.TryGetProperty("spinTime", out _));

        // Same folder, 24 hours and 5 minutes later by the game's clock, so the bonus can be
        // claimed again.
        var next = RunScript("""
            3 click OnClaimButtonClicked
            6.5 click TurnOnSpinner
            7 click FreeSpin
            14 click WinClose
            15 quit
            """, "--scene", "Home", "--now", "2026-12-25T10:05:00");
        Assert.Equal(2, next.GetProperty("SavedDayNumber").GetInt32());
        // 10 from the first day and 20 from the second. The wheel's win does not count towards
        // Score.
        Assert.Equal(30, next.GetProperty("Score").GetInt32());
        // The two bonuses make 30, so whatever Total Coin holds above that came from the wheel.
        var win = next.GetProperty("Total Coin").GetInt32() - 30;
        Assert.Contains(win, MeadowDash.Game.RewardsTemplates.WheelAmounts);
        // the clock starts at --now and runs at wall speed: the spin is stored a moment after it
        var spun = DateTime.ParseExact(next.GetProperty("spinTime").GetString()!, "yyyy-MM-dd HH:mm:ss",
            System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange((spun - new DateTime(2026, 12, 25, 10, 5, 0)).TotalSeconds, 0, 10);
    }

    [Fact]
    public void A_bought_skin_and_world_are_worn_and_shown_in_the_next_run()
    {
        // Dumped at the end of the run, 1.5 s after PlayGame is clicked, so it shows Gameplay and
        // not the shops.
        var dump = Path.Combine(_dir, "scene.txt");
        var prefs = RunScript("""
            2.7 click CLoseBg_Daily_Popup
            3 click OpenObjectSkinShop
            3.2 click Buy_Skin4
            3.6 click CloseObjectSkinShop
            3.8 click OpenObjectWorldShop
            4.0 click Buy_bg2
            4.3 click CloseObjectWorldShop
            4.5 click PlayGame
            6 quit
            """, "--scene", "Home", "--pref", "Total Coin=5000", "--dump-scene", dump);
        // The numbers differ by one: the skin bought as 4 is the coat tavrin-5 below, as tavrin-1
        // is the free one.
        Assert.Equal(1, prefs.GetProperty("BuySkin4").GetInt32());
        Assert.Equal(1, prefs.GetProperty("BuyBg2").GetInt32());
        // 5000 - 900 - 600 leaves 3500, and up to 40 coins from the run are allowed on top. It is
        // an upper bound, so it proves that both prices were paid.
        Assert.True(prefs.GetProperty("Total Coin").GetInt32() <= 5000 - 900 - 600 + 40); // prices, plus what the run picked up
        // Trimmed because nested objects are indented, while whole lines are compared below.
        var lines = File.ReadAllLines(dump).Select(l => l.Trim()).ToArray();
        Assert.StartsWith("scene Gameplay", lines[0]);
        // what the run's horse wears: the bought coat on its body, the free mane and horn
        Assert.Contains("HorseBody [active] : SkeletonAnimation(skin tavrin-5)", lines);
        Assert.Contains("HorseHair [active] : SkeletonAnimation(skin tavrin-1)", lines);
        Assert.Contains("HorseHorn [active] : SkeletonAnimation(skin tavrin-1)", lines);
        // The match above needs just one line; this rules out a second body in another coat.
        Assert.DoesNotContain(lines, l => l.StartsWith("HorseBody", StringComparison.Ordinal) && !l.Contains("tavrin-5", StringComparison.Ordinal));
        // and the world it runs in
        Assert.Contains(lines, l => l.StartsWith("PlatformSpawner snow [active]", StringComparison.Ordinal));
        // Worlds not in use stay in the scene as inactive objects, so the state is checked and not
        // mere presence.
        Assert.Contains(lines, l => l.StartsWith("PlatformSpawner meadow [inactive]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Backdrop snow [active]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Backdrop desert [inactive]", StringComparison.Ordinal));
    }
}
