/*
 * Checks what the results screen stores, shows and reports when a dash or a level ends. The dash
 * tests place the horse, four units of x to a meter, run a frame and call DashMeters, then read
 * the preferences, the labels and the leaderboard's reports. Watch steps the host to follow a
 * label as it counts up. The level tests give a LevelManager its number by hand before calling
 * LevelComplete.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Flow;

public sealed class DashResultsTests
{
    /// <summary>
    /// Returns the text before the first frame, then each change in order. A write that leaves the
    /// text the same goes unrecorded. Frames of 1/60 s are shorter than the counter's 0.045 s step,
    /// so no value is skipped.
    /// </summary>
    private static List<string> Watch(Text text, GameHost host, float seconds)
    {
        var seen = new List<string> { text.text };
        var end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end)
        {
            host.Frame(1 / 60f);
            if (seen[^1] != text.text) seen.Add(text.text);
        }
        return seen;
    }

    [Fact]
    public void First_dash_records_meters_and_coins_and_counts_up_in_eights_to_the_exact_meters()
    {
        using var f = new RunFixture();
        GamePreferences.BestMeter = 500;
        f.Frames(1);
        PlayerHit.instance!.TempCoin = 4;
        // 229 / 4 is 57.25, which is stored as 57.
        f.PutHorseAt(57 * 4f + 1f);
        f.Frames(1);
        f.Ui.DashMeters();
        Assert.Equal(57, GamePreferences.FirstDash);
        Assert.Equal(4, GamePreferences.Firstcoin);
        Assert.Equal("4", f.Ui.FirstDashCoin!.text);
        Assert.Equal("500", f.Ui.BestText!.text);
        Assert.True(f.Ui.img_Currunt_Dash[0]!.activeSelf);
        Assert.False(f.Ui.img_Currunt_Dash[1]!.activeSelf);
        var seen = Watch(f.Ui.FirstDashText!, f.Host, 1f);
        // DashMeters writes 57 at once, then the count restarts from 0; the last multiple of
        // eight, 56, is replaced by the target.
        Assert.Equal(["57", "0", "8", "16", "24", "32", "40", "48", "57"], seen);
    }

    [Fact]
    public void Third_dash_totals_sets_the_best_reports_it_and_chains_the_total_count()
    {
        using var f = new RunFixture();
        f.Board.IsSignedIn = true;
        // Life 1 makes this the third dash: 57 + 120 + 33 = 210, which beats the best of 200.
        PlayerPrefs.SetInt("Life", 1);
        GamePreferences.FirstDash = 57;
        GamePreferences.SecondDash = 120;
        GamePreferences.BestMeter = 200;
        f.PutHorseAt(33 * 4f);
        f.Frames(1);
        f.Ui.DashMeters();
        Assert.Equal(210, GamePreferences.BestMeter);
        Assert.Equal([(210, f.Services.Settings.Meter_leaderboardId)], f.Board.Reports);
        Assert.Equal("210", f.Ui.FinalDashText!.text);
        Assert.True(f.Ui.btn_playagin!.activeSelf);
        Assert.False(f.Ui.btn_tap_to_next!.activeSelf);
        Assert.True(f.Ui.img_Currunt_Dash[2]!.activeSelf);

        // the total waits for the third dash's count-up (0..24 then 33, 5 steps) then counts to 210
        var totals = Watch(f.Ui.FinalDashText, f.Host, 0.2f);
        Assert.Equal(["210"], totals);
        totals = Watch(f.Ui.FinalDashText, f.Host, 2f);
        Assert.Equal("33", f.Ui.ThirdDashText!.text);
        Assert.Equal("210", totals[^1]);
        Assert.Equal("0", totals[1]);
        Assert.Equal("200", totals[^2]);
    }

    /// <summary>
    /// The steps are the multiples of eight up to the target, the last one replaced by the target
    /// itself: 44 gives 0 to 32, then 44 in place of 40. Below eight just the target is written,
    /// and a negative target writes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "0" })]
    [InlineData(7, new[] { "7" })]
    [InlineData(8, new[] { "0", "8" })]
    [InlineData(14, new[] { "0", "14" })]
    [InlineData(44, new[] { "0", "8", "16", "24", "32", "44" })]
    [InlineData(-3, new string[0])]
    public void A_count_up_keeps_its_eights_and_its_pace_and_ends_on_the_target(int target, string[] steps)
    {
        using var f = new RunFixture();
        f.Frames(1);
        var text = f.Ui.FinalDashText!;
        text.text = "start";
        var writes = new List<(string Text, float At)>();
        var t0 = Time.time;
        f.Ui.StartCoroutine(f.Ui.ScoreCounter(target, text, false));
        const float frame = 0.005f;
        for (var i = 0; i < 120; i++)
        {
            // Put back before each frame so that a write by the counter shows, even one repeating
            // the last value.
            text.text = "start";
            f.Host.Frame(frame);
            if (text.text != "start") writes.Add((text.text, Time.time - t0));
        }
        Assert.Equal(steps, writes.Select(w => w.Text));
        // one step every 0.045 s of game time (each wait ends on the first frame past it)
        for (var k = 1; k <= writes.Count; k++) Assert.InRange(writes[k - 1].At, 0.045f * k, (0.045f + frame) * k + 0.001f);
    }

    [Fact]
    public void An_equal_total_keeps_the_best_and_reports_it_unchanged_and_nobody_signed_in_reports_nothing()
    {
        using (var f = new RunFixture())
        {
            f.Board.IsSignedIn = true;
            PlayerPrefs.SetInt("Life", 1);
            GamePreferences.FirstDash = 100;
            GamePreferences.SecondDash = 100;
            GamePreferences.BestMeter = 300;
            // 400 / 4 is 100, so the total is 300, the same as the best.
            f.PutHorseAt(400f);
            f.Frames(1);
            f.Ui.DashMeters();
            Assert.Equal(300, GamePreferences.BestMeter);
            Assert.Equal(300, f.Board.Reports.Single().Score);
        }
        using (var f = new RunFixture())
        {
            PlayerPrefs.SetInt("Life", 1);
            f.Frames(1);
            f.Ui.DashMeters();
            Assert.Empty(f.Board.Reports);
        }
    }

    /// <summary>
    /// Completing level 3 with 3 unlocked opens 4; completing level 1 with 4 unlocked leaves 4 as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(1, 4, 4)]
    public void Completing_a_level_unlocks_the_next_at_most_once_per_completion(int level, int unlockedBefore, int unlockedAfter)
    {
        using var f = new RunFixture("Level" + level);
        var map = new GameObject("LevelManager").AddComponent<LevelManager>();
        map.LoadedLevelNumber = level;
        GamePreferences.UnlockLevel = unlockedBefore;
        f.Frames(1);
        f.Ui.LevelComplete();
        Assert.Equal(unlockedAfter, GamePreferences.UnlockLevel);
        Assert.False(TheGlobals.playingMode);
        Assert.True(TheGlobals.isPaused);
    }

    [Fact]
    public void Replaying_a_completed_level_never_unlocks_more_than_the_next_one()
    {
        using var f = new RunFixture("Level3");
        var map = new GameObject("LevelManager").AddComponent<LevelManager>();
        map.LoadedLevelNumber = 3;
        GamePreferences.UnlockLevel = 3;
        for (var replay = 0; replay < 3; replay++)
        {
            f.Frames(1);
            f.Ui.LevelComplete();
            // A number that grew with each replay would read 5 in the second round and unlock a
            // level too many.
            Assert.Equal(4, map.LoadedLevelNumber);
            Assert.Equal(4, GamePreferences.UnlockLevel);
            f.Ui.RestartGame();
            f.Frames(2);
        }
    }

    [Fact]
    public void A_negative_distance_is_stored_as_is()
    {
        using var f = new RunFixture();
        // -10 / 4 is -2.5 and is stored as -3, so it is neither cut toward zero nor held at 0.
        f.PutHorseAt(-10f);
        f.Frames(1);
        f.Ui.DashMeters();
        Assert.Equal(-3, GamePreferences.FirstDash);
    }
}
