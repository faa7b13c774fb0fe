using System.Diagnostics;
using MeadowDash.Bench;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>What the game holds in memory at home in a real window, beside a bare window drawing the showcase.</summary>
public sealed class ResidentSizeWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The game at home may hold this much more than the showcase window, measured one after the other.</summary>
    private const double MaxRatio = 1.3;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-resident-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>The process's resident size <paramref name="settle"/> seconds after a line matching <paramref name="line"/>.</summary>
    private static double ResidentAfter(ChildProcess p, string line, double settle)
    {
        Stopwatch? since = null;
        Assert.True(p.WaitFor(c =>
        {
            if (since is null && c.Output.Contains(line, StringComparison.Ordinal)) since = Stopwatch.StartNew();
            return since is not null && since.Elapsed.TotalSeconds >= settle;
        }, 60), $"no '{line}' line:\n{p.Output}");
        var mb = p.ResidentMb();
        Assert.False(double.IsNaN(mb), "the resident size could not be read:\n" + p.Output);
        return mb;
    }

    [Fact]
    public void At_home_the_game_holds_at_most_a_third_more_than_a_bare_window_with_the_showcase()
    {
        if (!DisplayRequirement.Met(output)) return;
        if (!OperatingSystem.IsLinux()) return; // the resident size is read from /proc
        var data = Path.Combine(_dir, "data");
        var warm = ShowcaseProcess.RunGame(["--data-dir", data, "--seconds", "3"]); // fills the picture cache
        Assert.True(warm.ExitCode == 0, $"exit code {warm.ExitCode}: {warm.Errors}");

        double game, showcase;
        using (WindowTurns.Take())
        {
            using (var p = ChildProcess.Start("MeadowDash.dll", ["--data-dir", data, "--seconds", "6"]))
            {
                game = ResidentAfter(p, "Home usable", 1.5);
                Assert.True(p.WaitForExit(60) && p.ExitCode == 0, "the game failed:\n" + p.Output);
            }
            using (var p = ChildProcess.Start("MeadowDash.ShowcaseHost.dll", ["--showcase", "--seconds", "4"]))
            {
                showcase = ResidentAfter(p, "First frame", 1.5);
                Assert.True(p.WaitForExit(60) && p.ExitCode == 0, "the showcase failed:\n" + p.Output);
            }
        }
        output.WriteLine($"resident at home {game:0} MB, showcase window {showcase:0} MB ({game / showcase:0.00}×)");
        Assert.True(game <= MaxRatio * showcase, $"the game holds {game:0} MB at home, the showcase window {showcase:0} MB ({game / showcase:0.00}×)");
    }
}
