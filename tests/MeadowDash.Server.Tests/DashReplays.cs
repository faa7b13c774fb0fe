using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Server.Tests;

/// <summary>
/// Real replays of one endless run: its three dashes played headless by the game (no input, or
/// the bot), each on a host of its own starting with 3, 2 and 1 lives left, as the game records them.
/// </summary>
public static class DashReplays
{
    /// <summary>
    /// The three dashes; a dash still running after <paramref name="maxFrames"/> 30 Hz frames (the
    /// bot's) is left there, as a player going home would leave it.
    /// </summary>
    public static List<Replay> Run(int seed = 7, bool autoplay = false, int maxFrames = 2 * 60 * 30)
    {
        GameArt.RegisterAll();
        GameContent.CheckAll();
        var dashes = new List<Replay>();
        for (var life = 3; life >= 1; life--)
        {
            var store = new InMemoryPreferenceStore();
            store.SetInt("Game1", 1);
            store.SetInt(GamePreferences.HELP_SEEN, 1);
            store.SetInt(GamePreferences.LIFE, life);
            using var host = GameStatics.Launch(new HostOptions
            {
                Store = store,
                BuildList = GameScenes.BuildList(),
                Seed = seed + life,
                Services = new GameServices { Autoplay = autoplay },
                Draw = false,
            });
            host.Start(RunScene.Endless);
            var recorder = ReplayRecorder.instance!;
            for (var i = 0; i < maxFrames && !recorder.Finished; i++) host.Frame(GameHost.FrameLength);
            if (!recorder.Finished) recorder.Leave();
            dashes.Add(recorder.Replay);
        }
        return dashes;
    }

    public static List<byte[]> Files(IEnumerable<Replay> dashes) => [.. dashes.Select(ReplayFile.Write)];

    public static int Total(IEnumerable<Replay> dashes) => dashes.Sum(d => d.Meters);
}
