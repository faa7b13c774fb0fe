using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Draws a segment's ground from its profile as world quads: a grass band with a lighter lip
/// on top, soil in two bands below, down to well below the view. Only the edges inside the
/// camera's view are drawn.
/// </summary>
public sealed class GroundRenderer : Renderer
{
    public static readonly Color GrassColor = Color.Hex("#5cc24a");
    public static readonly Color LipColor = Color.Hex("#a5ea72");
    public static readonly Color GrassShadeColor = Color.Hex("#47a33c");
    public static readonly Color SoilColor = Color.Hex("#9a6a3e");
    public static readonly Color DeepSoilColor = Color.Hex("#6b4428");
    public static readonly Color CliffColor = Color.Hex("#57371f");

    /// <summary>An edge steeper than this (rise over run) is a wall, a pit's side: drawn as a cliff face, not as bands.</summary>
    public const float WallSlope = 4f;

    /// <summary>Width of the darker cliff face drawn inside the ground at its ends and beside its walls.</summary>
    public const float CliffWidth = 0.35f;

    private Vector2[] _points = [Vector2.Zero, Vector2.UnitX];
    private float _bottom = -40f;

    /// <summary>The colours drawn.</summary>
    public GroundPalette palette = GroundPalette.Meadow;

    /// <summary>Thickness of the grass band.</summary>
    public float grassDepth = 0.9f;

    /// <summary>Thickness of the upper soil band, below the grass.</summary>
    public float soilDepth = 2.4f;

    /// <summary>How far below the lowest ground point the soil reaches.</summary>
    public float depthBelow = 40f;

    /// <summary>The ground profile in local units (a copy is kept).</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 2) throw new ArgumentException("the ground needs at least 2 points", nameof(value));
            _points = (Vector2[])value.Clone();
            var min = float.MaxValue;
            foreach (var p in _points) min = MathF.Min(min, p.Y);
            _bottom = min - depthBelow;
        }
    }

    /// <summary>
    /// The strip between <paramref name="fromDepth"/> and <paramref name="toDepth"/> below the line
    /// (ax, ay)–(bx, by); a NaN depth runs to <paramref name="low"/>.
    /// </summary>
    private static void Band(DrawList list, float ax, float ay, float bx, float by, float fromDepth, float toDepth, float low, Color color)
    {
        var a2 = float.IsNaN(toDepth) ? MathF.Min(low, ay - fromDepth) : ay - toDepth;
        var b2 = float.IsNaN(toDepth) ? MathF.Min(low, by - fromDepth) : by - toDepth;
        list.WorldQuad(new Vector2(ax, ay - fromDepth), new Vector2(bx, by - fromDepth), new Vector2(bx, b2), new Vector2(ax, a2), color);
    }

    private static bool IsWall(Vector2 a, Vector2 b) => MathF.Abs(b.Y - a.Y) > WallSlope * (b.X - a.X);

    private static void Cliff(DrawList list, float x0, float x1, float top, float low, Color color) =>
        list.WorldQuad(new Vector2(x0, top), new Vector2(x1, top), new Vector2(x1, low), new Vector2(x0, low), color);

    protected override void Emit(DrawList list)
    {
        transform.GetRenderPose(out var origin, out _, out _);
        var bottom = _bottom;
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        if (list.HasCamera)
        {
            var halfWidth = list.CameraHalfHeight * (list.CanvasSize.X / list.CanvasSize.Y) + 1f;
            left = list.CameraCenter.X - halfWidth;
            right = list.CameraCenter.X + halfWidth;
            bottom = MathF.Max(bottom, list.CameraCenter.Y - origin.Y - list.CameraHalfHeight - 2f);
        }
        var pts = _points;
        if (origin.X + pts[0].X > right || origin.X + pts[^1].X < left) return;

        var colors = palette;
        var grass = grassDepth;
        var soil = grass + soilDepth;
        var low = origin.Y + bottom;
        // neighbouring edges share their end points exactly, so their bands meet without a gap or an overlap
        for (var i = 1; i < pts.Length; i++)
        {
            var a = origin + pts[i - 1];
            var b = origin + pts[i];
            if (b.X < left || a.X > right || IsWall(a, b)) continue;
            Band(list, a.X, a.Y, b.X, b.Y, soil, float.NaN, low, colors.DeepSoil);
            Band(list, a.X, a.Y, b.X, b.Y, grass, soil, low, colors.Soil);
            Band(list, a.X, a.Y, b.X, b.Y, 0f, grass, low, colors.Grass);
            Band(list, a.X, a.Y, b.X, b.Y, grass * 0.72f, grass, low, colors.GrassShade);
            Band(list, a.X, a.Y, b.X, b.Y, -0.1f, 0.22f, low, colors.Lip);
        }
        // a wall is filled down to the bottom, with a darker face on its high side, as at both ends
        for (var i = 1; i < pts.Length; i++)
        {
            var a = origin + pts[i - 1];
            var b = origin + pts[i];
            if (b.X + CliffWidth < left || a.X - CliffWidth > right || !IsWall(a, b)) continue;
            var top = MathF.Max(a.Y, b.Y) - grass;
            Cliff(list, a.X, b.X, top, low, colors.Cliff);
            if (a.Y > b.Y) Cliff(list, a.X - CliffWidth, a.X, a.Y - grass, low, colors.Cliff);
            else Cliff(list, b.X, b.X + CliffWidth, b.Y - grass, low, colors.Cliff);
        }
        var first = origin + pts[0];
        var last = origin + pts[^1];
        if (first.X >= left && first.X <= right) Cliff(list, first.X, first.X + CliffWidth, first.Y - grass, low, colors.Cliff);
        if (last.X >= left && last.X <= right) Cliff(list, last.X - CliffWidth, last.X, last.Y - grass, low, colors.Cliff);
    }
}
