using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// From the loading screen on a fresh data folder: a dash is finished, watched back with "Watch
/// this dash" (the same meters, the same end), left, and raced as a ghost on the next dash; the
/// settings switch the ghost off; watching changes nothing stored; a damaged replay is refused.
/// </summary>
[Collection("host")]
public sealed class WatchJourneyTests : IDisposable
{
    private static readonly string[] Fixed = ["--seed", "7", "--now", "2026-12-24T10:00:00", "--pref", "HelpSeen=1"];

    // one dash: a boost and a jump, then the horse runs into the first gap (its end panel is up by 20 s)
    private const string OneDash = """
        3.0 click CLoseBg_Daily_Popup
        3.5 click PlayGame
        5.0 key-down LeftShift
        5.1 key-up LeftShift
        5.95 key-down Space
        6.05 key-up Space
        20 dump over
        """ + "\n";

    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Fact]
    public void A_finished_dash_is_watched_back_to_the_same_end_then_raced_as_a_ghost_on_the_next()
    {
        var play = _j.Run(OneDash + """
            20.5 click WatchThisDash
            22 dump watching
            24 key-down P
            24.1 key-up P
            25 dump paused
            27 key-down P
            27.1 key-up P
            45 dump ended
            46 key-down Escape
            46.1 key-up Escape
            47.5 dump race1
            50 dump race2
            51 quit
            """, Fixed);

        var over = play.At("over");
        Assert.True(over.Shown("gameoverpanel"));
        var meters = play.Int("First Dash").ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(play.Int("First Dash") > 0);

        var watching = play.At("watching");
        Assert.True(watching.Shown("ReplayBadge"));
        Assert.Equal("Replay", watching.Text("ReplayText"));
        Assert.Equal("This dash", watching.Text("ReplayLabel"));
        Assert.Equal("Playing at 1×", watching.Text("ReplayState"));
        Assert.False(watching.Shown("gameoverpanel")); // it plays from the start again
        Assert.Equal("Paused", play.At("paused").Text("ReplayState"));

        // the replay ends as the dash did: the same meters on the HUD and on its results
        var ended = play.At("ended");
        Assert.Equal($"Dash over at {meters} m", ended.Text("ReplayState"));
        Assert.True(ended.Shown("gameoverpanel"));
        Assert.Equal(over.Text("ScoreText"), ended.Text("ScoreText"));
        Assert.Equal(over.Text("txt_run_coin"), ended.Text("txt_run_coin"));

        // left: the next dash, with the ghost of the best one and the distance to it changing
        var race1 = play.At("race1");
        var race2 = play.At("race2");
        Assert.False(race1.Shown("ReplayBadge"));
        Assert.True(race1.Shown("Ghost"));
        Assert.True(race1.Shown("GhostDistance"));
        Assert.Matches("^([+\u2212][0-9]+|0) m$", race1.Text("GhostDistance")!);
        Assert.Matches("^([+\u2212][0-9]+|0) m$", race2.Text("GhostDistance")!);
        Assert.NotEqual(race1.Text("GhostDistance"), race2.Text("GhostDistance"));
        // the watch counted nothing: the dash raced next is the run's second, and no third was played
        Assert.Equal(0, play.Int("Third Dash"));
        Assert.Equal(0, play.Int("Third Coin"));
    }

    [Fact]
    public void Watching_the_best_dash_from_the_best_runs_panel_leaves_the_progress_as_it_was()
    {
        var first = _j.Run(OneDash + "21 quit\n", Fixed);
        var watched = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.5 click WatchBestDash
            5 dump watching
            30 dump ended
            31 key-down Escape
            31.1 key-up Escape
            33 dump home
            34 quit
            """, Fixed);

        Assert.StartsWith("Best dash ", watched.At("watching").Text("ReplayLabel"));
        Assert.StartsWith("Dash over at ", watched.At("ended").Text("ReplayState"));
        Assert.True(watched.At("home").Shown("TopRuns"));
        Assert.False(watched.At("home").Shown("ReplayBadge"));
        Assert.Equal(first.Prefs.ToString(), watched.Prefs.ToString());
    }

    [Fact]
    public void Race_your_best_switched_off_in_the_settings_runs_the_next_dash_without_a_ghost()
    {
        var play = _j.Run(OneDash + """
            20.5 click Menu
            23 click CLoseBg_Daily_Popup
            23.5 click OpenObjectCanvas_Setting
            24 click SetRaceYourBest1
            24.5 dump settings
            25 click CloseObjectCanvas_Setting
            26 click PlayGame
            28 dump run
            29 quit
            """, Fixed);
        Assert.Equal(1, play.Int(GamePreferences.RACE_YOUR_BEST));
        Assert.True(play.At("run").Shown("ScoreText"));
        Assert.Null(play.At("run").Line("Ghost"));
        Assert.Null(play.At("run").Line("GhostDistance"));
    }

    [Fact]
    public void A_levels_best_run_is_watched_from_the_level_map_and_leaving_opens_the_map_again()
    {
        // level 1 without a jump: the horse is lost at its first obstacle, its best run so far
        var play = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.5 click Stage
            4.0 click OnLevelClick1
            5.0 click GotIt
            30 click Menu
            33 click CLoseBg_Daily_Popup
            33.5 click Stage
            34 dump map
            34.5 click WatchLevelBest1
            37 dump watching
            60 dump ended
            61 key-down Escape
            61.1 key-up Escape
            63 dump back
            64 quit
            """);
        Assert.True(play.At("map").Shown("WatchLevelBest1"));
        Assert.False(play.At("map").Shown("WatchLevelBest2"));
        var watching = play.At("watching");
        Assert.Equal("Level 1 best", watching.Text("ReplayLabel"));
        Assert.True(watching.Shown("LevelPlate"));
        Assert.StartsWith("Level failed at ", play.At("ended").Text("ReplayState"));
        Assert.True(play.At("ended").Shown("gameoverpanel"));
        var back = play.At("back");
        Assert.True(back.Shown("LEVEL_SELECTION"));
        Assert.False(back.Shown("ReplayBadge"));
    }

    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "not a MeadowDash replay", "this is not a replay at all"u8.ToArray() },
        { "cut short", [.. "MDREPLAY"u8, 1, 0, 24, 0, 9, 9] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_refused_by_name_on_screen_and_in_the_log_and_the_game_goes_on(string reason, byte[] bytes)
    {
        var file = Path.Combine(_j.WorkDir, "friend.mdreplay");
        File.WriteAllBytes(file, bytes);
        var play = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.5 dump notice
            5 click PlayGame
            7 dump run
            8 quit
            """, [.. Fixed, "--replay", file]);
        var notice = play.At("notice").Text("ReplayNoticeText")!;
        Assert.StartsWith("Replay friend.mdreplay refused: ", notice);
        Assert.Contains(reason, notice);
        Assert.Contains("Replay friend.mdreplay refused: ", play.LogErrors);
        Assert.True(play.At("run").Shown("ScoreText"));
        Assert.False(play.At("run").Shown("ReplayBadge"));
    }
}
