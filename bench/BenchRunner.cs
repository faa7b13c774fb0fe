using System.Globalization;

namespace MeadowDash.Bench;

/// <summary>
/// The bench's command line and its table: runs the chosen scenarios, prints a row each, and
/// reports a scenario that throws on the error stream (the whole exception) with exit code 1.
/// </summary>
public static class BenchRunner
{
    public const int ExitOk = 0;
    public const int ExitScenarioFailed = 1;
    public const int ExitBadCommandLine = 2;

    public static int Run(IReadOnlyList<string> args, IReadOnlyList<Scenario> scenarios, TextWriter stdout, TextWriter stderr)
    {
        var frames = 1200;
        string? only = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var f) && f > 0:
                    frames = f;
                    i++;
                    break;
                case "--scenario" when i + 1 < args.Count:
                    only = args[++i];
                    break;
                case "--help":
                    stdout.WriteLine("bench [--frames N] [--scenario NAME] | --alloc-trace   scenarios: " + Names(scenarios));
                    return ExitOk;
                default:
                    stderr.WriteLine($"bench: unknown argument '{args[i]}' (try --help)");
                    return ExitBadCommandLine;
            }
        }
        if (only is not null && scenarios.All(s => s.Name != only))
        {
            stderr.WriteLine($"bench: no scenario named '{only}'; scenarios: {Names(scenarios)}");
            return ExitBadCommandLine;
        }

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
