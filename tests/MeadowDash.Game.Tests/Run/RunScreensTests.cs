/*
 * Plays the "Gameplay" scene from a fixed seed and checks what a new dash inherits and what the
 * HUD shows for hearts, the jump button, coins and crashes. The constructor starts the scene and
 * runs until the horse is on the ground. Tests then end a dash with Fall or a pause and begin the
 * next with RestartGame. Obstacles, gems and pits are made on the spot as colliders at or near the
 * horse, and their layer number decides how the game treats them.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

/// <summary>The real "Gameplay" scene played through its keys: what carries from one dash to the next, and what the HUD shows.</summary>
public sealed class RunScreensTests : IDisposable
{
    private readonly GameHost _host;
    private readonly TestInput _keys = new();

    public RunScreensTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        _host = TestLaunch.NewHost(scenes: GameScenes.BuildList(), input: _keys, seed: 11, draw: true, firstPlayDone: true,
            helpSeen: true);
        _host.Start(RunScene.Endless);
        _host.RunFor(1.5f); // on the ground, running
    }

    /// <summary>
    /// Time.timeScale is static and a test may end with it changed, so it is set back for the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        Time.timeScale = 1f;
        _host.Dispose();
    }

    private static UIController Ui => UIController.instance!;
    /// <summary>
    /// Looked up by name on each use, because a fall removes the horse and a restart brings
    /// another. It is null in between, so a kept reference would go stale.
    /// </summary>
    private static GameObject? Horse => GameObject.Find("Horse");

    /// <summary>A kill zone where the horse is: the dash ends by a fall a tenth of a second later.</summary>
    private void Fall()
    {
        var pit = new GameObject("pit") { layer = 10 };
        pit.transform.position = Horse!.transform.position;
        var c = pit.AddComponent<BoxCollider2D>();
        c.size = new Vector2(3f, 3f);
        c.isTrigger = true;
        // Longer than the tenth of a second the fall takes, so the horse is gone when this
        // returns.
        _host.RunFor(0.3f);
    }

    /// <summary>
    /// Joins the heart pictures' names from first to last, so one string comparison checks both
    /// state and order. After one lost dash it reads "ui/life-out ui/life-in ui/life-in".
    /// </summary>
    private static string Hearts() => string.Join(" ", Ui.HorseLifeDisplayr.Select(i => i!.sprite?.name ?? "none"));

    private const string In = "ui/life-in";
    private const string Out = "ui/life-out";

    /// <summary>
    /// The boost lasts 0.6 s, and even the 0.3 s of a fall plus two frames is shorter. It therefore
    /// cannot have run out by itself, and a cleared flag shows that the restart ended it.
    /// </summary>
    [Theory]
    [InlineData("restart from the pause panel")]
    [InlineData("a fall, then the next dash")]
    public void A_boost_running_when_a_dash_ends_does_not_carry_into_the_next_one(string how)
    {
        _keys.Tap(_host, Key.LeftShift);
        Assert.True(TheGlobals.boostingEffect);
        if (how.StartsWith("restart", StringComparison.Ordinal))
        {
            Ui.PauseGame();
        }
        else
        {
            Fall();
            Assert.Null(Horse);
        }
        Ui.RestartGame();
        _host.RunFrames(2);

        Assert.False(TheGlobals.boostingEffect);
        // so an obstacle stops the new dash (the continue offer opens) instead of being smashed
        var rock = new GameObject("rock") { layer = 13 };
        // The rock is 1 wide and centred 0.6 ahead, so its near edge is only 0.1 from the horse's
        // centre and they meet at once.
        rock.transform.position = Horse!.transform.position + new Vector2(0.6f, 0f);
        rock.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        _host.RunFor(0.1f);
        Assert.True(Ui.Savegamepopup!.activeSelf);
        Assert.False(TheGlobals.playingMode);
    }

    /// <summary>
    /// A restart keeps the lost hearts dark until the third loss. At that point the stored Life is
    /// already back to 3 while the screen still shows three dark hearts; they light up only with
    /// the next restart.
    /// </summary>
    [Fact]
    public void The_hearts_go_out_one_by_one_as_the_dashes_are_lost_and_all_three_after_the_last()
    {
        Assert.Equal(string.Join(" ", In, In, In), Hearts());
        Fall();
        Assert.Equal(string.Join(" ", Out, In, In), Hearts());
        Ui.RestartGame();
        _host.RunFor(1.5f);
        Assert.Equal(string.Join(" ", Out, In, In), Hearts());
        Fall();
        Assert.Equal(string.Join(" ", Out, Out, In), Hearts());
        Ui.RestartGame();
        _host.RunFor(1.5f);
        Fall();
        Assert.Equal(string.Join(" ", Out, Out, Out), Hearts());
        Assert.Equal(3, GamePreferences.Life); // the next run starts with three again
        Ui.RestartGame();
        _host.RunFrames(2);
        Assert.Equal(string.Join(" ", In, In, In), Hearts());
    }

    /// <summary>
    /// A frame runs after the press and after the release so that the button can react to each. The
    /// check a second later makes sure that the pressed picture does not come back during the jump.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Up)]
    public void A_key_tap_on_the_jump_button_shows_the_pressed_picture_only_while_the_key_is_down(Key key)
    {
        var icon = GameObject.Find("JumpButton")!.transform.Find("Icon")!.GetComponent<Image>()!;
        Assert.Equal("ui/jump", icon.sprite!.name);
        _keys.Press(key);
        _host.Frame(GameHost.FrameLength);
        Assert.Equal("ui/jump-pressed", icon.sprite!.name);
        _keys.Release(key);
        _host.Frame(GameHost.FrameLength);
        Assert.Equal("ui/jump", icon.sprite!.name);
        _host.RunFor(1f);
        Assert.Equal("ui/jump", icon.sprite!.name);
    }

    [Fact]
    public void The_hud_counts_the_coins_of_the_run_as_they_are_taken_and_each_one_sparkles()
    {
        var text = GameObject.Find("txt_run_coin")!.GetComponent<Text>()!;
        var sparkle = GameObject.Find("CoinSparkle")!.GetComponent<ParticleSystem>()!;
        var hit = PlayerHit.instance!;
        var seen = new List<int>();
        var sparkled = 0;
        // Covers at most 240 frames and stops early if the horse is lost. The second null check is
        // needed because the loss can happen inside the frame just run.
        for (var i = 0; i < 240 && Horse is not null; i++)
        {
            var before = hit.TempCoin;
            _host.Frame(GameHost.FrameLength);
            if (Horse is null) break;
            Assert.Equal(IntText.Of(hit.TempCoin), text.text);
            if (hit.TempCoin > before)
            {
                // One entry is added for each frame in which the count rose, so sparkled is
                // compared with frames of pickup, not with single coins.
                seen.Add(hit.TempCoin);
                if (sparkle.particleCount > 0) sparkled++;
            }
        }
        // Without a minimum, a run that met no coins would pass the next check with 0 equal to 0.
        Assert.True(seen.Count >= 3, $"only {seen.Count} coins taken");
        Assert.Equal(seen.Count, sparkled);
        Assert.Equal(GlobaleValue.TotalCoin, hit.TempCoin); // every coin of the run went into the balance too
    }

    /// <summary>
    /// The gem comes first and must leave a "Pickup" but no "Blast", so the blast found later can
    /// only come from the pit.
    /// </summary>
    [Fact]
    public void A_lost_horse_ends_in_a_crash_and_a_flash_a_taken_gem_in_a_small_sparkle()
    {
        var gem = new GameObject("gem") { layer = 11 };
        gem.transform.position = Horse!.transform.position;
        var g = gem.AddComponent<BoxCollider2D>();
        g.size = new Vector2(1f, 1f);
        g.isTrigger = true;
        _host.Frame(GameHost.FrameLength);
        _host.Frame(GameHost.FrameLength);
        Assert.False(gem.activeSelf);
        Assert.NotNull(GameObject.Find("Pickup"));
        Assert.Null(GameObject.Find("Blast"));

        var pit = new GameObject("pit") { layer = 10 };
        pit.transform.position = Horse!.transform.position;
        var c = pit.AddComponent<BoxCollider2D>();
        c.size = new Vector2(3f, 3f);
        c.isTrigger = true;
        var flash = GameObject.Find("HUD")!.GetComponent<RunHud>()!.hitFlash!.gameObject;
        Assert.False(flash.activeSelf);
        // Long enough for the fall to finish, short enough to catch the flash before it fades;
        // half a second later it must be off.
        _host.RunFor(0.22f);
        Assert.Null(Horse);
        var blast = GameObject.Find("Blast")!;
        Assert.Equal(["Flash", "Smoke", "Sparks", "Stars"], blast.transform.children.Select(t => t.name).ToArray());
        // Adds up the live particles of the four child systems, since no single one has to reach
        // the limit.
        var live = blast.transform.children.Sum(t => t.GetComponent<ParticleSystem>()!.particleCount);
        Assert.True(live > 60, $"{live} particles");
        Assert.True(flash.activeSelf);
        Assert.True(flash.GetComponent<Image>()!.color.a > 0.1f);
        _host.RunFor(0.5f);
        Assert.False(flash.activeSelf);
    }
}
