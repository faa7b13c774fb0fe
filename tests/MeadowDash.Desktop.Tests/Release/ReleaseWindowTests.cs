/*
 * Runs the showcase host as a child process and judges it by what it printed or by a picture of
 * its window. Both tests return early, and so pass, when DisplayRequirement reports no usable
 * display. The picture cache and the screenshot live under _dir, which is removed after each test.
 */
using System.Text.RegularExpressions;
using MeadowDash.Desktop;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Release;

/// <summary>Start-up and the crash notice in a real window (a child process each).</summary>
public sealed class ReleaseWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-relwin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Small_pictures_are_uploaded_many_a_frame_so_a_loading_screen_is_short()
    {
        if (!DisplayRequirement.Met(output)) return;
        var cold = ShowcaseProcess.Run(["--prepare-check", "80", Path.Combine(_dir, "cache")]);
        output.WriteLine(cold.Output + cold.Errors);
        var r = ShowcaseProcess.Run(["--prepare-check", "80", Path.Combine(_dir, "cache")]); // the cache is warm now
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, r.Errors);
        // Success is checked before the number is parsed, because a missing line would leave an
        // empty group. The upper bound of 40 steps for 80 pictures means at least two a step on
        // average.
        var m = Regex.Match(r.Output, @"prepared 80 pictures in (\d+) steps");
        Assert.True(m.Success, r.Output);
        // one frame a picture would be 80 steps; within the frame budget several share a frame
        Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 40);
    }

    [Fact]
    public void The_crash_notice_shows_the_sentence_in_a_window()
    {
        if (!DisplayRequirement.Met(output)) return;
        var png = Path.Combine(_dir, "notice.png");
        var report = "/home/ann/.local/share/MeadowDash/crash-20261224-083000.txt";
        var r = ShowcaseProcess.Run(["--crash-notice", png, report]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        var shot = RasterImage.DecodePng(File.ReadAllBytes(png))!;
        Assert.True(shot.Width > 600, $"{shot.Width} wide: the path fits on its line");
        var (ink, paper) = (0, 0);
        // The first 20 rows are left out, since the red strip checked below lies there.
        for (var y = 20; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot[x, y];
                // Dark pixels count as ink, with more room in blue so that bluish text still
                // counts; very light ones count as paper. Blended edge pixels fall between the two
                // and count as neither.
                if (c.R < 110 && c.G < 110 && c.B < 140) ink++;
                else if (c.R > 240 && c.G > 235) paper++;
            }
        Assert.True(ink > 600, $"only {ink} pixels of text");
        Assert.True(paper > ink * 3, "light paper around the text");
        // One pixel, in the middle of the third row, stands for the strip.
        var top = shot[shot.Width / 2, 2];
        Assert.True(top.R > 200 && top.G < 120, "a red strip marks the error");
    }
}
