/*
 * Plays the game once per text size and checks, from the JSON text report each run leaves, that
 * the help card's lines stay inside their rects. Args lays out one folder per size and returns the
 * command line, OwnScreens.Run plays both runs, and the test reads the reports back from the same
 * folders before Dispose deletes them.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Readability;

/// <summary>The first-run help card, as a keyboard and mouse player first sees it: every line inside its row at either text size.</summary>
public sealed class HelpCardFitTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-helpfit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only an IOException, such as a file still in use, is swallowed, so a leftover temp
        // folder does not fail the test.
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private IReadOnlyList<string> Args(int textSize)
    {
        var dir = Path.Combine(_dir, "size" + textSize);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), """{ "width": 1280, "height": 720 }""");
        var script = Path.Combine(dir, "script.txt");
        // The dump label ends up in the report's name: texts.json becomes texts.help.json, which
        // the test opens.
        File.WriteAllText(script, "1.0 dump help\n1.1 quit\n");
        return ["--seed", "7", "--scene", "Gameplay", "--pref", $"TextSize={textSize}", "--data-dir", data, "--script", script, "--seconds", "20",
            "--screenshot", Path.Combine(dir, "shot.png"), "--text-report", Path.Combine(dir, "texts.json")];
    }

    [Fact]
    public void Every_line_of_the_help_card_stays_inside_its_row_at_normal_and_large_text()
    {
        // Without a display the test returns here and counts as passed.
        if (!DisplayRequirement.Met(output)) return;
        // Results keep the order of the argument lists, so results[1] is the TextSize=1 run.
        var results = OwnScreens.Run([Args(0), Args(1)]);
        for (var size = 0; size <= 1; size++)
        {
            Assert.True(results[size].ExitCode == 0, $"TextSize {size}: exit {results[size].ExitCode}\n{results[size].Errors}");
            using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "size" + size, "texts.help.json")));
            var lines = report.RootElement.GetProperty("texts").EnumerateArray()
                .Where(t => t.GetProperty("path").GetString()!.Contains("/HelpLine", StringComparison.Ordinal)).ToList();
            // The exact count keeps the loop below from passing on an empty list.
            Assert.Equal(5, lines.Count);
            Assert.Contains(lines, t => t.GetProperty("text").GetString() == "Press Space or the jump button to jump");
            foreach (var t in lines)
            {
                var rect = t.GetProperty("rect");
                var (x, y, w, h) = (t.GetProperty("x").GetDouble(), t.GetProperty("y").GetDouble(), t.GetProperty("width").GetDouble(),
                    t.GetProperty("height").GetDouble());
                var (rx, ry, rw, rh) = (rect.GetProperty("x").GetDouble(), rect.GetProperty("y").GetDouble(), rect.GetProperty("width").GetDouble(),
                    rect.GetProperty("height").GetDouble());
                var what = $"TextSize {size}: \"{t.GetProperty("text").GetString()}\" drawn at {x:0},{y:0} {w:0}x{h:0} in {rx:0},{ry:0} {rw:0}x{rh:0}";
                output.WriteLine(what);
                // One pixel of slack per side: a rect at x 100, 200 wide, accepts text from 99 to
                // 301.
                Assert.True(x >= rx - 1 && y >= ry - 1 && x + w <= rx + rw + 1 && y + h <= ry + rh + 1, what);
            }
        }
    }
}
