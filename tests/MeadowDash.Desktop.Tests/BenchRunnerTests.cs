/*
 * Checks the bench's command line, its report and the arithmetic behind its figures without
 * running a real benchmark. The runner tests pass two made-up scenarios through Run, which catches
 * both outputs and the exit code. The frame pacing tests feed log lines to HitchBench.Read and its
 * result to HitchBench.Figures, and pick the figures by position, so their order matters here.
 * Stats is checked on its own for the order of values and for runs that were not measured.
 */
using MeadowDash.Bench;

namespace MeadowDash.Desktop.Tests;

public sealed class BenchRunnerTests
{
    /// <summary>
    /// The first Stats are our side and the second the peer's. Their medians are 0.5 and 0.25,
    /// hence the ratio of 2.00 expected below; the values are out of order so that sorting is
    /// checked too.
    /// </summary>
    private static readonly Scenario Quick = new("quick", _ => new BenchResult()
        .Add(new Figure("frame", "ms", Stats.Of([0.4, 0.5, 0.9]), Stats.Of([0.25, 0.2, 0.3]), "nothing"))
        .Add(Figure.Alone("usable", "ms", Stats.NotMeasured, "no line")));

    private static readonly Scenario Broken = new("broken", _ => throw new InvalidOperationException("the scene has no physics"));

    private static (int Code, string Out, string Err) Run(IReadOnlyList<Scenario> scenarios, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = BenchRunner.Run(args, scenarios, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_scenario_that_throws_is_reported_on_the_error_output_and_fails_the_run()
    {
        // Broken goes first, so Quick's row can only appear if the run carries on after a failure.
        var (code, stdout, stderr) = Run([Broken, Quick], "--frames", "3");
        Assert.Equal(BenchRunner.ExitScenarioFailed, code);
        Assert.Contains("bench: scenario 'broken' failed: System.InvalidOperationException: the scene has no physics", stderr);
        Assert.Contains(" at ", stderr); // the whole exception, stack included
        Assert.Contains("bench: 1 scenario(s) failed", stderr);
        // the other scenarios still run and print their row
        Assert.Contains("quick", stdout);
        Assert.Contains("nothing", stdout);
    }

    [Fact]
    public void A_clean_run_exits_0_and_writes_nothing_to_the_error_output()
    {
        // Broken is on the list but not chosen; exit code 0 shows that it was not run.
        var (code, stdout, stderr) = Run([Quick, Broken], "--scenario", "quick");
        Assert.Equal(BenchRunner.ExitOk, code);
        Assert.Equal("", stderr);
        Assert.DoesNotContain("broken", stdout);
        // min / median / max of each side, and the ratio of the medians
        var row = stdout.Split('\n').Single(l => l.StartsWith("quick: frame (ms)", StringComparison.Ordinal));
        Assert.Contains("0.400 / 0.500 / 0.900", row);
        Assert.Contains("0.200 / 0.250 / 0.300", row);
        Assert.Contains(" 2.00  nothing", row);
        // a figure not measured says so, and so does its ratio
        var usable = stdout.Split('\n').Single(l => l.StartsWith("quick: usable (ms)", StringComparison.Ordinal));
        // Split on spaces, the row starts with "quick:", "usable" and "(ms)", so words 3 to 5 are
        // our side, the peer's and the ratio.
        Assert.Equal(["n/a", "n/a", "n/a"], usable.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3..6]);
    }

    [Fact]
    public void A_frame_log_gives_the_worst_frame_over_the_median_and_presented_against_game_frames()
    {
        var log = new[]
        {
            "# TIME_MS FRAME_MS GAME_FRAMES",
            "1000.0 16.70 1", "1016.7 16.70 0", "1033.4 16.70 1", "1050.1 16.70 0", "1066.8 50.10 3", "1116.9 16.70 1",
            "not a frame line",
        };
        var frames = HitchBench.Read(log);
        // Eight lines go in; the heading and the line that is no frame are passed over.
        Assert.Equal(6, frames.Count);
        var r = HitchBench.Figures(frames);
        // Five frames of 16.7 and one of 50.1 have a median of 16.7, so the worst is 3 times the
        // median.
        Assert.Equal(50.1 / 16.7, r.Figures[0].Ours.Median, 6);
        Assert.Equal(50.1 / 16.7, r.Figures[1].Ours.Median, 6);
        Assert.False(r.Figures[2].Ours.Measured); // no run was drawn: nothing counts as play
        Assert.Equal(16.7, r.Figures[3].Ours.Median, 6);
        var rate = r.Figures[4];
        // The log spans 1000.0 to 1116.9 ms, or 0.1169 s. Six presented frames have five gaps
        // between them, about 42.8 a second, while the last column adds up to 6 game frames, about
        // 51.3 a second.
        Assert.Equal(5 / 0.1169, rate.Ours.Median, 3);
        Assert.Equal(6 / 0.1169, rate.Peer.Median, 3);
    }

    /// <summary>
    /// 1100 ms plus 500 gives 1600. The "Home usable" line in front must not be taken for the
    /// start, and with only Home drawn there is no start of play, which is NaN.
    /// </summary>
    [Theory]
    [InlineData("Scene 'Gameplay' first drawn 1100 ms after the process started", 1600.0)]
    [InlineData("Scene 'Home' first drawn 900 ms after the process started", double.NaN)]
    public void Play_starts_half_a_second_after_the_run_was_first_drawn(string line, double start) =>
        Assert.Equal(start, HitchBench.PlayStartMs("Home usable 950 ms after start\n" + line + "\n"));

    [Fact]
    public void In_play_the_worst_frame_is_read_from_the_frames_after_the_start_of_play()
    {
        // The median stays 16.7 with or without the first frame, so only the worst frame moves the
        // ratio: about 7.2 with the 120 ms frame and 3 without it.
        var frames = HitchBench.Read(["1000.0 120.00 4", "1016.7 16.70 0", "1033.4 16.70 1", "1050.1 16.70 0", "1066.8 50.10 3", "1116.9 16.70 1"]);
        var r = HitchBench.Figures(frames, playStartMs: 1016.7);
        Assert.Equal(120.0 / 16.7, r.Figures[0].Ours.Median, 6); // the start-up frame counts for the whole run
        Assert.Equal(50.1 / 16.7, r.Figures[1].Ours.Median, 6);  // after the first picture: the switch's long frame
        Assert.Equal(50.1 / 16.7, r.Figures[2].Ours.Median, 6);  // in play: the start-up frame is not
    }

    [Fact]
    public void Without_a_frame_log_every_pacing_figure_is_not_measured()
    {
        // A log with only its heading holds no frames, and every figure must then say "n/a" rather
        // than show a number made from nothing.
        var r = HitchBench.Figures(HitchBench.Read(["# TIME_MS FRAME_MS GAME_FRAMES"]));
        Assert.All(r.Figures, f => Assert.False(f.Ours.Measured));
        Assert.All(r.Figures, f => Assert.Equal("n/a", f.RatioText));
    }

    /// <summary>
    /// With an even count the median is the mean of the middle two: 1, 2, 4, 8 gives (2 + 4) / 2 =
    /// 3. NaN marks a run that was not measured and is dropped before sorting out the rest.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0 }, 3.0, 3.0, 3.0)]
    [InlineData(new[] { 5.0, 1.0, 3.0 }, 1.0, 3.0, 5.0)]
    [InlineData(new[] { 4.0, 1.0, 2.0, 8.0 }, 1.0, 3.0, 8.0)]
    [InlineData(new[] { double.NaN, 2.0 }, 2.0, 2.0, 2.0)]
    public void Stats_take_min_median_and_max_and_leave_unmeasured_runs_out(double[] values, double min, double median, double max)
    {
        var s = Stats.Of(values);
        Assert.Equal((min, median, max), (s.Min, s.Median, s.Max));
    }

    [Theory]
    [InlineData(new[] { "--scenario", "nope" }, "no scenario named 'nope'; scenarios: quick, broken")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--what" }, "unknown option '--what'")]
    [InlineData(new[] { "--minutes", "0" }, "--minutes needs a positive number of minutes (at most 600), not '0'")]
    [InlineData(new[] { "--runs", "-1" }, "--runs needs a positive whole number, not '-1'")]
    [InlineData(new[] { "--alloc-trace", "--scenario", "quick" }, "--alloc-trace takes no --scenario")]
    public void A_bad_command_line_exits_2_and_says_why(string[] args, string message)
    {
        var (code, stdout, stderr) = Run([Quick, Broken], args);
        Assert.Equal(BenchRunner.ExitBadCommandLine, code);
        Assert.Contains(message, stderr);
        // An empty standard output shows that the fault is found before any scenario prints a row.
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_lists_the_options_the_scenarios_and_the_exit_codes()
    {
        // The scenario names in the help come from the list passed in, so the made-up ones must
        // appear.
        var (code, stdout, stderr) = Run([Quick, Broken], "--help");
        Assert.Equal(BenchRunner.ExitOk, code);
        Assert.Equal("", stderr);
        foreach (var text in new[] { "--frames <N>", "--runs <N>", "--minutes <M>", "--scenario <NAME>", "--alloc-trace", "quick, broken", "Exit codes:" })
            Assert.Contains(text, stdout);
    }
}
