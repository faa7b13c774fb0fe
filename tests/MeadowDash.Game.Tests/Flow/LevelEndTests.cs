using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>
/// The end of a level attempt: once the horse has reached the end point the level is won and nothing
/// it meets ends the dash, the complete panel keeps its figures, and a failed attempt shows its meters.
/// </summary>
public sealed class LevelEndTests
{
    /// <summary>Gives the fixture's horse a body so real contacts reach its hit handler.</summary>
    private static void Solid(RunFixture f)
    {
        var rb = f.Horse.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        f.Horse.AddComponent<CircleCollider2D>().radius = 0.5f;
    }

    private static GameObject Thing(string name, int layer, string tag, bool trigger, float x)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.position = new Vector2(x, 0f);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = new Vector2(0.6f, 0.6f);
        c.isTrigger = trigger;
        return go;
    }

    private static void Touch(RunFixture f, float x, float seconds = 0.1f)
    {
        f.PutHorseAt(x);
        f.Host.RunFor(seconds);
    }

    private static GameObject Obstacle(float x) => Thing("rock", 13, "Untagged", false, x);

    private static GameObject Pit(float x) => Thing("pit", 10, "Untagged", true, x);

    [Theory]
    [InlineData("rock", false)] // the end point noticed by the meter tick, then a rock
    [InlineData("pit", false)]
    [InlineData("rock", true)] // the same frame the horse reaches the end point, before any tick
    [InlineData("pit", true)]
    public void Past_the_end_point_nothing_ends_the_dash_and_the_level_completes(string what, bool beforeTick)
    {
        using var f = new RunFixture("Level1");
        using var log = Debug.Capture();
        f.Frames(2);
        Solid(f);
        Thing("coin", 0, "Coin", true, 240f);
        Thing("coin", 0, "Coin", true, 245f);
        Touch(f, 240f);
        Touch(f, 245f);
        Touch(f, 249f, 0.3f);
        Assert.Equal("62", f.Ui.ScoreText!.text);
        if (!beforeTick)
        {
            Touch(f, 252f, 0.2f);
            Assert.False(f.Ui.islvlcom);
        }
        var x = beforeTick ? 251.5f : 262f;
        var thing = what == "rock" ? Obstacle(x) : Pit(x);
        Touch(f, x);

        Assert.True(f.Horse.IsAlive());
        Assert.True(TheGlobals.playingMode);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Hit ", StringComparison.Ordinal));
        if (what == "rock") Assert.False(thing.activeSelf); // the horse runs on through it
        f.Host.RunFor(2.5f);
        Assert.True(f.Ui.levelPanel!.activeSelf);
        Assert.False(f.Ui.gameoverpanel!.activeSelf);
        Assert.Equal("2", f.Ui.txt_lvl_coin!.text);
        Assert.Equal("62", f.Ui.FirstDashTextLvlComplete!.text);
    }

    [Fact]
    public void After_completion_no_hit_fall_or_game_over_changes_the_complete_panel()
    {
        using var f = new RunFixture("Level1");
        using var log = Debug.Capture();
        f.Frames(2);
        Solid(f);
        Thing("coin", 0, "Coin", true, 245f);
        Touch(f, 245f);
        Touch(f, 249f, 0.3f);
        Touch(f, 252f, 2.5f);
        Assert.True(f.Ui.levelPanel!.activeSelf);
        Assert.Equal(("1", "62"), (f.Ui.txt_lvl_coin!.text, f.Ui.FirstDashTextLvlComplete!.text));

        Obstacle(270f);
        Touch(f, 270f);
        Pit(280f);
        Touch(f, 280f);
        var coin = Thing("coin", 0, "Coin", true, 290f); // the magnet can still bring one
        Touch(f, 290f);
        f.Ui.Gameover();
        f.Host.RunFor(1.5f);

        Assert.True(f.Horse.IsAlive());
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Hit ", StringComparison.Ordinal));
        Assert.False(f.Ui.gameoverpanel!.activeSelf);
        Assert.True(f.Ui.levelPanel.activeSelf);
        Assert.Equal(("1", "62"), (f.Ui.txt_lvl_coin.text, f.Ui.FirstDashTextLvlComplete.text));
        Assert.Equal((1, 1), (GlobaleValue.TotalCoin, f.Ui.RunCoins));
        Assert.True(coin.IsAlive());
    }

    [Fact]
    public void Before_the_end_point_a_rock_still_ends_the_attempt()
    {
        using var f = new RunFixture("Level1");
        using var log = Debug.Capture();
        PlayerPrefs.SetInt("Life", 2);
        f.Frames(2);
        Solid(f);
        Touch(f, 150f, 0.3f);
        Obstacle(200f);
        Touch(f, 200f, 1f);
        Assert.False(f.Horse.IsAlive());
        Assert.Contains("Hit 1-----", log.Lines);
        Assert.True(f.Ui.gameoverpanel!.activeSelf);
        Assert.Equal(2, GamePreferences.Life); // level mode has no lives
        f.Host.RunFor(3f);
        Assert.False(f.Ui.levelPanel!.activeSelf);
    }

    [Theory]
    [InlineData(0.02f, UIController.LevelFailedEarlyText)]
    [InlineData(0.33f, UIController.LevelFailedEarlyText)]
    [InlineData(0.49f, UIController.LevelFailedEarlyText)]
    [InlineData(0.52f, UIController.LevelFailedHalfwayText)]
    [InlineData(0.70f, UIController.LevelFailedHalfwayText)]
    [InlineData(0.79f, UIController.LevelFailedHalfwayText)]
    [InlineData(0.82f, UIController.LevelFailedCloseText)]
    [InlineData(0.97f, UIController.LevelFailedCloseText)]
    public void A_failed_attempt_is_told_how_near_the_end_it_got(float progress, string hint)
    {
        using var f = new RunFixture("Level1", endpointX: 399f); // the end at x = 400
        f.Frames(2);
        Solid(f);
        var x = 400f * progress;
        Touch(f, x - 2f, 0.3f); // the controller last saw the horse here
        Obstacle(x);
        Touch(f, x, 1f);
        Assert.True(f.Ui.gameoverpanel!.activeSelf);
        Assert.Equal(hint, f.Ui.LevelFailedHintText!.text);
    }

    [Theory]
    [InlineData(-0.1f, UIController.LevelFailedEarlyText)] // a crash before the start line
    [InlineData(0.4999f, UIController.LevelFailedEarlyText)]
    [InlineData(0.5f, UIController.LevelFailedHalfwayText)]
    [InlineData(0.7999f, UIController.LevelFailedHalfwayText)]
    [InlineData(0.8f, UIController.LevelFailedCloseText)]
    [InlineData(1f, UIController.LevelFailedCloseText)]
    public void The_level_failed_line_changes_at_half_and_four_fifths_of_the_way(float progress, string hint) =>
        Assert.Equal(hint, UIController.LevelFailedHint(progress));

    [Fact]
    public void The_level_coins_are_shown_even_when_the_horse_is_gone_before_completion()
    {
        using var f = new RunFixture("Level1");
        f.Frames(2);
        PlayerHit.instance!.TempCoin = 9;
        EngineObject.Destroy(f.Horse);
        f.Frames(1);
        Assert.Null(GameObject.Find("Horse"));
        f.Ui.LevelComplete();
        Assert.Equal("9", f.Ui.txt_lvl_coin!.text);
        Assert.Equal(9, f.Ui.RunCoins);
    }

    [Theory]
    [InlineData("Gameplay", true)]
    [InlineData("Gameplay", false)]
    [InlineData("Level1", true)]
    [InlineData("Level1", false)] // a level opened from the level map: "Stage" cleared the endless flag
    public void Every_run_starts_with_the_continue_offer_hidden(string scene, bool endlessFlag)
    {
        using var f = new RunFixture(scene); // its scene shows the offer, as an editor might leave it
        GlobaleValue.isInfinity = endlessFlag;
        Assert.True(f.Ui.Savegamepopup!.activeSelf);
        f.Frames(2);
        Assert.False(f.Ui.Savegamepopup.activeSelf);
    }
}
