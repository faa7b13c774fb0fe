using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// A frame that changes in a few places is drawn again only there, and what the window shows is
/// what drawing the whole frame shows: each frame drawn in part is checked against the whole
/// frame drawn again (MEADOWDASH_CHECK_PARTIAL=1), in the kept picture and on the screen.
/// </summary>
public sealed class PartialRedrawWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-partial-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("Home", "", 0.33)] // the daily bonus over home, the horse breathing behind it
    [InlineData("Home", "3.5 click CLoseBg_Daily_Popup", 0.33)] // home itself: the horse, the particles
    [InlineData("Gameplay", "1.0 key-down Escape\n1.1 key-up Escape", 0.0)] // a run, then paused: the focus ring breathing
    [InlineData("Home", "3.5 click CLoseBg_Daily_Popup\n4.5 click OpenObjectSkinShop", 0.0)] // a shop opening over home
    public void A_frame_drawn_in_part_shows_what_the_whole_frame_shows(string scene, string script, double leastShare)
    {
        if (!DisplayRequirement.Met(output)) return;
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script.Replace("\\n", "\n", StringComparison.Ordinal) + "\n");
        var r = ShowcaseProcess.RunGame(["--data-dir", Path.Combine(_dir, "data"), "--scene", scene, "--seconds", "6.5", "--pref", "HelpSeen=1",
            "--script", file], new Dictionary<string, string?> { ["MEADOWDASH_CHECK_PARTIAL"] = "1" });
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}{r.Errors}");
        var said = r.Output + r.Errors;
        Assert.DoesNotContain("Partial redraw check", said);
        var m = Regex.Match(said, @"Frames: (\d+) run, (\d+) presented, (\d+) of them drawn in part");
        Assert.True(m.Success, "no frames line:\n" + said);
        var presented = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        var inPart = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        output.WriteLine(m.Value);
        Assert.True(inPart > 0, "no frame was drawn in part: nothing was checked");
        // the start (its cover lifting, the first pictures) and the redraw each second are drawn whole
        Assert.True(inPart >= leastShare * presented, $"only {inPart} of {presented} presented frames were drawn in part");
    }
}
