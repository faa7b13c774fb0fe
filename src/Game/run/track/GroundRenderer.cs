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

    protected override void Emit(DrawList list)
    {
        transform.GetRenderPose(out var origin, out _, out _);
        var bottom = _bottom;
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        if (list.HasCamera)
        {
            var halfWidth = list.CameraHalfHeight * (DrawList.CanvasWidth / DrawList.CanvasHeight) + 1f;
            left = list.CameraCenter.X - halfWidth;
            right = list.CameraCenter.X + halfWidth;
            bottom = MathF.Max(bottom, list.CameraCenter.Y - origin.Y - list.CameraHalfHeight - 2f);
        }
        var pts = _points;
        if (origin.X + pts[0].X > right || origin.X + pts[^1].X < left) return;

        var colors = palette;
        var grass = grassDepth;
        var soil = grass + soilDepth;
        for (var i = 1; i < pts.Length; i++)
        {
            var a = origin + pts[i - 1];
            var b = origin + pts[i];
            if (b.X < left || a.X > right) continue;
            var low = origin.Y + bottom;
            var deepA = MathF.Min(a.Y - soil, low);
            var deepB = MathF.Min(b.Y - soil, low);
            // deep soil, from the soil band to the bottom (or the bottom of the view)
            list.WorldQuad(new Vector2(a.X, a.Y - soil), new Vector2(b.X, b.Y - soil), new Vector2(b.X, MathF.Min(deepB, low)), new Vector2(a.X, MathF.Min(deepA, low)), colors.DeepSoil);
            list.WorldQuad(new Vector2(a.X, a.Y - grass), new Vector2(b.X, b.Y - grass), new Vector2(b.X, b.Y - soil), new Vector2(a.X, a.Y - soil), colors.Soil);
            list.WorldQuad(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(b.X, b.Y - grass), new Vector2(a.X, a.Y - grass), colors.Grass);
            list.WorldQuad(new Vector2(a.X, a.Y - grass * 0.72f), new Vector2(b.X, b.Y - grass * 0.72f), new Vector2(b.X, b.Y - grass), new Vector2(a.X, a.Y - grass), colors.GrassShade);
            list.WorldQuad(new Vector2(a.X, a.Y + 0.1f), new Vector2(b.X, b.Y + 0.1f), new Vector2(b.X, b.Y - 0.22f), new Vector2(a.X, a.Y - 0.22f), colors.Lip);
        }
        // darker cliff faces at both ends
        var first = origin + pts[0];
        var last = origin + pts[^1];
        var floor = origin.Y + bottom;
        if (first.X >= left && first.X <= right)
            list.WorldQuad(new Vector2(first.X, first.Y - grass), new Vector2(first.X + 0.35f, first.Y - grass), new Vector2(first.X + 0.35f, floor), new Vector2(first.X, floor), colors.Cliff);
        if (last.X >= left && last.X <= right)
            list.WorldQuad(new Vector2(last.X - 0.35f, last.Y - grass), new Vector2(last.X, last.Y - grass), new Vector2(last.X, floor), new Vector2(last.X - 0.35f, floor), colors.Cliff);
    }
}
