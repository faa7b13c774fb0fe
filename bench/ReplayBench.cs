using System.Diagnostics;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Bench;

/// <summary>
/// Replays: a two-minute dash played by the bot in the game's own headless run (recording as it
/// goes) against its re-simulation from the replay alone; the replay's file size; and what the
/// recording costs a frame, timed on its own, against the game's headless frame.
/// </summary>
public static class ReplayBench
{
    private const int Frames = 2 * 60 * 30;

    public static BenchResult Run(BenchSettings s)
    {
        var runs = Math.Max(3, s.Runs);
        // one of each first: past the JIT's first tiers for both
        var (replay, _) = PlayDash();
        ReplayRun.Simulate(replay);
        var game = new List<double>();
        var again = new List<double>();
        var sizes = new List<double>();
        string? difference = null;
        for (var i = 0; i < runs; i++)
        {
            var (r, ms) = PlayDash();
            game.Add(ms);
            sizes.Add(ReplayFile.Write(r).Length);
            var sw = Stopwatch.StartNew();
            var sim = ReplayRun.Simulate(r);
            sw.Stop();
            again.Add(sw.Elapsed.TotalMilliseconds);
            difference ??= ReplayRun.Compare(r, sim);
            replay = r;
        }
        var perFrame = RecordingCost(runs);
        var gameFrame = Stats.Of(game.Select(ms => ms / Frames));
        var result = new BenchResult()
            .Add(new Figure("re-simulate a 2-minute dash", "ms", Stats.Of(again), Stats.Of(game),
                "the game's own headless run of the same dash (goal: 1200 ms or less, 100× real time)"))
            .Add(Figure.Alone("re-simulation speed", "× real time", Stats.Of(again.Select(ms => Frames / 30.0 * 1000.0 / ms)), "goal: 100 or more", "0"))
            .Add(Figure.Alone("replay file of a 2-minute dash", "bytes", Stats.Of(sizes), "goal: well under 50 000", "0"))
            .Add(new Figure("recording, per frame", "µs", perFrame, Stats.Of(game.Select(ms => ms * 1000.0 / Frames)),
                "the game's headless frame, recording included (goal: under 1 %)", "0.000"));
        result.Notes.Add($"{replay}; re-simulation {(difference is null ? "agrees frame for frame" : "DIFFERS: " + difference)}");
        result.Notes.Add($"game frame {gameFrame.Format("0.000")} ms headless; the 30 Hz frame's budget is 33.3 ms, so the recording is "
            + $"{perFrame.Median / 33333.0 * 100.0:0.0000} % of it");
        return result;
    }

    /// <summary>The bot plays a dash for two minutes of game frames, headless; the recording and the time it took.</summary>
    private static (Replay Replay, double Ms) PlayDash()
    {
        using var host = Scenarios.Launch(new InMemoryPreferenceStore(), autoplay: true);
        host.Start(RunScene.Endless);
        var recorder = ReplayRecorder.instance!;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames && !recorder.Finished; i++) host.Frame(GameHost.FrameLength);
        sw.Stop();
        if (!recorder.Finished) recorder.Leave();
        return (recorder.Replay, sw.Elapsed.TotalMilliseconds);
    }

    /// <summary>The recorder's own work for a frame (its frame start and its pose), timed alone on a live run, in µs.</summary>
    private static Stats RecordingCost(int runs)
    {
        using var host = Scenarios.Launch(new InMemoryPreferenceStore(), autoplay: true);
        host.Start(RunScene.Endless);
        host.RunFrames(60);
        var recorder = ReplayRecorder.instance!;
        var length = GameHost.FrameLength;
        const int N = 20_000;
        for (var i = 0; i < N; i++) recorder.RecordOneFrame(length);
        var costs = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < N; i++) recorder.RecordOneFrame(length);
            sw.Stop();
            costs.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / N);
        }
        return Stats.Of(costs);
    }
}
