/*
 * Turns the command line into settings, runs the chosen scenarios one after another and prints a
 * row for each figure they return. Run declares the options, whose converters reject a bad value
 * by throwing CommandLineException, then leaves early for help, an error or the allocation
 * sampler. An option left out comes back as null, and Run fills in its default. The outcome is
 * handed back as an exit code, so the caller has to pass it on to the process.
 */
using System.Globalization;
using MeadowDash.Desktop;

namespace MeadowDash.Bench;

/// <summary>
/// The bench's command line and its table: runs the chosen scenarios and prints each figure
/// (min / median / max over the runs) beside its peer, measured in the same run; "n/a" where a
/// figure was not measured. A scenario that throws is reported on the error stream (the whole
/// exception) with exit code 1; with --alloc-trace, the allocation sampler runs instead.
/// </summary>
public static class BenchRunner
{
    /// <summary>
    /// The help text in Run spells these three numbers out, so a change here has to be made there
    /// too.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitScenarioFailed = 1;
    public const int ExitBadCommandLine = 2;

    public static int Run(IReadOnlyList<string> args, IReadOnlyList<Scenario> scenarios, TextWriter stdout, TextWriter stderr)
    {
        var syntax = new CommandLineSyntax("bench", "MeadowDash's performance harness: each scenario prints its figures (min / median / max "
            + "over the runs) beside a peer measured in the same run, the game and the peer taking turns in blocks; n/a marks a figure "
            + "not measured.",
            "Exit codes: 0 fine, 1 a scenario failed, 2 bad command line.");
        var framesOption = syntax.Value<int?>("--frames", "N", "frames per measured block (600)", v => Positive("--frames", v));
        var runsOption = syntax.Value<int?>("--runs", "N", "blocks of the game and of its peer, taking turns (3)", v => Positive("--runs", v));
        // NaN fails m > 0 and infinity fails m <= 600, so neither gets through; the default of
        // 0.25 is 15 seconds.
        var minutesOption = syntax.Value<double?>("--minutes", "M", "length of the window autoplay run the hitch figure comes from (0.25)",
            v => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 && m <= 600
                ? m
                : throw new CommandLineException($"--minutes needs a positive number of minutes (at most 600), not '{v}'"));
        // The name must match exactly, case included, so the loop below finds at least one
        // scenario when the option is given.
        var scenarioOption = syntax.Value<string?>("--scenario", "NAME", "run only NAME, one of: " + Names(scenarios),
            v => scenarios.Any(s => s.Name == v) ? v : throw new CommandLineException($"no scenario named '{v}'; scenarios: {Names(scenarios)}"));
        var traceOption = syntax.Flag("--alloc-trace", "instead of the table, measure what gameplay frames and segment placements allocate, and sample what");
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
            // Left out, --frames means 12000 here but 600 for the table: segment placements come
            // seconds apart, and a short run would hold few of them.
            AllocTrace.Run(parsed.GetValue(framesOption) ?? 12000, stdout);
            return ExitOk;
        }
        var settings = new BenchSettings(parsed.GetValue(framesOption) ?? 600, parsed.GetValue(runsOption) ?? 3, parsed.GetValue(minutesOption) ?? 0.25);
        var only = parsed.GetValue(scenarioOption);

        stdout.WriteLine($"MeadowDash bench: {settings.Frames} frames a block, {settings.Runs} blocks each of the game and its peer taking turns, "
            + $"{Environment.ProcessorCount} cores, .NET {Environment.Version}");
        // The widths 44, 30, 30 and 6 are repeated in the row format below and must agree with it;
        // a longer name is not cut but pushes the rest of its row to the right.
        stdout.WriteLine($"{"figure",-44} {"ours (min / median / max)",-30} {"peer (min / median / max)",-30} {"ratio",6}  peer");
        var failed = 0;
        foreach (var s in scenarios)
        {
            if (only is not null && s.Name != only) continue;
            try
            {
                // Rows are written only once the scenario has returned, so one that throws while
                // measuring leaves just its failed line, and the loop goes on to the next.
                var r = s.Run(settings);
                foreach (var f in r.Figures)
                {
                    var name = $"{s.Name}: {f.Name}" + (f.Unit.Length > 0 ? $" ({f.Unit})" : "");
                    stdout.WriteLine($"{name,-44} {f.Ours.Format(f.Format),-30} {f.Peer.Format(f.Format),-30} {f.RatioText,6}  {f.PeerName}");
                }
                foreach (var note in r.Notes) stdout.WriteLine("    " + note);
            }
            catch (Exception e)
            {
                failed++;
                stdout.WriteLine($"{s.Name,-44} failed (see the error output)");
                stderr.WriteLine($"bench: scenario '{s.Name}' failed: {e}");
            }
        }
        if (failed == 0) return ExitOk;
        stderr.WriteLine($"bench: {failed} scenario(s) failed");
        return ExitScenarioFailed;
    }

    /// <summary>
    /// Takes no thousands separators, decimals or exponents: "600" gives 600, while "0", "-5",
    /// "1e3" and a number beyond the range of int end in the exception.
    /// </summary>
    private static int Positive(string option, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0
            ? f
            : throw new CommandLineException($"{option} needs a positive whole number, not '{v}'");

    private static string Names(IReadOnlyList<Scenario> scenarios) => string.Join(", ", scenarios.Select(s => s.Name));
}
