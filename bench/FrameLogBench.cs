/*
 * Launches the game several times per scene with a swap hook loaded into it, and turns the two
 * timings of each launch into figures. Run builds the hook and the game, then calls Once for each
 * launch; Once hands back one Agreement, and Run summarises those of a scene into three figures.
 * Launches go one after another and share a temporary folder, which is removed at the end whether
 * or not they succeeded.
 */
namespace MeadowDash.Bench;

/// <summary>
/// The game's --frame-log held against a glXSwapBuffers hook in the same process (see
/// <see cref="SwapHook"/>), in a live run the bot plays and on the home screen, in the build
/// <see cref="ReleaseBuilds"/> makes: how far a frame's stamp is from its swap, and the p99
/// frame length each reads. Needs a display and gcc.
/// </summary>
public static class FrameLogBench
{
    public static BenchResult Run(BenchSettings s)
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-bench-swaps-" + Environment.ProcessId);
        var builds = ReleaseBuilds.MakeOrPlain();
        try
        {
            // Without a hook there is nothing to compare, so the result holds a single unmeasured
            // figure carrying the reason, and the game is never launched.
            var hook = SwapHook.Build(root, out var why);
            var r = new BenchResult();
            if (hook is null)
            {
                r.Add(Figure.Alone("frame log stamp against its swap, largest", "ms", Stats.NotMeasured, "n/a: " + why));
                return r;
            }
            foreach (var (scene, autoplay) in new[] { ("Gameplay", true), ("Home", false) })
            {
                var runs = new List<SwapHook.Agreement>();
                // With Runs at 5 this makes ten launches over the two scenes; one that fails
                // throws and ends the whole scenario without a result.
                for (var i = 0; i < s.Runs; i++) runs.Add(Once(builds.Game, root, scene, autoplay, i));
                var what = autoplay ? "live run" : "home";
                r.Add(Figure.Alone($"frame log stamp against its swap, largest, {what}", "ms", Stats.Of(runs.Select(a => a.LargestMs)),
                    "a frame's distance from the median offset between the two clocks (goal: ≤ 1)", "0.000"));
                r.Add(new Figure($"p99 frame, frame log, {what}", "ms", Stats.Of(runs.Select(a => a.LogP99FrameMs)),
                    Stats.Of(runs.Select(a => a.SwapP99FrameMs)), "glXSwapBuffers hook (LD_PRELOAD) on the same frames (goal: within 1 ms)", "0.00"));
                r.Add(Figure.Alone($"swaps not in the frame log, {what}", "swaps", Stats.Of(runs.Select(a => (double)a.SwapsLeftOut)),
                    "the window's opening swaps once before the first frame", "0"));
            }
            r.Notes.Add("launched: " + builds.Description);
            return r;
        }
        finally
        {
            try
            {
                // A folder that can't be deleted must not cost the figures already measured, so an
                // IOException is swallowed.
                if (Directory.Exists(root)) Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static SwapHook.Agreement Once(ProgramToStart game, string root, string scene, bool autoplay, int run)
    {
        // Scene and run number keep each launch's logs apart, while the data folder below is
        // shared by all launches.
        var frames = Path.Combine(root, $"frames-{scene}-{run}.txt");
        var swaps = Path.Combine(root, $"swaps-{scene}-{run}.txt");
        var args = new List<string> { "--data-dir", Path.Combine(root, "data"), "--scene", scene, "--seconds", "6", "--pref", "HelpSeen=1", "--frame-log", frames };
        if (autoplay) args.Add("--autoplay");
        using var p = ChildProcess.Start(game, args, SwapHook.Environment(Path.Combine(root, "swaphook.so"), swaps));
        // ExitCode can only be read once the process has ended, so the wait comes first; both logs
        // are read after that.
        if (!p.WaitForExit(60) || p.ExitCode != 0) throw new InvalidOperationException("the game failed:\n" + p.Output);
        return SwapHook.Compare(SwapHook.Returns(swaps), SwapHook.FrameLogTimes(frames));
    }
}
