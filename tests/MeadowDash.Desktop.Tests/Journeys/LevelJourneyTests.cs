using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.Journeys;

[Collection("host")]
public sealed class LevelJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>Snapshots every 2 s from the start of the level to well after its end.</summary>
    private static readonly int[] Times = [.. Enumerable.Range(0, 26).Select(i => 6 + 2 * i)];

    [Fact]
    public void Level_one_from_the_map_is_finished_and_its_figures_hold_with_no_pop_up_and_no_dash_after_the_end()
    {
        // seed 13 was picked when, beyond the end point, the autoplayed horse met a rock there (which once
        // failed a won level); the gentler opening changed the draws, and LevelEndTests keep that rule
        var script = "3.0 click CLoseBg_Daily_Popup\n3.5 click Stage\n4.0 click OnLevelClick1\n4.5 dump start\n"
            + "10 click PauseGame\n10.2 dump paused\n10.5 click ResumeGame\n"
            + string.Concat(Times.Select(t => $"{t} dump t{t}\n")) + "60 quit\n";
        var play = _j.Run(script, "--autoplay", "--seed", "13");

        Assert.StartsWith("scene Level1", play.Scene[0]);
        var start = play.At("start");
        Assert.StartsWith("scene Level1", start.Scene[0]);
        Assert.Equal("Level 1", start.Text("LevelLabel"));
        Assert.True(play.At("paused").Shown("PausePanel")); // the HUD took the click: nothing covers it

        var completeAt = Array.FindIndex(Times, t => play.At("t" + t).Shown("levelPanel"));
        Assert.True(completeAt > 0, "the level-complete panel never showed");
        var complete = play.At("t" + Times[completeAt]);
        foreach (var seen in new[] { start }.Concat(Times.Select(t => play.At("t" + t))).Append(play))
        {
            Assert.False(seen.Shown("Savegamepopup"), "the continue pop-up showed");
            Assert.False(seen.Shown("gameoverpanel"), "a dash ended");
        }
        foreach (var before in Times.Take(completeAt).Select(t => play.At("t" + t)).Prepend(start))
            Assert.Contains("Button(pressable)", before.Line("PauseGame"));

        // the complete panel, as the player reads it, and what it stands for
        var meters = complete.Text("LevelMeters");
        Assert.Equal(complete.Text("ScoreText"), meters);
        var end = UIController.Meters((int)LevelCatalog.Plan(1).EndX + 1);
        Assert.InRange(int.Parse(meters!, System.Globalization.CultureInfo.InvariantCulture), end - 1, end);
        var coins = complete.Text("txt_lvl_coin");
        Assert.True(play.Int("Total Coin") > 0);
        Assert.Equal(play.Int("Total Coin").ToString(System.Globalization.CultureInfo.InvariantCulture), coins); // a fresh wallet: every coin came from this level
        Assert.Equal(2, play.Int("Unlock level"));

        // nothing changes after completion
        foreach (var after in Times.Skip(completeAt).Select(t => play.At("t" + t)).Append(play))
        {
            Assert.True(after.Shown("levelPanel"));
            Assert.Equal((meters, coins), (after.Text("LevelMeters"), after.Text("txt_lvl_coin")));
        }
        Assert.Single(play.Log.Split('\n'), l => l.EndsWith("level complete", StringComparison.Ordinal));
        Assert.DoesNotContain("Hit 1-----", play.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Hit 2-----", play.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_lost_early_on_says_so_on_its_failed_panel_not_that_it_was_close()
    {
        // no jump at all: the horse meets the first obstacle of level 1 well before half its length
        var play = _j.Run("3.0 click CLoseBg_Daily_Popup\n3.5 click Stage\n4.0 click OnLevelClick1\n5.0 click GotIt\n"
            + "30 dump failed\n30.5 quit\n");
        var failed = play.At("failed");
        Assert.True(failed.Shown("gameoverpanel"));
        var meters = int.Parse(failed.Text("LevelFailedMetersText")!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(meters, 1, UIController.Meters(LevelCatalog.Plan(1).EndX) / 2 - 1);
        Assert.Equal(UIController.LevelFailedEarlyText, failed.Text("LevelFailedHintText"));
    }
}
