using System.Numerics;

namespace MeadowDash.Engine;

public enum DrawKind : byte
{
    /// <summary>A sprite placed by its pivot: Position, Size, Origin (pivot fraction), Rotation.</summary>
    Sprite,
    /// <summary>A filled rectangle (Radius &gt; 0 rounds the corners).</summary>
    Rect,
    /// <summary>A rectangle outline of width Thickness.</summary>
    RectOutline,
    /// <summary>A filled circle of Radius around Position.</summary>
    Circle,
    /// <summary>A line from Position to End of width Thickness.</summary>
    Line,
    /// <summary>Text laid out inside the rectangle Position/Size.</summary>
    Text,
    /// <summary>A vertical gradient filling the rectangle, Color at the top, Color2 at the bottom.</summary>
    Gradient,
    /// <summary>A filled convex quad with corners Position, End, P2, P3 in order (world only).</summary>
    Quad,
}

public enum TextAlign : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FillMethod : byte
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// One thing to draw. World commands are in world units (y up, rotation counter-clockwise);
/// UI commands are in canvas pixels (1920×1080, origin top left, y down, rotation clockwise).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Vector2 Position;
    public Vector2 Size;
    /// <summary>Pivot as a fraction of Size: world from the bottom left, UI from the top left.</summary>
    public Vector2 Origin;
    public float Rotation;
    public Color Color;
    public Color Color2;
    public float Radius;
    public float Thickness;
    public Vector2 End;
    public Vector2 P2;
    public Vector2 P3;
    public string? Text;
    public float FontSize;
    /// <summary>Text: the size it may shrink to when it would overflow its rectangle (FontSize: never shrinks).</summary>
    public float MinFontSize;
    public TextAlign Align;
    public bool Bold;
    public FillMethod Fill;
    public float FillAmount;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Radial: 0 starts at the bottom, 2 at the top.</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public bool FlipX;
    public bool FlipY;
    /// <summary>What emitted the command (a UI text names its component), for diagnostics only.</summary>
    public object? Source;
}
