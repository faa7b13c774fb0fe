using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace MeadowDash.Engine;

/// <summary>
/// Turns a collider's local geometry into Aether shapes in the space of the body that
/// carries it: through the collider transform's full chain (scale included), then into
/// the owner's frame. One per world, reused.
/// </summary>
internal sealed class ShapeBuilder
{
    public readonly List<Shape> shapes = new(4);
    private Transform _t = null!;
    private Vector2 _ownerPos;
    private float _sin, _cos;

    public void Begin(Transform collider, Vector2 ownerPosition, float ownerRotation)
    {
        shapes.Clear();
        _t = collider;
        _ownerPos = ownerPosition;
        (_sin, _cos) = DetMath.SinCosDegrees(ownerRotation);
    }

    /// <summary>Lets go of the collider's transform once its shapes are made (the builder outlives scenes).</summary>
    public void End()
    {
        shapes.Clear();
        _t = null!;
    }

    public Vector2 LossyScale => _t.lossyScale;

    /// <summary>The largest absolute scale factor (for radii).</summary>
    public float RadiusScale
    {
        get
        {
            var s = _t.lossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>Collider-local point to body space.</summary>
    public AVec Map(Vector2 local)
    {
        var w = _t.TransformPoint(local) - _ownerPos;
        return new AVec(w.X * _cos + w.Y * _sin, -w.X * _sin + w.Y * _cos);
    }

    /// <summary>A circle; the radius is already scaled.</summary>
    public void Circle(Vector2 localCenter, float radius)
    {
        if (!(radius > 1e-5f) || !float.IsFinite(radius)) return;
        shapes.Add(new CircleShape(radius, 1f) { Position = Map(localCenter) });
    }

    /// <summary>A polygon of any shape (concave ones and ones with many corners are split into convex pieces).</summary>
    public void Polygon(ReadOnlySpan<Vector2> local)
    {
        if (local.Length < 3) return;
        var v = new Vertices(local.Length);
        foreach (var p in local) v.Add(Map(p));
        if (MathF.Abs(v.GetSignedArea()) < 1e-6f) return;
        v.ForceCounterClockWise();
        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, 1f));
            return;
        }
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception)
        {
            parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false);
        }
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-6f) continue;
            shapes.Add(new PolygonShape(part, 1f));
        }
    }

    /// <summary>An edge chain: smooth across its inner vertices.</summary>
    public void Chain(ReadOnlySpan<Vector2> local, bool loop)
    {
        var v = new Vertices(local.Length);
        var minSq = Settings.LinearSlop * Settings.LinearSlop * 4f;
        foreach (var p in local)
        {
            var m = Map(p);
            if (v.Count > 0 && DistanceSquared(v[^1], m) <= minSq) continue;
            v.Add(m);
        }
        if (loop && v.Count > 1 && DistanceSquared(v[0], v[^1]) <= minSq) v.RemoveAt(v.Count - 1);
        if (v.Count < (loop ? 3 : 2)) return;
        shapes.Add(new ChainShape(v, loop));
    }

    private static float DistanceSquared(AVec a, AVec b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }
}
