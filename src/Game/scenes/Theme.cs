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
    public static readonly Color Secondary = Color.Hex("#5cb8e4");    // sky: secondary actions
    public static readonly Color Success = Color.Hex("#6cc56b");      // meadow green: confirm, owned
    public static readonly Color Gold = Color.Hex("#ffc53d");         // coins
    public static readonly Color Danger = Color.Hex("#e5535b");
    public static readonly Color Locked = Color.Hex("#9c94ad");
    public static readonly Color White = Color.white;

    public const float Radius = 28f;
    public const float ButtonRadius = 34f;

    public const float TitleSize = 84f;
    public const float HeadingSize = 60f;
    public const float BodySize = 44f;
    public const float SmallSize = 34f;

}
