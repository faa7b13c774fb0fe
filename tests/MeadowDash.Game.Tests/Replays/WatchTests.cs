/*
 * Records dashes with scripted presses, watches each one in a separately launched game, and checks
 * that the watched run matches the recording. The tests record first and launch the home screen
 * afterwards, because the checks read process-wide state (PlayerPrefs, GameRandom,
 * ReplayRecorder.instance) that has to belong to the watching game. WatchToEnd starts the watch,
 * steps the host one frame at a time and collects the horse's pose by recorded frame;
 * SameAsRecorded holds those poses and the final result against the replay. Host frames and
 * recorded frames are counted apart, since pausing and half speed make them drift.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Replays;

/// <summary>
/// A replay watched in a running game plays its run again exactly, whatever the controls do
/// (pause, the speeds, restart), and leaves nothing of the player's changed.
/// </summary>
public sealed class WatchTests
{
    /// <summary>A player's game at the home screen, some frames in (its clock is not the recording's).</summary>
    internal static GameHost Home(IPreferenceStore store, string dataPath = "", int seed = 99, IInputSource? input = null)
    {
        ReplayFixture.Prepare();
        // The default seed of 99 differs from the seeds used for the recordings, so a watch cannot
        // match merely because both games draw the same random numbers.
        var host = GameStatics.Launch(new HostOptions
        {
            Store = store,
            Services = new GameServices(),
            BuildList = GameScenes.BuildList(),
            Seed = seed,
            DataPath = dataPath,
            Input = input,
            Draw = false,
        });
        // Both flags go into the store before Start, so the home scene finds them already set when
        // it loads.
        store.SetInt(TestLaunch.FirstPlayKey, 1);
        store.SetInt(GamePreferences.HELP_SEEN, 1);
        host.Start("Home");
        host.RunFrames(45);
        return host;
    }

    /// <summary>A dash played by presses (a boost, a jump, a long jump) that ends by itself at a gap or an obstacle.</summary>
    internal static Replay EndedDash(int seed)
    {
        var finger = new PointerEventData();
        // The jump is held for 4 frames (60 to 64) and then for 20 (150 to 170), which makes the
        // short and the long jump. The handlers are looked up in each frame, and a press is
        // dropped if the scene has none at that moment.
        var r = ReplayFixture.Record(ReplayFixture.Launch(seed, autoplay: false), RunScene.Endless, 90f, frame =>
        {
            var jump = EngineObject.FindObjectsOfType<InputHandlerJump>().FirstOrDefault();
            var boost = EngineObject.FindObjectsOfType<InputHandlerSpeedBoosting>().FirstOrDefault();
            switch (frame)
            {
                case 20: boost?.OnPointerDown(finger); break;
                case 60 or 150: jump?.OnPointerDown(finger); break;
                case 64 or 170: jump?.OnPointerUp(finger); break;
            }
        });
        // The watch tests compare how the dash ended, so a recording that stopped for another
        // reason fails here and not later in the watch.
        Assert.Equal(ReplayEnd.DashOver, r.End);
        return r;
    }

    /// <summary>
    /// Looked up anew on each call: there is no viewer until the watch has loaded, and a restart
    /// puts a different one in its place.
    /// </summary>
    private static ReplayViewer? Viewer() => EngineObject.FindObjectsOfType<ReplayViewer>().FirstOrDefault();

    /// <summary>
    /// Watches <paramref name="r"/> to its end, calling <paramref name="each"/> after each host frame;
    /// returns the horse's pose after each recorded frame played, by frame.
    /// </summary>
    private static Dictionary<int, (int X, int Y, int R)> WatchToEnd(GameHost host, Replay r, Action<ReplayViewer, int>? each = null)
    {
        Assert.True(ReplayWatch.Watch(r, "test", "Home", toMap: false));
        var poses = new Dictionary<int, (int, int, int)>();
        // The limit of 8000 host frames stops a watch that never reaches its end; the poses seen
        // so far are returned and left for the caller to judge.
        for (var i = 0; i < 8000 && host.IsRunning; i++)
        {
            host.Frame(GameHost.FrameLength);
            // The index still counts a frame without a viewer, so the callback's second argument
            // is host frames since the watch began, not recorded frames.
            if (Viewer() is not { } viewer) continue;
            each?.Invoke(viewer, i);
            // FramesPlayed is a count, so a value of 1 means the pose belongs to frame 0. If two
            // host frames see the same count, as at half speed, the later pose replaces the
            // earlier one.
            if (viewer.holding || viewer.FramesPlayed == 0) continue;
            var pc = EngineObject.FindObjectsOfType<PlayerController>().FirstOrDefault();
            if (pc is not null)
                poses[viewer.FramesPlayed - 1] = (ReplayTrack.ToUnits(pc.transform.position.X), ReplayTrack.ToUnits(pc.transform.position.Y),
                    ReplayTrack.ToRotationUnits(pc.transform.rotation));
            // Plays on a little past the end: with an EndFrame of 500 the loop stops once 531
            // frames or more have been played.
            if (viewer.FramesPlayed > r.EndFrame + 30) break;
        }
        return poses;
    }

    private static void SameAsRecorded(Replay r, Dictionary<int, (int X, int Y, int R)> poses)
    {
        // Keeps the comparison from passing on almost nothing: a recording of 600 frames needs at
        // least 301 poses.
        Assert.True(poses.Count > r.FrameCount / 2, $"{poses.Count} of {r.FrameCount} frames seen");
        foreach (var (frame, p) in poses.OrderBy(kv => kv.Key))
        {
            // The shift binds tighter than the &, so this tests bit 6 (value 64). Frames with that
            // bit set, and frames beyond the recording, are not compared; the rest must agree in
            // whole track units, without tolerance.
            if (frame >= r.FrameCount || (r.Track.Animation(frame) & 1 << 6) != 0) continue;
            Assert.True((r.Track.X(frame), r.Track.Y(frame), r.Track.Rotation(frame)) == p,
                $"frame {frame}: recorded {(r.Track.X(frame), r.Track.Y(frame), r.Track.Rotation(frame))}, watched {p}");
        }
        // The watched run is itself recorded, and that second recording must finish with the same
        // end, meters and coins.
        var again = ReplayRecorder.instance!;
        Assert.True(again.Finished);
        Assert.Equal((r.End, r.Meters, r.Coins), (again.Replay.End, again.Replay.Meters, again.Replay.Coins));
    }

    public static TheoryData<string> Controls() => ["none", "pause", "half", "double", "quadruple"];

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_watched_dash_plays_frame_for_frame_as_recorded_whatever_the_controls_do(string controls)
    {
        var r = EndedDash(4242);
        Assert.Equal(ReplayEnd.DashOver, r.End);
        using var host = Home(new InMemoryPreferenceStore());
        var pausedAt = -1;
        var poses = WatchToEnd(host, r, (viewer, i) =>
        {
            switch (controls)
            {
                // PauseReplay is a toggle: the call at host frame 40 holds the run and the one at
                // 100 lets it go on, 60 host frames later.
                case "pause" when i == 40:
                    viewer.PauseReplay();
                    pausedAt = viewer.FramesPlayed;
                    break;
                case "pause" when i == 100:
                    // held all along: not a recorded frame played, the run's time stood still
                    Assert.Equal(pausedAt, viewer.FramesPlayed);
                    Assert.Equal(0f, Time.timeScale);
                    viewer.PauseReplay();
                    break;
                // The argument is an index, not a factor: 0 is half, 1 normal, 2 double and 3
                // quadruple speed.
                case "half" when i == 10:
                    viewer.SetReplaySpeed(0);
                    break;
                case "double" when i == 10:
                    viewer.SetReplaySpeed(2);
                    Assert.Equal(2, host.Pace);
                    break;
                case "quadruple" when i == 10:
                    viewer.SetReplaySpeed(3);
                    Assert.Equal(4, host.Pace);
                    break;
            }
        });
        SameAsRecorded(r, poses);
    }

    [Fact]
    public void Half_speed_plays_a_recorded_frame_every_other_frame()
    {
        var r = EndedDash(4243);
        using var host = Home(new InMemoryPreferenceStore());
        Assert.True(ReplayWatch.Watch(r, "test", "Home", toMap: false));
        host.RunFrames(20);
        var viewer = Viewer()!;
        viewer.SetReplaySpeed(0);
        var before = viewer.FramesPlayed;
        host.RunFrames(100);
        // Pace stays at 1 here, so half speed comes from the viewer letting every other host frame
        // pass, while the faster speeds raise the host's pace.
        Assert.Equal(before + 50, viewer.FramesPlayed);
        Assert.Equal(1, host.Pace);
        viewer.SetReplaySpeed(1);
        before = viewer.FramesPlayed;
        host.RunFrames(40);
        Assert.Equal(before + 40, viewer.FramesPlayed);
    }

    [Fact]
    public void Restart_plays_the_replay_again_from_its_first_frame()
    {
        var r = EndedDash(4244);
        using var host = Home(new InMemoryPreferenceStore());
        Assert.True(ReplayWatch.Watch(r, "test", "Home", toMap: false));
        host.RunFrames(120);
        var first = Viewer()!;
        // Well over 100 frames have been played before the restart, so a count of 2 or less
        // afterwards can only come from a new start.
        Assert.True(first.FramesPlayed > 100);
        first.RestartReplay();
        host.RunFrames(2);
        Assert.NotSame(first, Viewer());
        Assert.True(Viewer()!.FramesPlayed <= 2);
        // and it plays the same again, to the same end
        var poses = WatchToEnd(host, r);
        SameAsRecorded(r, poses);
    }

    [Fact]
    public void Watching_to_the_end_and_leaving_changes_nothing_the_player_has()
    {
        var r = EndedDash(4245);
        var store = new InMemoryPreferenceStore();
        using var host = Home(store);
        GlobaleValue.TotalCoin = 500;
        GlobaleValue.Sel_skin = 2;
        // Taken after the coins and the skin are set, so the snapshot holds values that a watched
        // dash could disturb.
        var before = store.Snapshot().ToList();
        var stream = (GameRandom.seed, GameRandom.draws);
        WatchToEnd(host, r);
        host.RunFrames(150); // the dash's results count up and are "committed"
        Assert.True(PlayerPrefs.Store is WatchStore);
        // This reads through the WatchStore. A life spent or a first dash noted proves that the
        // run did write something, without which the unchanged snapshot below would show little.
        Assert.True(PlayerPrefs.GetInt(GamePreferences.LIFE, 3) < 3 || PlayerPrefs.GetInt(GamePreferences.FIRST_DASH, 0) > 0);
        Viewer()!.LeaveReplay();
        host.RunFrames(5);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.False(ReplayWatch.Watching);
        Assert.Same(store, PlayerPrefs.Store);
        Assert.Equal(before, store.Snapshot().ToList());
        Assert.Equal(2, GlobaleValue.Sel_skin);
        Assert.Equal(stream, (GameRandom.seed, GameRandom.draws));
    }

    [Fact]
    public void A_watch_takes_the_players_run_keys_and_taps_the_recording_plays_alone()
    {
        var r = EndedDash(4246);
        var input = new TestInput();
        using var host = Home(new InMemoryPreferenceStore(), input: input);
        var jumpSpot = new System.Numerics.Vector2(1760f, 930f); // the jump button, bottom right
        var poses = WatchToEnd(host, r, (viewer, i) =>
        {
            // In each 24 host frames Up is held for 4, Shift for 2 and the jump button for 2,
            // without regard to the recorded presses. If one of them reached the horse, its poses
            // would part from the track.
            switch (i % 24)
            {
                case 0: input.Press(Key.Up); break;
                case 4: input.Release(Key.Up); break;
                case 8: input.Press(Key.LeftShift); break;
                case 10: input.Release(Key.LeftShift); break;
                case 14: input.PressAt(jumpSpot); break;
                case 16: input.ReleaseAt(jumpSpot); break;
            }
        });
        SameAsRecorded(r, poses);
    }
}
