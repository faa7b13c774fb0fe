using MeadowDash.Bench;

namespace MeadowDash.Desktop.Tests;

public sealed class BenchRunnerTests
{
    private static readonly Scenario Quick = new("quick", _ => new BenchResult(0.5, 0.25, "nothing", 0, 0));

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
        var (code, stdout, stderr) = Run([Quick, Broken], "--scenario", "quick");
        Assert.Equal(BenchRunner.ExitOk, code);
        Assert.Equal("", stderr);
        Assert.Contains("0.500", stdout);
        Assert.DoesNotContain("broken", stdout);
    }

    [Theory]
    [InlineData(new[] { "--scenario", "nope" }, "no scenario named 'nope'; scenarios: quick, broken")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--what" }, "unknown option '--what'")]
    [InlineData(new[] { "--alloc-trace", "--scenario", "quick" }, "--alloc-trace takes no --scenario")]
    public void A_bad_command_line_exits_2_and_says_why(string[] args, string message)
    {
        var (code, stdout, stderr) = Run([Quick, Broken], args);
        Assert.Equal(BenchRunner.ExitBadCommandLine, code);
        Assert.Contains(message, stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_lists_the_options_the_scenarios_and_the_exit_codes()
    {
        var (code, stdout, stderr) = Run([Quick, Broken], "--help");
        Assert.Equal(BenchRunner.ExitOk, code);
        Assert.Equal("", stderr);
        foreach (var text in new[] { "--frames <N>", "--scenario <NAME>", "--alloc-trace", "quick, broken", "Exit codes:" })
            Assert.Contains(text, stdout);
    }
}
