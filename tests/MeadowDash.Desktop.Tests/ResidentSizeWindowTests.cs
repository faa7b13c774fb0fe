using System.Diagnostics;
using MeadowDash.Bench;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>What the game holds in memory at home in a real window, beside a bare Raylib window (clear, one text, present).</summary>
public sealed class ResidentSizeWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The game at home may hold this much more than the bare window, measured one after the other
    /// (developer build). What is left above the bare window: the software renderer's copies of
    /// the home screen's and its instant pop-ups' pictures (the wheel's alone about 10 MB), the
    /// renderer's own code for the textures and blends it draws with, the runtime's compiled code
    /// and managed heap, the font and picture libraries.
    /// </summary>
    private const double MaxRatio = 2.2;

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
    public void At_home_the_game_holds_at_most_the_bound_over_a_bare_window()
    {
        if (!DisplayRequirement.Met(output)) return;
        if (!OperatingSystem.IsLinux()) return; // the resident size is read from /proc
        var data = Path.Combine(_dir, "data");
        var warm = ShowcaseProcess.RunGame(["--data-dir", data, "--seconds", "3"]); // fills the picture cache
        Assert.True(warm.ExitCode == 0, $"exit code {warm.ExitCode}: {warm.Errors}");

        double game, bare;
        using (WindowTurns.Take())
        {
            using (var p = ChildProcess.Start("MeadowDash.dll", ["--data-dir", data, "--seconds", "6"]))
            {
                game = ResidentAfter(p, "Home usable", 1.5);
                Assert.True(p.WaitForExit(60) && p.ExitCode == 0, "the game failed:\n" + p.Output);
            }
            // read at about the game's age: its home screen is usable about half a second after its first frame
            using (var p = ChildProcess.Start("MeadowDash.ShowcaseHost.dll", ["--bare-window", "--seconds", "4"]))
            {
                bare = ResidentAfter(p, "First frame", 2.0);
                Assert.True(p.WaitForExit(60) && p.ExitCode == 0, "the bare window failed:\n" + p.Output);
            }
        }
        output.WriteLine($"resident at home {game:0} MB, bare window {bare:0} MB ({game / bare:0.00}×)");
        Assert.True(game <= MaxRatio * bare, $"the game holds {game:0} MB at home, the bare window {bare:0} MB ({game / bare:0.00}×, at most {MaxRatio}×)");
    }
}
