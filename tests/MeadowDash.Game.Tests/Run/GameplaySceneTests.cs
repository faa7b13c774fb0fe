/*
 * Plays the game's real run scenes without a window and checks that their parts are wired together
 * and behave over time. The constructor sets the content root, registers the art and launches a
 * host, and each test then starts a scene by name and steps frames by hand. Results are read from
 * static state such as UIController.instance, Camera.main and TheGlobals, or from objects found by
 * name, so a scene must be started before these are used. Failed attempts are staged by clearing
 * playingMode and calling Gameover, then giving the panel a second to appear.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

/// <summary>The real "Gameplay" scene from the build list, played headless.</summary>
public sealed class GameplaySceneTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the autoplay test replaces it. Dispose releases whichever host is held
    /// last.
    /// </summary>
    private GameHost _host;

    public GameplaySceneTests()
    {
        // The content root and the art are set up before the launch, so that they are in place
        // when the host builds its scenes.
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        _host = Launch(autoplay: false);
    }

    /// <summary>
    /// The fixed seed keeps the random choices the same between runs, and the first play and the
    /// help are marked as done.
    /// </summary>
    private static GameHost Launch(bool autoplay) => TestLaunch.NewHost(services: new GameServices { Autoplay = autoplay },
        scenes: GameScenes.BuildList(), seed: 11, draw: true, firstPlayDone: true, helpSeen: true);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Autoplay_runs_five_minutes_without_an_exception_and_goes_hundreds_of_meters()
    {
        // The constructor's host has autoplay off. It is disposed before its replacement is
        // launched, as Dispose will then see the new one alone.
        _host.Dispose();
        _host = Launch(autoplay: true);
        _host.Start(RunScene.Endless);
        var furthest = 0f;
        // The five minutes are counted in the engine's own time, stepped by fixed frames, not in
        // real waiting time.
        var end = Time.unscaledTime + 300f;
        while (Time.unscaledTime < end)
        {
            _host.Frame(GameHost.FrameLength);
            // Frames in which no horse is found are skipped, and the maximum is kept even if a
            // later position is further back.
            if (GameObject.Find("Horse") is { } h) furthest = MathF.Max(furthest, h.transform.position.X);
        }
        Assert.Equal(0, _host.ExceptionCount);
        Assert.True(UIController.Meters(furthest) > 500, $"the horse reached {UIController.Meters(furthest)} m");
    }

    [Fact]
    public void Every_backdrop_layer_stays_in_view_on_a_long_climbing_run()
    {
        _host.Start(RunScene.Endless);
        _host.RunFrames(2);
        var cam = Camera.main!;
        cam.GetComponent<CameraBrain>()!.enabled = false; // the camera is driven here, as a long run would carry it
        var layers = EngineObject.FindObjectsOfType<ParallaxBackground>();
        Assert.Equal(3, layers.Count); // sky, far hills, near hills
        // The orthographic size is half the view's height, so the half width follows from it and
        // the aspect ratio.
        var halfH = cam.orthographicSize;
        var halfW = halfH * cam.aspect;
        var start = cam.transform.position;
        var climbed = 0f;
        for (var i = 0; cam.transform.position.X < 4_600f; i++)
        {
            // the track climbs 3 units every segment of about 120; jumps bob the camera on top
            var x = start.X + i * 2f;
            climbed = (x - start.X) * 3f / 120f;
            // The camera moves 2 units per frame and rises 3 for every 120, about 115 over 4,600
            // units, with a bob of up to 4 units either way.
            cam.transform.position = new Vector2(x, start.Y + climbed + 4f * MathF.Sin(i * 0.07f));
            _host.Frame(GameHost.FrameLength);
            // The layers are measured on every tenth frame, which is every 20 units of travel.
            if (i % 10 != 0) continue;
            var c = cam.transform.position;
            foreach (var layer in layers)
            {
                // The limits start inside out, so the first sprite sets all four. A layer without
                // sprites keeps them and fails the checks below.
                var (left, right, bottom, top) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
                foreach (var r in layer.gameObject.GetComponentsInChildren<SpriteRenderer>())
                {
                    // A size set on the renderer takes precedence over the sprite's own size. The
                    // position is then treated as the centre of that area.
                    var size = r.size ?? r.sprite!.WorldSize;
                    var p = r.transform.position;
                    (left, right) = (MathF.Min(left, p.X - size.X / 2f), MathF.Max(right, p.X + size.X / 2f));
                    (bottom, top) = (MathF.Min(bottom, p.Y - size.Y / 2f), MathF.Max(top, p.Y + size.Y / 2f));
                }
                // The overlap of the layer's height with the view's. With the camera at 50 and a
                // half height of 10, the view spans 40 to 60, so a layer from 30 to 45 shows 5
                // units. A layer out of view gives a negative number.
                var shown = MathF.Min(top, c.Y + halfH) - MathF.Max(bottom, c.Y - halfH);
                Assert.True(shown >= 3f, $"{layer.name} shows only {shown:0.0} of the view's 20 units at {UIController.Meters(c.X)} m");
                Assert.True(left <= c.X - halfW && right >= c.X + halfW, $"{layer.name} leaves part of the view's width bare at {UIController.Meters(c.X)} m");
            }
        }
        // Makes sure that the loop went far and high enough for the checks inside it to mean
        // something.
        Assert.True(UIController.Meters(cam.transform.position.X) >= 1_100 && climbed > 100f);
    }

    [Fact]
    public void The_scene_is_wired_as_the_run_controller_expects()
    {
        // Capturing begins before the scene starts, so errors logged while it is being built count
        // too.
        using var log = Debug.Capture();
        _host.Start(RunScene.Endless);
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
        _host.RunFrames(2);
        var ui = UIController.instance!;
        Assert.Equal("Gameplay", ui.sceneName);
        Assert.NotNull(GameObject.Find("Horse"));
        Assert.NotNull(GameObject.Find("Player"));
        Assert.NotNull(SoundController.instance);
        Assert.NotNull(Horse_Animation_Script.instance);
        Assert.NotNull(PlatformSpawner.instance);
        Assert.All(ui.HorseLifeDisplayr, Assert.NotNull);
        Assert.False(ui.Savegamepopup!.activeSelf); // endless mode hides the continue offer at start
        // level completion hides the first child of the horse's first child: the three rigs
        var rigs = GameObject.Find("Horse")!.transform.GetChild(0).GetChild(0);
        Assert.Equal(3, rigs.childCount);
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void The_horse_s_state_animator_carries_the_controller_swap()
    {
        _host.Start(RunScene.Endless);
        _host.RunFrames(2);
        var animator = GameObject.Find("Horse")!.GetComponent<PlayerController>()!.playerAnimator!;
        var swap = animator.GetComponent<DestroyAnim>();
        Assert.NotNull(swap);
        // Called directly, so the swap is tested without waiting for whatever calls it in play.
        swap.Changeanim();
        Assert.Equal("Tavrinscale", animator.runtimeAnimatorController?.name);
    }

    [Theory]
    [InlineData(RunScene.Endless)]
    [InlineData("Level1")]
    public void A_run_scene_is_built_with_the_continue_offer_hidden(string scene)
    {
        GlobaleValue.isInfinity = false; // as after the home screen's "Stage"
        _host.Start(scene);
        var ui = UIController.instance!;
        Assert.False(ui.Savegamepopup!.activeSelf); // before any start step ran
        _host.RunFrames(2);
        // Looked at again after two frames, so a start step that shows the offer would fail here.
        Assert.False(ui.Savegamepopup.activeSelf);
    }

    [Fact]
    public void A_failed_level_attempt_shows_its_meters_on_the_failed_panel()
    {
        _host.Start("Level1");
        _host.RunFor(3f);
        var ui = UIController.instance!;
        // Kept before the game is over, to be compared with what the failed panel shows. It must
        // not be "0", or a panel that was never filled in could match.
        var reached = ui.ScoreText!.text;
        Assert.NotEqual("0", reached);
        TheGlobals.playingMode = false; // as a fatal hit does before it calls the game over
        ui.Gameover();
        _host.RunFor(1f);

        Assert.True(ui.gameoverpanel!.activeInHierarchy);
        var texts = ui.gameoverpanel.GetComponentsInChildren<Text>();
        Assert.DoesNotContain(texts, t => t.text.Length == 0);
        // The text must be active in the hierarchy as well, since a hidden label with the right
        // number tells the player nothing.
        Assert.Contains(texts, t => t.text == reached && t.gameObject.activeInHierarchy);
        Assert.False(ui.levelPanel!.activeInHierarchy);
    }

    [Theory]
    [InlineData(0.3f, UIController.LevelFailedEarlyText)]
    [InlineData(0.6f, UIController.LevelFailedHalfwayText)]
    [InlineData(0.9f, UIController.LevelFailedCloseText)]
    public void The_failed_panel_tells_the_player_how_near_the_end_the_attempt_got(float progress, string hint)
    {
        _host.Start("Level1");
        _host.RunFor(1f);
        var ui = UIController.instance!;
        // Puts the horse at a share of the level's length instead of playing up to it: 0.6 is 60%
        // of the way to EndX. The frame after it lets the game take in the new position before the
        // attempt ends.
        GameObject.Find("Horse")!.transform.position = new Vector2(LevelCatalog.Plan(1).EndX * progress, 8f);
        _host.RunFrames(1);
        TheGlobals.playingMode = false; // as a fatal hit does before it calls the game over
        ui.Gameover();
        _host.RunFor(1f);

        Assert.True(ui.gameoverpanel!.activeInHierarchy);
        var shown = ui.gameoverpanel.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToList();
        Assert.Contains(hint, shown);
        // The wording shared by the hints is counted too, so showing a second hint beside the
        // right one fails.
        Assert.Single(shown, t => t.EndsWith("Try again.", StringComparison.Ordinal) || t.StartsWith("Good try!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_scene_has_its_end_point_and_progress_bar()
    {
        _host.Start("Level3");
        _host.RunFrames(2);
        var ui = UIController.instance!;
        // The cast drops the fraction and 1 is added, so an end at 1234.5 would give 1235, a whole
        // number just past the end point.
        Assert.Equal((int)LevelCatalog.Plan(3).EndX + 1, ui.levelDistanceScore);
        Assert.Equal(ui.levelDistanceScore, ui.progressSlider!.maxValue);
    }
}
