using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>The visual scaling of a UI node and its ancestors: layout point p is shown at offset + p * scale.</summary>
internal readonly struct UiMap(Vector2 offset, Vector2 scale)
{
    public static readonly UiMap Identity = new(Vector2.Zero, Vector2.One);

    public readonly Vector2 Offset = offset;
    public readonly Vector2 Scale = scale;

    /// <summary>This map followed by a scaling of <paramref name="s"/> around <paramref name="pivot"/> (in layout space).</summary>
    public UiMap Then(Vector2 pivot, Vector2 s) =>
        s == Vector2.One ? this : new UiMap(Offset + pivot * Scale * (Vector2.One - s), Scale * s);

    public Rect Apply(in Rect r)
    {
        var x0 = Offset.X + r.x * Scale.X;
        var x1 = Offset.X + r.xMax * Scale.X;
        var y0 = Offset.Y + r.y * Scale.Y;
        var y1 = Offset.Y + r.yMax * Scale.Y;
        return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
