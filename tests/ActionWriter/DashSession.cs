using MeadowDash.Engine;
using MeadowDash.Game;

/// <summary>
/// The third dash of an endless run ending over a real store, signed in to an online
/// leaderboard: dashes of 57 and 120 m stored, the horse stopped at 33 m, the dash over. Its
/// results and the run's outbox entry must reach the file together.
/// </summary>
internal static class DashSession
{
    public const int Total = 57 + 120 + 33;

    public static void Play(SqlitePreferenceStore store)
    {
        if (!store.HasKey(GamePreferences.FIRST_DASH))
        {
            store.SetInt(GamePreferences.LIFE, 1);
            store.SetInt(GamePreferences.FIRST_DASH, 57);
            store.SetInt(GamePreferences.SECOND_DASH, 120);
        }
        UIController? ui = null;
        GameObject? horse = null;
        var run = new SceneDefinition("Gameplay", () =>
        {
            horse = new GameObject("Horse");
            var pc = horse.AddComponent<PlayerController>();
            var hit = horse.AddComponent<PlayerHit>();
            ui = new GameObject("UIController").AddComponent<UIController>();
            hit._uiController = ui;
            ui.playerController = pc;
        });
        var services = new GameServices { Leaderboard = new SignedIn(), Online = new Waiting() };
        using var host = GameStatics.Launch(new HostOptions { Store = store, Draw = false, BuildList = [run], Services = services });
        host.Start();
        host.RunFrames(1);
        horse!.transform.position = new System.Numerics.Vector2(33 * 4f, 0f);
        host.RunFrames(1);
        ui!.Gameover();
        host.RunFrames(2);
        host.Quit();
    }

    private sealed class SignedIn : ILeaderboardService
    {
        public bool IsSignedIn => true;
        public string PlayerName => "Ann";
        public void ReportScore(int score, string leaderboardId, Action<bool> completed) => completed(true);
        public IReadOnlyList<(string Player, int Score, string Date)> Top(string leaderboardId, int count) => [];
    }

    /// <summary>A server never reached: the entry stays in the outbox.</summary>
    private sealed class Waiting : IOnlineBoards
    {
        public string? PlayerId => null;
        public bool Offline => true;
        public int Version => 0;
        public void SendOutbox() { }
        public void Read(OnlineTab tab, int count, Action<OnlineBoardPage> done) => done(new OnlineBoardPage(null, OnlineOutbox.OfflineText));
    }
}
