using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>A run scene cut down to the run controller, a horse object and the texts and panels it drives.</summary>
public sealed class RunFixture : IDisposable
{
    public GameHost Host { get; }
    public InMemoryPreferenceStore Store { get; } = new();
    public RecordingLeaderboard Board { get; } = new();
    public TestInput Keys { get; } = new();
    public GameServices Services { get; }

    /// <param name="leaderboard">The board the results report to; by default <see cref="Board"/>.</param>
    /// <param name="videos">The rewarded-video service of the launch; by default none.</param>
    public RunFixture(string runScene = "Gameplay", float endpointX = 250.7f, ILeaderboardService? leaderboard = null,
        IRewardedAdService? videos = null, IOnlineBoards? online = null)
    {
        // When a test passes its own leaderboard, Board stays outside the services and receives no
        // reports.
        Services = new GameServices { Leaderboard = leaderboard ?? Board, Videos = videos, Online = online };
        Host = TestLaunch.NewHost(Store, Services, input: Keys, audio: new RecordingAudioBackend(), firstPlayDone: true,
            scenes:
            [
                new SceneDefinition("Home", () => new GameObject("home-marker")),
                new SceneDefinition(runScene, () => Build(endpointX)),
            ]);
        // The same name was registered in the scene list above, so whatever name a test passes,
        // such as "Level3", can be started.
        Host.Start(runScene);
    }

    /// <summary>
    /// Looked up through the static instance on each use, since the controller is created by the
    /// scene and not by the fixture.
    /// </summary>
    public UIController Ui => UIController.instance!;
    public GameObject Horse => GameObject.Find("Horse")!;

    private static void Build(float endpointX)
    {
        var horse = new GameObject("Horse");
        var pc = horse.AddComponent<PlayerController>();
        var hit = horse.AddComponent<PlayerHit>();
        var uiGo = new GameObject("UIController");
        var ui = uiGo.AddComponent<UIController>();
        // The hit component and the UI controller need references to the same horse and UI;
        // nothing else in this scene connects them.
        hit._uiController = ui;
        ui.playerController = pc;
        var canvas = UiFactory.CreateCanvas("c");
        // Position, size and font are placeholders: the tests shown read what the controller does,
        // not the layout.
        Text T(string n) => canvas.CreateText(n, UiAnchor.Center, Vector2.Zero, new Vector2(10, 10), "", 10, Color.white);
        GameObject Panel(string n, bool active)
        {
            var go = canvas.CreateUi(n, UiAnchor.Stretch).gameObject;
            // The starting state is set explicitly, so a test can tell a panel the controller
            // switched from one it left alone.
            go.SetActive(active);
            return go;
        }
        ui.ScoreText = T("ScoreText");
        ui.FirstDashText = T("FirstDashText");
        ui.SecondDashText = T("SecondDashText");
        ui.ThirdDashText = T("ThirdDashText");
        ui.FinalDashText = T("FinalDashText");
        ui.BestText = T("BestText");
        ui.FirstDashCoin = T("FirstDashCoin");
        ui.SecondDashCoin = T("SecondDashCoin");
        ui.ThirdDashCoin = T("ThirdDashCoin");
        ui.FinalDashCoin = T("FinalDashCoin");
        ui.FirstDashTextLvlComplete = T("FirstDashTextLvlComplete");
        ui.txt_lvl_coin = T("txt_lvl_coin");
        ui.LevelFailedHintText = T("LevelFailedHintText");
        ui.gameoverpanel = Panel("gameoverpanel", false);
        ui.pausePanel = Panel("pausePanel", false);
        ui.Savegamepopup = Panel("Savegamepopup", true);
        ui.levelPanel = Panel("levelPanel", false);
        ui.btn_home = Panel("btn_home", true);
        ui.btn_playagin = Panel("btn_playagin", false);
        ui.btn_tap_to_next = Panel("btn_tap_to_next", true);
        // Three markers and three life images, one for each dash of a run.
        for (var i = 0; i < 3; i++)
        {
            ui.img_Currunt_Dash[i] = Panel("marker" + i, false);
            ui.HorseLifeDisplayr[i] = canvas.CreateImage("life" + i, UiAnchor.Center, Vector2.Zero, new Vector2(1, 1), Color.white);
        }
        ui.progressSlider = canvas.CreateSlider("progress", UiAnchor.Center, Vector2.Zero, new Vector2(100, 10), Color.black, Color.white);
        var end = new GameObject("endpoint");
        // The end point lies at x = 250.7 by default; a test can move it through the constructor.
        end.transform.position = new Vector2(endpointX, 0f);
        ui.endpoint = end;
        ui._cam = new GameObject("vcam").AddComponent<FollowCamera>();
        ui._cam.Follow = horse.transform;
        ui._camBrain = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// Takes engine units, not metres: 33 metres is x = 132. It also puts the horse back at height
    /// 0.
    /// </summary>
    public void PutHorseAt(float x) => Horse.transform.position = new Vector2(x, 0f);

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        // The time scale is static and would otherwise carry over from a paused or ended run into
        // the next test.
        Time.timeScale = 1f;
        Host.Dispose();
    }
}

public sealed class RecordingLeaderboard : ILeaderboardService
{
    public bool IsSignedIn { get; set; }
    public string PlayerName => IsSignedIn ? "Tester" : "";
    public List<(int Score, string Board)> Reports { get; } = [];

    /// <summary>
    /// Filters by board, then sorts by score from high to low; equal scores keep the order they
    /// were reported in. Rows carry the current PlayerName, which is empty while signed out.
    /// </summary>
    public IReadOnlyList<(string Player, int Score, string Date)> Top(string leaderboardId, int count) =>
        Reports.Where(r => r.Board == leaderboardId).OrderByDescending(r => r.Score).Take(count)
            .Select(r => (PlayerName, r.Score, "")).ToList();

    /// <summary>
    /// Accepts the score whether or not IsSignedIn is set, and calls back with true before
    /// returning.
    /// </summary>
    public void ReportScore(int score, string leaderboardId, Action<bool> completed)
    {
        Reports.Add((score, leaderboardId));
        completed(true);
    }
}
