/*
 * Feeds small made-up replays to ReplayKeeper and checks the files it leaves and the preference
 * keys that name them. No game is played: Run builds each replay with just the scene, end, meters,
 * life and length that a test needs. File numbers follow the order of the Keep calls, so the
 * expected names tell which call's replay survived. The tests rely on an empty folder and fresh
 * preferences at the start.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Replays;

/// <summary>Which replays stay in replays/: the best dash, the best three-dash total's dashes, each level's best and the last 20.</summary>
public sealed class ReplayKeeperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and its numbering
    /// starts at 000001.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "md-keeper-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;

    public ReplayKeeperTests()
    {
        Directory.CreateDirectory(_data);
        _host = GameStatics.Launch(new HostOptions { DataPath = _data });
    }

    public void Dispose()
    {
        // The host goes first, so nothing of it still uses the folder when that is deleted.
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    private string Folder => Path.Combine(_data, ReplayKeeper.Folder);

    /// <summary>
    /// Life gives the dash's place in a three-dash run: 3 for the first, 1 for the last. The track
    /// gets as many entries as frames, and EndFrame is the last index, 9 for 10 frames.
    /// </summary>
    private static Replay Run(string scene, ReplayEnd end, int meters, int life = 3, int frames = 10)
    {
        var r = new Replay { Scene = scene, End = end, Meters = meters, EndFrame = frames - 1, TargetFrameRate = 30, FixedDeltaTime = 0.02f };
        r.Prefs.Add(new(GamePreferences.LIFE, life));
        r.Track = new ReplayTrack(frames);
        for (var i = 0; i < frames; i++) r.Track.Add(i * 400, 2048, 0, 2);
        return r;
    }

    private string[] Files() => [.. Directory.GetFiles(Folder).Select(Path.GetFileName).Order()!];

    /// <summary>
    /// Dropping empty entries turns an unset or empty key into an empty array instead of one empty
    /// name.
    /// </summary>
    private string[] Names(string key) => PlayerPrefs.GetString(key, "").Split(';', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_last_20_runs_stay_and_older_ones_are_pruned_but_the_best_dash_stays()
    {
        ReplayKeeper.Keep(Run(RunScene.Endless, ReplayEnd.DashOver, 500)); // dash-000001, the best
        // These cover 0 to 23 meters, so none beats 500. With 25 files made, the newest 20 are
        // 000025 down to 000006; 000002 to 000005 go, and 21 files remain with the best dash.
        for (var i = 0; i < 24; i++) ReplayKeeper.Keep(Run(RunScene.Endless, ReplayEnd.Left, i));

        var recent = Names(ReplayKeeper.RecentKey);
        Assert.Equal(20, recent.Length);
        Assert.Equal("dash-000025.mdreplay", recent[0]);
        Assert.Equal("dash-000006.mdreplay", recent[^1]);
        Assert.Equal("dash-000001.mdreplay", PlayerPrefs.GetString(ReplayKeeper.BestDashKey, ""));
        Assert.Equal([.. recent.Append("dash-000001.mdreplay").Order()], Files());
        Assert.Equal(500, ReplayFile.Read(Path.Combine(Folder, "dash-000001.mdreplay")).Meters);
    }

    [Fact]
    public void The_three_dashes_of_the_best_total_stay_together()
    {
        // run 1: 100 + 10 + 10; run 2: 50 + 50 + 50 (the better total, no better single dash)
        foreach (var (m, life) in new[] { (100, 3), (10, 2), (10, 1), (50, 3), (50, 2), (50, 1) })
        {
            using (PlayerPrefs.Batch())
            {
                if (life == 1)
                {
                    // as the third dash's results stand when its replay is kept
                    GamePreferences.FirstDash = m;
                    // In the second run the three results are 50 each, which gives the 150
                    // expected below.
                    GamePreferences.SecondDash = m;
                    GamePreferences.ThirdDash = m;
                }
                ReplayKeeper.Keep(Run(RunScene.Endless, ReplayEnd.DashOver, m, life));
            }
        }
        Assert.Equal(["dash-000004.mdreplay", "dash-000005.mdreplay", "dash-000006.mdreplay"], Names(ReplayKeeper.BestTotalKey));
        Assert.Equal(150, PlayerPrefs.GetInt(ReplayKeeper.BestTotalMetersKey, 0));
        // The two records are separate: the 100-meter dash stays the best single one though its
        // run lost on total.
        Assert.Equal("dash-000001.mdreplay", PlayerPrefs.GetString(ReplayKeeper.BestDashKey, ""));
        // The list of the current run's dashes is emptied once the dash with life 1 is kept, ready
        // for the next run.
        Assert.Empty(Names(ReplayKeeper.RunDashesKey));
    }

    [Fact]
    public void A_level_keeps_its_quickest_completion_over_slower_ones_and_any_failure()
    {
        ReplayKeeper.Keep(Run("Level2", ReplayEnd.LevelFailed, 300));
        ReplayKeeper.Keep(Run("Level2", ReplayEnd.LevelComplete, 400, frames: 900));
        ReplayKeeper.Keep(Run("Level2", ReplayEnd.LevelComplete, 400, frames: 700));
        ReplayKeeper.Keep(Run("Level2", ReplayEnd.LevelComplete, 400, frames: 800));
        ReplayKeeper.Keep(Run("Level2", ReplayEnd.LevelFailed, 390));
        // The third call's 700 frames beat 900; neither the later 800 nor the failure replaces it.
        Assert.Equal("level2-000003.mdreplay", PlayerPrefs.GetString(ReplayKeeper.LevelKey + "2", ""));
    }

    [Fact]
    public void Each_file_is_written_whole_and_no_temporary_file_is_left()
    {
        ReplayKeeper.Keep(Run(RunScene.Endless, ReplayEnd.DashOver, 42));
        // The whole folder is compared, so any leftover beside the replay would fail the test.
        Assert.Equal(["dash-000001.mdreplay"], Files());
        Assert.Equal(42, ReplayFile.Read(Path.Combine(Folder, "dash-000001.mdreplay")).Meters);
    }
}
