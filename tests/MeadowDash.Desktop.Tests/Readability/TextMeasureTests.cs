/*
 * Checks TextMeasure.Measure against pictures whose right answer is known beforehand. Each test
 * has Picture write a PNG and a matching JSON report into the instance's own temporary folder,
 * then passes both paths to Measure and asserts on the list it returns. xUnit builds a new
 * instance for each case, so the constructor and Dispose bracket every case with a fresh folder
 * and its removal.
 */
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.Readability;

/// <summary>The measure itself, on pictures made here: faint text is caught, clear text passes, hidden text is skipped.</summary>
public sealed class TextMeasureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-measure-" + Guid.NewGuid().ToString("N"));

    public TextMeasureTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A 200×60 picture of <paramref name="back"/> with "glyph" bars of <paramref name="ink"/> in the box (20, 10, 160×40).</summary>
    private (string Report, string Png) Picture(byte[] back, byte[] ink, string color, bool covered = false, float fontPixels = 40f)
    {
        const int w = 200, h = 60;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Three columns in every eight are ink over 32 rows: 60 × 32 = 1920 of the box's
                // 6400 pixels. Background stays the majority, so the median lands on it.
                var glyph = x >= 20 && x < 180 && y >= 14 && y < 46 && x % 8 < 3;
                var c = glyph ? ink : back;
                // Rows run from the top, four bytes a pixel: (20, 14) starts at (14 × 200 + 20) ×
                // 4 = 11280.
                var i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c[0], c[1], c[2], 255);
            }
        var png = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(png, new RasterImage(w, h, px).EncodePng());
        var report = Path.ChangeExtension(png, ".json");
        File.WriteAllText(report, $$"""
            { "texts": [ { "path": "Canvas/Label", "text": "Hello", "fontPixels": {{fontPixels}}, "color": "{{color}}",
              "x": 20, "y": 10, "width": 160, "height": 40, "covered": {{(covered ? "true" : "false")}},
              "rect": { "x": 0, "y": 0, "width": 200, "height": 60 } } ] }
            """);
        return (report, png);
    }

    [Theory]
    // background, ink (as drawn), the text's colour in the report → contrast
    [InlineData(new byte[] { 255, 255, 255 }, new byte[] { 0, 0, 0 }, "#000000ff", 21.0)]
    [InlineData(new byte[] { 92, 184, 228 }, new byte[] { 255, 255, 255 }, "#ffffffff", 2.23)] // white on the sky-blue button
    [InlineData(new byte[] { 119, 119, 119 }, new byte[] { 255, 255, 255 }, "#ffffffff", 4.48)]
    [InlineData(new byte[] { 255, 255, 255 }, new byte[] { 128, 128, 128 }, "#00000080", 3.95)] // half-faded black: measured as drawn
    public void The_contrast_is_the_ink_against_what_shows_between_the_glyphs(byte[] back, byte[] ink, string color, double ratio)
    {
        var (report, png) = Picture(back, ink, color);
        var m = Assert.Single(TextMeasure.Measure("test", report, png));
        // 30% of the box is ink, well over the 2% that Measure asks of a visible text.
        Assert.True(m.Visible);
        // One decimal leaves room for alpha rounding: 80 hex is 128/255, so black over white is
        // estimated as 127 where 128 was drawn.
        Assert.Equal(ratio, m.Contrast, 1);
        Assert.Equal(40f, m.Pixels);
        Assert.Equal("Canvas/Label", m.Path);
    }

    [Fact]
    public void Text_the_same_colour_as_its_background_has_no_contrast()
    {
        // No pixel is left over as background, so Median returns the ink itself and the ratio is
        // 1.
        var (report, png) = Picture([200, 200, 200], [200, 200, 200], "#c8c8c8ff");
        Assert.Equal(1.0, Assert.Single(TextMeasure.Measure("test", report, png)).Contrast, 2);
    }

    [Fact]
    public void A_covered_text_is_not_measured()
    {
        var (report, png) = Picture([255, 255, 255], [0, 0, 0], "#000000ff", covered: true);
        Assert.Empty(TextMeasure.Measure("test", report, png));
    }
}
