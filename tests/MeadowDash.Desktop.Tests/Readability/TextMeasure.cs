using System.Globalization;
using System.Text.Json;
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.Readability;

/// <summary>One text of a screenshot as measured: its drawn size and its contrast against what is behind it.</summary>
internal sealed record MeasuredText(string Screen, string Path, string Text, float Pixels, double Contrast, string TextColor, string Background,
    bool Visible, float Width, float RectWidth, float Height, float RectHeight)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Screen}: '{Path}' \"{Short(Text)}\" {Pixels:0.#} px, contrast {Contrast:0.00}:1 ({TextColor} on {Background})");

    private static string Short(string s) => (s.Length > 30 ? s[..30] + "…" : s).Replace("\n", " ", StringComparison.Ordinal);
}

/// <summary>
/// Measures the texts of a screenshot from the game's text report of the same frame: each
/// text's size is the size its glyphs were drawn at (window pixels, the font's em height); its
/// contrast is the WCAG ratio between its colour and the median colour of the pixels inside its
/// box that are not glyph pixels (what shows between and around the letters).
/// </summary>
internal static class TextMeasure
{
    public static List<MeasuredText> Measure(string screen, string reportPath, string pngPath)
    {
        var shot = RasterImage.DecodePng(File.ReadAllBytes(pngPath)) ?? throw new InvalidOperationException($"{pngPath} is not a PNG");
        using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        var list = new List<MeasuredText>();
        foreach (var t in doc.RootElement.GetProperty("texts").EnumerateArray())
        {
            if (t.GetProperty("covered").GetBoolean()) continue;
            var x0 = (int)MathF.Floor(t.GetProperty("x").GetSingle());
            var y0 = (int)MathF.Floor(t.GetProperty("y").GetSingle());
            var x1 = (int)MathF.Ceiling(t.GetProperty("x").GetSingle() + t.GetProperty("width").GetSingle());
            var y1 = (int)MathF.Ceiling(t.GetProperty("y").GetSingle() + t.GetProperty("height").GetSingle());
            var full = Math.Max(1, (x1 - x0) * (y1 - y0));
            (x0, y0, x1, y1) = (Math.Max(0, x0), Math.Max(0, y0), Math.Min(shot.Width, x1), Math.Min(shot.Height, y1));
            // off screen (a scrolled list) or mostly so: nothing a player reads
            if (x1 <= x0 || y1 <= y0 || (x1 - x0) * (y1 - y0) < full * 0.6) continue;
            var color = ParseColor(t.GetProperty("color").GetString()!);
            var (contrast, text, back, visible) = Contrast(shot, x0, y0, x1, y1, color);
            list.Add(new MeasuredText(screen, t.GetProperty("path").GetString()!, t.GetProperty("text").GetString()!,
                t.GetProperty("fontPixels").GetSingle(), contrast, Hex(text), Hex(back), visible, t.GetProperty("width").GetSingle(),
                t.GetProperty("rect").GetProperty("width").GetSingle(), t.GetProperty("height").GetSingle(),
                t.GetProperty("rect").GetProperty("height").GetSingle()));
        }
        return list;
    }

    private static (double Ratio, (double R, double G, double B) Text, (double R, double G, double B) Back, bool Visible) Contrast(
        RasterImage shot, int x0, int y0, int x1, int y1, (double R, double G, double B, double A) color)
    {
        var n = (x1 - x0) * (y1 - y0);
        var px = new (double R, double G, double B)[n];
        var k = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = shot[x, y];
                px[k++] = (r, g, b);
            }
        // a faded text shows its colour mixed with what is behind it: estimate the background, mix, estimate again
        var ink = (color.R, color.G, color.B);
        var back = Median(px, ink, out _);
        for (var pass = 0; pass < 2; pass++)
        {
            ink = (Mix(color.R, back.R, color.A), Mix(color.G, back.G, color.A), Mix(color.B, back.B, color.A));
            back = Median(px, ink, out _);
        }
        Median(px, ink, out var glyphs);
        return (Ratio(ink, back), ink, back, glyphs >= n * 0.02);
    }

    /// <summary>The median (by distance from the ink) of the pixels that are not the ink's own; <paramref name="glyphs"/> counts the ink's.</summary>
    private static (double R, double G, double B) Median((double R, double G, double B)[] px, (double R, double G, double B) ink, out int glyphs)
    {
        var rest = new List<(double D, (double R, double G, double B) C)>(px.Length);
        glyphs = 0;
        foreach (var p in px)
        {
            var d = Math.Sqrt(Sq(p.R - ink.R) + Sq(p.G - ink.G) + Sq(p.B - ink.B));
            if (d < 40) glyphs++;
            else rest.Add((d, p));
        }
        if (rest.Count == 0) return ink; // nothing but ink: no contrast at all
        rest.Sort((a, b) => a.D.CompareTo(b.D));
        return rest[rest.Count / 2].C;
    }

    private static double Sq(double v) => v * v;

    private static double Mix(double a, double b, double t) => a * t + b * (1 - t);

    /// <summary>The WCAG contrast ratio of two sRGB colours (0..255 a channel).</summary>
    public static double Ratio((double R, double G, double B) a, (double R, double G, double B) b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance((double R, double G, double B) c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);

    private static double Lin(double v)
    {
        v /= 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static (double, double, double, double) ParseColor(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16), Convert.ToInt32(hex[7..9], 16) / 255.0);

    private static string Hex((double R, double G, double B) c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{(int)Math.Round(c.R):x2}{(int)Math.Round(c.G):x2}{(int)Math.Round(c.B):x2}");
}
