using System.Globalization;
using MeadowDash.Desktop;

namespace MeadowDash.Bench;

/// <summary>
/// The bench's command line and its table: runs the chosen scenarios, prints a row each, and
/// reports a scenario that throws on the error stream (the whole exception) with exit code 1;
/// or, with --alloc-trace, the allocation sampler instead.
/// </summary>
public static class BenchRunner
{
    public const int ExitOk = 0;
    public const int ExitScenarioFailed = 1;
    public const int ExitBadCommandLine = 2;

    public static int Run(IReadOnlyList<string> args, IReadOnlyList<Scenario> scenarios, TextWriter stdout, TextWriter stderr)
    {
        var syntax = new CommandLineSyntax("bench", "MeadowDash's performance harness: each scenario runs a scene for N frames and prints "
            + "the game's time and managed bytes a frame beside a baseline measured in the same run.",
            "Exit codes: 0 fine, 1 a scenario failed, 2 bad command line.");
        var framesOption = syntax.Value<int?>("--frames", "N", "frames per scenario (1200)",
            v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0
                ? f
                : throw new CommandLineException($"--frames needs a positive whole number, not '{v}'"));
        var scenarioOption = syntax.Value<string?>("--scenario", "NAME", "run only NAME, one of: " + Names(scenarios),
            v => scenarios.Any(s => s.Name == v) ? v : throw new CommandLineException($"no scenario named '{v}'; scenarios: {Names(scenarios)}"));
        var traceOption = syntax.Flag("--alloc-trace", "instead of the table, sample what gameplay frames allocate, and where");
        var (parsed, help, error) = syntax.Parse(args);
        if (help)
        {
            stdout.Write(syntax.HelpText);
            return ExitOk;
        }
        if (error is null && parsed.GetValue(traceOption) && parsed.GetValue(scenarioOption) is not null) error = "--alloc-trace takes no --scenario";
        if (error is not null)
        {
            stderr.WriteLine($"bench: {error} (try --help)");
            return ExitBadCommandLine;
        }
        if (parsed.GetValue(traceOption))
        {
            AllocTrace.Run(parsed.GetValue(framesOption) ?? 12000, stdout);
            return ExitOk;
        }
        var frames = parsed.GetValue(framesOption) ?? 1200;
        var only = parsed.GetValue(scenarioOption);

        stdout.WriteLine($"MeadowDash bench, {frames} frames per scenario, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        stdout.WriteLine($"{"scenario",-22} {"frame ms",9} {"baseline ms",12} {"ratio",7} {"B/frame",9} {"GCs",4}  baseline");
        var failed = 0;
        foreach (var s in scenarios)
        {
            if (only is not null && s.Name != only) continue;
            try
            {
                var r = s.Run(frames);
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{s.Name,-22} {r.FrameMs,9:0.000} {r.BaselineMs,12:0.000} {r.FrameMs / Math.Max(r.BaselineMs, 1e-9),7:0.00} {r.BytesPerFrame,9:0.0} {r.Gcs,4}  {r.BaselineName}"));
                foreach (var note in r.Notes) stdout.WriteLine("    " + note);
            }
            catch (Exception e)
            {
                failed++;
                stdout.WriteLine($"{s.Name,-22} failed (see the error output)");
                stderr.WriteLine($"bench: scenario '{s.Name}' failed: {e}");
            }
        }
        if (failed == 0) return ExitOk;
        stderr.WriteLine($"bench: {failed} scenario(s) failed");
        return ExitScenarioFailed;
    }

    private static string Names(IReadOnlyList<Scenario> scenarios) => string.Join(", ", scenarios.Select(s => s.Name));
}
