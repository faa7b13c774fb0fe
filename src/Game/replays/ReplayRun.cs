using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Re-simulates a replay headless, from its seed, start and events alone, on a host of its own
/// (nothing drawn, no sound, an in-memory store), and compares what comes out with what was
/// recorded. What a verifier process runs; needs the game's content (<see cref="GameContent.Root"/>).
/// </summary>
public static class ReplayRun
{
    /// <summary>Frames a re-simulation may run past the recorded end before it counts as not ending.</summary>
    public const int ExtraFrames = 90;

    /// <summary>Plays <paramref name="recorded"/> again and returns the new recording of it.</summary>
    public static Replay Simulate(Replay recorded)
    {
        var scene = GameScenes.BuildList().FirstOrDefault(s => s.Name == recorded.Scene)
            ?? throw new ReplayFileException($"names a scene this game does not have ({recorded.Scene})");
        var store = new InMemoryPreferenceStore();
        store.SetInt("Game1", 1); // the first-play setup ran long before any run
        foreach (var (key, value) in recorded.Prefs) store.SetInt(key, value);
        store.SetInt(GamePreferences.GAME_SPEED, recorded.GameSpeed);
        using var host = GameStatics.Launch(new HostOptions
        {
            Store = store,
            BuildList = [scene],
            Seed = recorded.Seed,
            // a bot's run opens without the first-run help: the flag is part of how the run starts
            Services = new GameServices { Playback = recorded, Autoplay = recorded.Autoplay },
            Draw = false,
        });
        GlobaleValue.Sel_Bg = recorded.World;
        GlobaleValue.Sel_skin = recorded.Skin;
        GlobaleValue.Sel_hair = recorded.Hair;
        GlobaleValue.Sel_horn = recorded.Horn;
        GlobaleValue.Sel_part = recorded.Trail;
        host.RestoreClock(recorded.Clock);
        Application.targetFrameRate = recorded.TargetFrameRate;
        host.Clock.FixedDeltaTime = recorded.FixedDeltaTime;
        host.Start(recorded.Scene);
        if (recorded.StartedBeforeFirstFrame) host.StartWaitingObjects();
        var recorder = ReplayRecorder.instance;
        if (!recorder.IsAlive()) throw new InvalidOperationException("the run scene records nothing");
        var cursor = 0;
        // a run that was left ends where it was left; one that ended must end by itself
        var left = recorded.End is ReplayEnd.Left or ReplayEnd.None;
        var last = left ? recorded.EndFrame : recorded.EndFrame + ExtraFrames;
        for (var frame = 0; frame <= last && host.IsRunning && !recorder.Finished; frame++)
            host.Frame(ReplayDriver.LengthOf(recorded, frame, ref cursor));
        if (!recorder.Finished && left) recorder.Leave();
        if (!recorder.Finished) recorder.Finish(ReplayEnd.None, 0, 0);
        return recorder.Replay;
    }

    /// <summary>Re-simulates <paramref name="recorded"/> and compares: null when the two agree in every frame, else the first difference in one line.</summary>
    public static string? Verify(Replay recorded) => Compare(recorded, Simulate(recorded));

    /// <summary>The first difference between a recording and its re-simulation, in one line; null when there is none.</summary>
    public static string? Compare(Replay recorded, Replay again)
    {
        var a = recorded.Track;
        var b = again.Track;
        var n = Math.Min(a.Count, b.Count);
        for (var i = 0; i < n; i++)
        {
            if (a.X(i) == b.X(i) && a.Y(i) == b.Y(i) && a.Rotation(i) == b.Rotation(i) && a.Animation(i) == b.Animation(i)) continue;
            var parts = new List<string>();
            if (a.X(i) != b.X(i)) parts.Add("x by " + Metres(b.X(i) - a.X(i)));
            if (a.Y(i) != b.Y(i)) parts.Add("y by " + Metres(b.Y(i) - a.Y(i)));
            if (a.Rotation(i) != b.Rotation(i))
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"rotation by {(b.Rotation(i) - a.Rotation(i)) / ReplayTrack.PerDegree:0.00}°"));
            if (a.Animation(i) != b.Animation(i)) parts.Add($"animation state {a.Animation(i)} recorded, {b.Animation(i)} re-simulated");
            return $"frame {i} differs: {string.Join(", ", parts)}";
        }
        var digests = Math.Min(recorded.Digests.Count, again.Digests.Count);
        for (var i = 0; i < digests; i++)
        {
            if (recorded.Digests[i] == again.Digests[i]) continue;
            var from = i * ReplayTrack.DigestFrames;
            var to = Math.Min(from + ReplayTrack.DigestFrames, n) - 1;
            return $"frames {from}-{to} differ: the exact state (position, velocity, speed, time scale) is not the same, by less than 1/1024 m";
        }
        for (int i = 0, m = Math.Min(recorded.Events.Count, again.Events.Count); i <= m; i++)
        {
            var had = i < recorded.Events.Count ? recorded.Events[i] : (ReplayEvent?)null;
            var got = i < again.Events.Count ? again.Events[i] : (ReplayEvent?)null;
            if (had == got) continue;
            if (had is null && got is null) break;
            var frame = Math.Min(had?.Frame ?? int.MaxValue, got?.Frame ?? int.MaxValue);
            return $"frame {frame} differs: event {Describe(had)} recorded, {Describe(got)} re-simulated";
        }
        if (a.Count != b.Count)
            return b.Count < a.Count
                ? $"frame {b.Count} differs: the re-simulated run ended there, the recording goes on to frame {a.Count - 1}"
                : $"frame {a.Count} differs: the recording ended at frame {a.Count - 1}, the re-simulated run goes on";
        if (recorded.End != again.End || recorded.EndFrame != again.EndFrame || recorded.Meters != again.Meters || recorded.Coins != again.Coins)
            return $"frame {Math.Min(recorded.EndFrame, again.EndFrame)} differs: the outcome {Outcome(recorded)} recorded, {Outcome(again)} re-simulated";
        return null;
    }

    private static string Describe(ReplayEvent? e) => e is { } v
        ? v.Phase == FramePhase.FixedStep ? $"{v.Kind} {v.Value} (frame {v.Frame}, fixed step {v.Step})" : $"{v.Kind} {v.Value} (frame {v.Frame}, {v.Phase})"
        : "none";

    private static string Outcome(Replay r) => $"{r.End} at frame {r.EndFrame}, {r.Meters} m, {r.Coins} coins";

    private static string Metres(int units) =>
        string.Create(CultureInfo.InvariantCulture, $"{units / ReplayTrack.PerMetre:+0.0000;-0.0000} m");
}
