using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The one palette and type scale every screen uses.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.Hex("#2b2140");
    public static readonly Color InkSoft = Color.Hex("#5a4e72");
    public static readonly Color Paper = Color.Hex("#fff8ec");
    public static readonly Color PaperShade = Color.Hex("#f1e4cf");
    public static readonly Color Overlay = Color.Hex("#1d1630b8");
    public static readonly Color Shadow = Color.Hex("#00000040");
    public static readonly Color Primary = Color.Hex("#ff7a59");      // coral: main actions
    public static readonly Color PrimaryDeep = Color.Hex("#b93a1e");  // coral deep enough for figures on paper
    public static readonly Color Secondary = Color.Hex("#5cb8e4");    // sky: secondary actions
    public static readonly Color Success = Color.Hex("#6cc56b");      // meadow green: confirm, owned
    public static readonly Color Gold = Color.Hex("#ffc53d");         // coins
    public static readonly Color Danger = Color.Hex("#c93a45");       // deep enough for a white glyph
    public static readonly Color Locked = Color.Hex("#9c94ad");
    public static readonly Color White = Color.white;

    public const float Radius = 28f;
    public const float ButtonRadius = 34f;

    public const float TitleSize = 84f;
    public const float HeadingSize = 60f;
    public const float BodySize = 44f;
    public const float SmallSize = 34f;

    /// <summary>A plate behind a text laid straight on the sky or the scenery.</summary>
    public static readonly Color TextPlate = Color.Hex("#2b2140b0");

    /// <summary>Ink or white, whichever reads better on <paramref name="background"/> (labels of coloured buttons and badges).</summary>
    public static Color LabelOn(Color background) =>
        ContrastRatio(Ink, background) >= ContrastRatio(White, background) ? Ink : White;

    /// <summary>The contrast ratio of two opaque colours by their relative luminance (1 to 21).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
