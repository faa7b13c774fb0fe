/*
 * Exercises UIController on the cut-down scene of RunFixture: the meter text, pausing, game over,
 * level completion, restart, home and continue. Each test places the horse, sets stored values or
 * global flags, then steps the host by frames or seconds and reads panels, preferences and
 * globals. Delays are pinned by checking just before and just after they should end. Stored values
 * such as Life are set before the first frames run.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Flow;

public sealed class RunControllerTests
{
    /// <summary>
    /// The division rounds down, not towards zero: 403.9 / 4 = 100.975 shows 100, and -0.5 / 4 =
    /// -0.125 shows -1 where truncation would show 0.
    /// </summary>
    [Theory]
    [InlineData(403.9f, "100")]
    [InlineData(3.99f, "0")]
    [InlineData(-0.5f, "-1")]
    [InlineData(-9f, "-3")]
    public void Meters_are_floor_of_a_quarter_of_x(float x, string shown)
    {
        using var f = new RunFixture();
        f.PutHorseAt(x);
        f.Frames(10);
        Assert.Equal(shown, f.Ui.ScoreText!.text);
    }

    [Fact]
    public void Meter_text_changes_at_most_every_tenth_of_a_second_and_never_while_not_live()
    {
        using var f = new RunFixture();
        f.Frames(2);
        f.PutHorseAt(40f);
        var changes = new List<int>();
        var last = f.Ui.ScoreText!.text;
        var end = Time.unscaledTime + 1f;
        for (var i = 0; Time.unscaledTime < end - 1e-4f; i++)
        {
            // Four units a frame raise the meter by one each frame, so every refresh of the text
            // shows up as a change and the gaps between changes measure the refresh interval.
            f.PutHorseAt(40f + i * 4f);
            f.Frames(1);
            if (f.Ui.ScoreText.text != last)
            {
                changes.Add(Time.frameCount);
                last = f.Ui.ScoreText.text;
            }
        }
        Assert.InRange(changes.Count, 8, 10); // one second: one update per 0.1 s at most
        // Converts the 0.1 s interval to whole frames; every pair of neighbouring changes must be
        // at least that far apart.
        var frames = (int)MathF.Round(0.1f / GameHost.FrameLength);
        Assert.All(changes.Zip(changes.Skip(1)), p => Assert.True(p.Second - p.First >= frames));

        TheGlobals.playingMode = false;
        // A live run would show 250 here; with playingMode off the text must keep its last value.
        f.PutHorseAt(1000f);
        f.Frames(20);
        Assert.Equal(last, f.Ui.ScoreText.text);
    }

    [Fact]
    public void Back_key_pauses_only_a_live_run_without_panels_and_never_resumes()
    {
        using var f = new RunFixture();
        using var log = Debug.Capture();
        f.Frames(2);
        f.Keys.Tap(f.Host, Key.Escape);
        Assert.True(f.Ui.pausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TheGlobals.isPaused);
        Assert.False(TheGlobals.playingMode);
        // The controller logs this line when the back key pauses the run, so counting it tells
        // whether a later key press acted again.
        Assert.Contains("DDDD", log.Lines);

        // a second back key while paused does nothing (the run is not live)
        f.Keys.Tap(f.Host, Key.Escape);
        Assert.True(f.Ui.pausePanel.activeSelf);
        Assert.Single(log.Lines, l => l == "DDDD");

        f.Ui.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(TheGlobals.playingMode);
        Assert.False(f.Ui.pausePanel.activeSelf);
    }

    [Fact]
    public void Pause_while_the_game_over_panel_shows_only_stops_time()
    {
        using var f = new RunFixture();
        f.Frames(2);
        f.Ui.gameoverpanel!.SetActive(true);
        // The flag is set by hand so that its staying true proves PauseGame left it alone; an
        // ordinary pause clears it, as the back key test shows.
        TheGlobals.playingMode = true;
        f.Ui.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TheGlobals.isPaused);
        Assert.True(TheGlobals.playingMode);
        Assert.False(f.Ui.pausePanel!.activeSelf);
    }

    [Fact]
    public void A_pause_during_the_game_over_wait_holds_the_panel_until_resumed()
    {
        using var f = new RunFixture();
        f.Frames(2);
        TheGlobals.playingMode = false;
        f.Ui.Gameover();
        f.Host.RunFor(0.3f);
        TheGlobals.playingMode = true;
        f.Ui.PauseGame();
        // The wait for the panel counts scaled time, so these 3 s add nothing. With 0.3 s already
        // gone, 0.2 s after resuming makes 0.5 s, too early for the panel, and the next 0.2 s
        // makes 0.7 s, by which time it must show.
        f.Host.RunFor(3f);
        Assert.False(f.Ui.gameoverpanel!.activeSelf);
        f.Ui.ResumeGame();
        f.Host.RunFor(0.2f);
        Assert.False(f.Ui.gameoverpanel.activeSelf);
        f.Host.RunFor(0.2f);
        Assert.True(f.Ui.gameoverpanel.activeSelf);
    }

    [Fact]
    public void Three_dashes_count_life_down_then_reset_dashes_but_not_coins()
    {
        using var f = new RunFixture();
        // One life left means this is the third dash. Its meter is 133 / 4 = 33.25, shown as 33,
        // and the final meter must still hold the sum although the stored dashes are cleared.
        PlayerPrefs.SetInt("Life", 1);
        GamePreferences.FirstDash = 57;
        GamePreferences.SecondDash = 120;
        GamePreferences.Firstcoin = 4;
        GamePreferences.SecondCoin = 9;
        f.PutHorseAt(133f);
        f.Frames(1);
        f.Ui.Gameover();
        Assert.Equal(3, GamePreferences.Life);
        Assert.Equal((0, 0, 0), (GamePreferences.FirstDash, GamePreferences.SecondDash, GamePreferences.ThirdDash));
        Assert.Equal((4, 9), (GamePreferences.Firstcoin, GamePreferences.SecondCoin));
        Assert.Equal(57 + 120 + 33, f.Ui.finalMeter);
    }

    /// <summary>
    /// The lowered value is kept only while it stays above zero: 2 becomes 1, but 0 and -2 go back
    /// to 3. No upper limit applies, so 7 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(7, 6)]
    [InlineData(0, 3)]
    [InlineData(-2, 3)]
    public void Endless_game_over_lowers_life_and_resets_at_zero(int before, int after)
    {
        using var f = new RunFixture();
        PlayerPrefs.SetInt("Life", before);
        f.Frames(1);
        f.Ui.Gameover();
        Assert.Equal(after, GamePreferences.Life);
    }

    [Fact]
    public void Level_mode_never_touches_life_and_completes_once_two_seconds_after_the_end()
    {
        using var f = new RunFixture("Level3");
        using var log = Debug.Capture();
        var map = new GameObject("LevelManager").AddComponent<LevelManager>();
        map.LoadedLevelNumber = 3;
        GamePreferences.UnlockLevel = 3;
        PlayerPrefs.SetInt("Life", 2);
        f.Frames(2);
        // The fixture's end point lies at 250.7, which gives a level distance of 251, in x units
        // rather than meters.
        Assert.Equal(251, f.Ui.levelDistanceScore);
        Assert.Equal(251f, f.Ui.progressSlider!.maxValue);

        f.PutHorseAt(251f);
        // Checks fall at 1.9 s and 2.2 s, either side of the two-second delay. The further 3 s
        // with the horse still past the end would expose a second completion.
        f.Host.RunFor(1.9f);
        Assert.False(f.Ui.levelPanel!.activeSelf);
        f.Host.RunFor(0.3f);
        Assert.True(f.Ui.levelPanel.activeSelf);
        f.Host.RunFor(3f);
        Assert.Single(log.Lines, l => l == "level complete");
        Assert.Equal(4, GamePreferences.UnlockLevel);
        Assert.Equal(2, GamePreferences.Life);
        // 251 / 4 = 62.75, shown as 62.
        Assert.Equal("62", f.Ui.FirstDashTextLvlComplete!.text);

        f.Ui.Gameover();
        Assert.Equal(2, GamePreferences.Life);
    }

    [Fact]
    public void Quitting_from_a_run_scene_resets_life()
    {
        using var f = new RunFixture();
        PlayerPrefs.SetInt("Life", 1);
        f.Frames(1);
        f.Host.Quit();
        Assert.Equal(3, GamePreferences.Life);
    }

    [Fact]
    public void Restart_reloads_the_scene_and_home_loads_after_a_short_wait()
    {
        using var f = new RunFixture();
        f.Frames(2);
        // Kept for comparison, because f.Ui looks up the current controller and would return the
        // new one after the reload.
        var first = f.Ui;
        // Pausing first sets the time scale to 0, so the restart has to bring it back to 1 as well
        // as reload the scene.
        f.Ui.PauseGame();
        f.Ui.RestartGame();
        f.Frames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotSame(first, UIController.instance);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);

        f.Ui.Menu();
        // The home scene must still be waiting at 0.4 s and be loaded by 0.5 s.
        f.Host.RunFor(0.4f);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        f.Host.RunFor(0.1f);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.True(TheGlobals.playingMode);
        Assert.False(TheGlobals.isPaused);
    }

    [Fact]
    public void Continue_keeps_the_horse_in_place_and_brings_the_obstacle_back_after_eight_seconds()
    {
        using var f = new RunFixture();
        f.Frames(2);
        var obstacle = new GameObject("rock");
        obstacle.SetActive(false);
        // Sets up by hand the state a crash leaves: the obstacle that was hit is remembered and
        // switched off, and the collision flag blocks further hits until Continuegame clears it.
        PlayerHit.instance!.colObj = obstacle;
        PlayerHit.instance.collidedOnceWithObs = true;
        TheGlobals.playingMode = false;
        f.PutHorseAt(77f);
        f.Ui.Continuegame();
        Assert.True(TheGlobals.playingMode);
        Assert.False(PlayerHit.instance.collidedOnceWithObs);
        Assert.Equal(77f, f.Horse.transform.position.X);
        Assert.False(f.Ui.Savegamepopup!.activeSelf);
        // Checks at 7.9 s and 8.1 s bracket the eight seconds for which the obstacle stays off.
        f.Host.RunFor(7.9f);
        Assert.False(obstacle.activeSelf);
        f.Host.RunFor(0.2f);
        Assert.True(obstacle.activeSelf);
    }
}
