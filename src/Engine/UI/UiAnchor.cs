using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Anchors and pivot in one value, as fractions of the parent rect with (0, 0) at the top left.
/// The presets put the pivot on the anchor point (or the middle of the stretched side).
/// </summary>
public readonly record struct UiAnchor(Vector2 min, Vector2 max, Vector2 pivot)
{
    public static readonly UiAnchor TopLeft = Point(0f, 0f);
    public static readonly UiAnchor Top = Point(0.5f, 0f);
    public static readonly UiAnchor TopRight = Point(1f, 0f);
    public static readonly UiAnchor Left = Point(0f, 0.5f);
    public static readonly UiAnchor Center = Point(0.5f, 0.5f);
    public static readonly UiAnchor Right = Point(1f, 0.5f);
    public static readonly UiAnchor BottomLeft = Point(0f, 1f);
    public static readonly UiAnchor Bottom = Point(0.5f, 1f);
    public static readonly UiAnchor BottomRight = Point(1f, 1f);

    /// <summary>Fills the parent; sizeDelta then shrinks (negative) or grows it.</summary>
    public static readonly UiAnchor Stretch = new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));

    /// <summary>Full width along the top edge; sizeDelta.Y is the height.</summary>
    public static readonly UiAnchor StretchTop = new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
    public static readonly UiAnchor StretchBottom = new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));
    public static readonly UiAnchor StretchMiddle = new(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f));

    /// <summary>Full height along the left edge; sizeDelta.X is the width.</summary>
    public static readonly UiAnchor StretchLeft = new(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
    public static readonly UiAnchor StretchRight = new(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f));

    /// <summary>Anchored to one point of the parent, pivot on that point.</summary>
    public static UiAnchor Point(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y));

    public UiAnchor WithPivot(float x, float y) => this with { pivot = new Vector2(x, y) };
}
