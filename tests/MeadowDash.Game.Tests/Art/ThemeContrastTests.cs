/*
 * Checks the UI theme's text contrast: the label colour chosen for each listed face, and the deep
 * coral on paper, must reach 4.5:1. A separate theory pins the ratio formula to known values, so
 * the threshold tests rest on a checked calculation.
 */
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Game.Tests.Art;

/// <summary>Every coloured face the UI kit puts a label on gets a label colour that reads on it.</summary>
public class ThemeContrastTests
{
    public static TheoryData<string> Faces => ["Primary", "Secondary", "Success", "Gold", "Danger", "Locked", "Paper", "PaperShade", "Ink"];

    /// <summary>
    /// Looks the colour up by reflection, so a name in Faces must match a public static Color field
    /// of Theme exactly; otherwise the test throws.
    /// </summary>
    private static Color Face(string name) => (Color)typeof(Theme).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Faces))]
    public void The_label_colour_on_each_face_has_a_contrast_of_at_least_4_5(string face)
    {
        var bg = Face(face);
        var label = Theme.LabelOn(bg);
        Assert.True(Theme.ContrastRatio(label, bg) >= 4.5f, $"{face}: {Theme.ContrastRatio(label, bg):0.00}:1");
    }

    [Theory]
    [InlineData("#ffffff", "#000000", 21f)]
    [InlineData("#ffffff", "#ffffff", 1f)]
    [InlineData("#777777", "#ffffff", 4.48f)] // the classic just-failing grey
    public void The_ratio_follows_relative_luminance(string a, string b, float ratio)
    {
        // Compared to two decimals, and in both orders because the ratio must not depend on which
        // colour is the text.
        Assert.Equal(ratio, Theme.ContrastRatio(Color.Hex(a), Color.Hex(b)), 2);
        Assert.Equal(ratio, Theme.ContrastRatio(Color.Hex(b), Color.Hex(a)), 2);
    }

    [Fact]
    public void Deep_coral_figures_read_on_paper() => Assert.True(Theme.ContrastRatio(Theme.PrimaryDeep, Theme.Paper) >= 4.5f);
}
