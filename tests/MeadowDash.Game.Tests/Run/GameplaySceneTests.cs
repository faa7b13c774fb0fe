using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

/// <summary>The real "Gameplay" scene from the build list, played headless.</summary>
public sealed class GameplaySceneTests : IDisposable
{
    private readonly GameHost _host;

    public GameplaySceneTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        GameStatics.ResetForLaunch();
        var store = new InMemoryPreferenceStore();
        store.SetInt("Game1", 1);
        _host = new GameHost(new HostOptions { Store = store, BuildList = GameScenes.BuildList(), Seed = 11, Draw = true });
    }

    public void Dispose()
    {
        GameScenes.DisableAutoplay();
        _host.Dispose();
    }

    [Fact]
    public void Autoplay_runs_five_minutes_without_an_exception_and_goes_hundreds_of_meters()
    {
        GameScenes.EnableAutoplay();
        _host.Start(RunScene.Endless);
        var furthest = 0f;
        var end = Time.unscaledTime + 300f;
        while (Time.unscaledTime < end)
        {
            _host.Frame(GameHost.FrameLength);
            if (GameObject.Find("Horse") is { } h) furthest = MathF.Max(furthest, h.transform.position.X);
        }
        Assert.Equal(0, _host.ExceptionCount);
        Assert.True(UIController.Meters(furthest) > 500, $"the horse reached {UIController.Meters(furthest)} m");
    }

    [Fact]
    public void The_scene_is_wired_as_the_run_controller_expects()
    {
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
        Assert.False(ui.Savegamepopup.activeSelf);
    }

    [Fact]
    public void A_failed_level_attempt_shows_its_meters_on_the_failed_panel()
    {
        _host.Start("Level1");
        _host.RunFor(3f);
        var ui = UIController.instance!;
        var reached = ui.ScoreText!.text;
        Assert.NotEqual("0", reached);
        TheGlobals.playingMode = false; // as a fatal hit does before it calls the game over
        ui.Gameover();
        _host.RunFor(1f);

        Assert.True(ui.gameoverpanel!.activeInHierarchy);
        var texts = ui.gameoverpanel.GetComponentsInChildren<Text>();
        Assert.DoesNotContain(texts, t => t.text.Length == 0);
        Assert.Contains(texts, t => t.text == reached && t.gameObject.activeInHierarchy);
        Assert.False(ui.levelPanel!.activeInHierarchy);
    }

    [Fact]
    public void A_level_scene_has_its_end_point_and_progress_bar()
    {
        _host.Start("Level3");
        _host.RunFrames(2);
        var ui = UIController.instance!;
        Assert.Equal((int)LevelCatalog.Plan(3).EndX + 1, ui.levelDistanceScore);
        Assert.Equal(ui.levelDistanceScore, ui.progressSlider!.maxValue);
    }
}
