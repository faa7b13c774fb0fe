/*
 * Holds the positions, sizes, amounts and colours that the scene and its interface draw from, so
 * that a test can look for a shape at the same numbers. Canvas positions are top left corners with
 * y growing downwards, while world positions are centres with y growing upwards.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.ShowcaseHost;

/// <summary>Where the showcase puts things (canvas pixels unless named world), shared with its window test.</summary>
public static class ShowcaseLayout
{
    /// <summary>
    /// Half the visible height in world units, so the view is 10 units tall and the 3-unit star
    /// takes up three tenths of it.
    /// </summary>
    public const float CameraHalfHeight = 5f;
    public static readonly Vector2 CameraCenter = Vector2.Zero;

    /// <summary>The big star: world position and size (units).</summary>
    public static readonly Vector2 StarPosition = new(-5f, 1.5f);

    public const float StarSize = 3f;
    public static readonly Color StarColor = Color.Hex("#FFC83D");
    public static readonly Color Sky = Color.Hex("#8FD3F4");

    public static readonly Vector2 TitleAt = new(460f, 40f);
    public static readonly Vector2 TitleSize = new(1000f, 100f);
    public static readonly Color TitleBack = Color.Hex("#2B4A6F");
    public const string Title = "MeadowDash showcase";

    public static readonly Vector2 PanelAt = new(1160f, 190f);
    public static readonly Vector2 PanelSize = new(660f, 430f);

    /// <summary>
    /// Lies inside the panel: x 1230 to 1750 leaves 70 pixels on either side of the panel's 1160 to
    /// 1820.
    /// </summary>
    public static readonly Vector2 FillAt = new(1230f, 310f);
    public static readonly Vector2 FillSize = new(520f, 70f);
    /// <summary>
    /// Puts the edge between filled and empty at x 1230 + 520 * 0.5 = 1490.
    /// </summary>
    public const float FillAmount = 0.5f;
    public static readonly Color FillColor = Color.Hex("#3FAE4F");
    public static readonly Color FillTrack = Color.Hex("#6B5440");

    public static readonly Vector2 SliderAt = new(1230f, 450f);
    public static readonly Vector2 SliderSize = new(520f, 24f);
    public const float SliderValue = 0.7f;

    /// <summary>
    /// Centred in the panel: 1350 + 140 and 1160 + 330 both give x 1490.
    /// </summary>
    public static readonly Vector2 ButtonAt = new(1350f, 510f);
    public static readonly Vector2 ButtonSize = new(280f, 84f);
    public static readonly Color ButtonColor = Color.Hex("#F28C28");

    public static readonly Vector2 RadialAt = new(120f, 640f);
    public static readonly Vector2 RadialSize = new(240f, 240f);
    public const float RadialAmount = 0.75f;

    public static readonly Vector2 NoteAt = new(420f, 700f);
    public static readonly Vector2 NoteSize = new(560f, 170f);
}
