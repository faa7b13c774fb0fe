using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// What the game holds after many scene switches, as its own log reports it at each switch
/// (resident size, the managed heap and what the runtime keeps committed for it), in a headless
/// run that goes between the home screen and a run 200 times.
/// </summary>
public sealed partial class SceneSwitchMemoryTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>After 200 switches the process holds at most this much more than after 10.</summary>
    private const double MaxGrowth = 1.05;

    /// <summary>A switch's collection fits in a frame at 60 Hz.</summary>
    private const double FrameMs = 1000.0 / 60;

    private const int Switches = 200;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-switches-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private sealed record Figures(double PauseMs, double ResidentMb, double HeapMb, double CommittedMb);

    [GeneratedRegex(@"Scene switch (\d+): collected in ([\d.]+) ms; resident ([\d.]+) MB, managed heap ([\d.]+) MB, GC committed ([\d.]+) MB")]
    private static partial Regex SwitchLine();

    [Fact]
    public void Two_hundred_scene_switches_hold_what_ten_did()
    {
        Directory.CreateDirectory(_dir);
        var script = new StringBuilder();
        var t = 3.0;
        for (var i = 0; i < Switches; i++, t += 0.3)
            script.Append(CultureInfo.InvariantCulture, $"{t:0.00} scene {(i % 2 == 0 ? "Gameplay" : "Home")}\n");
        script.Append(CultureInfo.InvariantCulture, $"{t + 1:0.00} quit\n");
        var file = Path.Combine(_dir, "switches.txt");
        File.WriteAllText(file, script.ToString());

        // each method compiled once, fully: the runtime's later recompiles of hot code (a few MB
        // over the first minutes, against the 70 MB of a headless game) are not what a scene keeps
        var r = ShowcaseProcess.RunGame(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", file, "--seconds", "120"],
            new Dictionary<string, string?> { ["DOTNET_TieredCompilation"] = "0" }, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");

        // switch 1 is the loading screen's to the home screen; the script's switch k is k + 1
        var byNumber = new Dictionary<int, Figures>();
        foreach (Match m in SwitchLine().Matches(r.Output))
        {
            double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            byNumber[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = new Figures(D(2), D(3), D(4), D(5));
        }
        Assert.True(byNumber.ContainsKey(Switches + 1), $"no line for switch {Switches + 1} ({byNumber.Count} switch lines):\n{r.Output[^Math.Min(r.Output.Length, 2000)..]}");
        var ten = byNumber[11];
        var last = byNumber[Switches + 1];
        var pauses = byNumber.Values.Select(f => f.PauseMs).Order().ToList();
        var median = pauses[pauses.Count / 2];
        output.WriteLine($"after 10 switches: resident {ten.ResidentMb} MB, heap {ten.HeapMb} MB, committed {ten.CommittedMb} MB");
        output.WriteLine($"after {Switches}: resident {last.ResidentMb} MB, heap {last.HeapMb} MB, committed {last.CommittedMb} MB");
        output.WriteLine($"collection at a switch: median {median} ms, max {pauses[^1]} ms");

        Assert.True(last.ResidentMb <= MaxGrowth * ten.ResidentMb,
            $"resident {ten.ResidentMb} MB after 10 switches, {last.ResidentMb} MB after {Switches}");
        Assert.True(last.CommittedMb <= MaxGrowth * ten.CommittedMb,
            $"GC committed {ten.CommittedMb} MB after 10 switches, {last.CommittedMb} MB after {Switches}");
        Assert.True(median < FrameMs, $"the collection at a switch takes {median} ms (median), more than a frame");
    }
}
