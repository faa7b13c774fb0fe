using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;
using MeadowDash.TestSupport;

namespace MeadowDash.Game.Tests.Replays;

/// <summary>Records runs of the real run scenes on a headless host, as a launch with --autoplay plays them.</summary>
internal static class ReplayFixture
{
    /// <summary>The content and art a run scene is built from.</summary>
    public static void Prepare()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
    }

    public static GameHost Launch(int seed, bool autoplay = true, IPreferenceStore? store = null, bool helpSeen = true, GameServices? services = null)
    {
        Prepare();
        return TestLaunch.NewHost(store: store, services: services ?? new GameServices { Autoplay = autoplay }, scenes: GameScenes.BuildList(),
            seed: seed, draw: false, firstPlayDone: true, helpSeen: helpSeen);
    }

    /// <summary>
    /// Plays <paramref name="scene"/> until its run ends or <paramref name="seconds"/> of game
    /// frames passed (then the game quits, which leaves the run), calling <paramref name="each"/>
    /// before each frame; returns the finished recording, bytes and all, read back from its file form.
    /// </summary>
    public static Replay Record(GameHost host, string scene, float seconds, Action<int>? each = null, Func<int, float>? length = null)
    {
        host.Start(scene);
        var recorder = ReplayRecorder.instance!;
        for (var frame = 0; frame < seconds * 30 && !recorder.Finished; frame++)
        {
            each?.Invoke(frame);
            host.Frame(length?.Invoke(frame) ?? GameHost.FrameLength);
        }
        if (!recorder.Finished) host.Quit();
        Assert.True(recorder.Finished);
        var replay = ReplayFile.Read(ReplayFile.Write(recorder.Replay));
        host.Dispose();
        return replay;
    }
}
