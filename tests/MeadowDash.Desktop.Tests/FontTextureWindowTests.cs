using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>A font size's texture is made when text of that size is first drawn (not as the window opens), and the text shows.</summary>
public sealed class FontTextureWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void A_size_is_uploaded_on_its_first_draw_once_and_draws_its_text()
    {
        if (!DisplayRequirement.Met(output)) return;
        var r = ShowcaseProcess.Run(["--fonts-check"]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        if (r.Output.Contains("no TrueType font", StringComparison.Ordinal)) return; // the built-in font has one texture, made by Raylib
        Assert.Contains("opened: made=0", r.Output, StringComparison.Ordinal);
        Assert.Contains("drawn: made=1 ", r.Output, StringComparison.Ordinal);
        Assert.Contains("again: made=1", r.Output, StringComparison.Ordinal);
        var ink = int.Parse(r.Output.Split("ink=")[1].Split('\n')[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(ink > 500, $"the text left {ink} dark pixels");
    }
}
