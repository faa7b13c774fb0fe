/*
 * Validates an outline when it is assigned and later hands it, shifted by the offset, to
 * ShapeBuilder.Polygon, which splits it into convex pieces if needed. The stored corners change
 * only after all checks pass, so a rejected array leaves the collider as it was.
 */
using System.Numerics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace MeadowDash.Engine;

/// <summary>A simple polygon (convex or not) given by its corners in local units.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points =
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    ];

    /// <summary>The corners, in order (either winding). A copy is kept; the outline must not cross itself.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException($"a polygon needs at least 3 points, got {value.Length}", nameof(value));
            var v = new Vertices(value.Length);
            foreach (var p in value)
            {
                PhysicsChecks.Finite(p, nameof(value));
                v.Add(p.ToAether());
            }
            // The area's sign follows the winding, so its absolute value accepts both; three
            // corners on one line give 0 and are refused.
            if (MathF.Abs(v.GetSignedArea()) < 1e-6f) throw new ArgumentException("the polygon has no area", nameof(value));
            if (!v.IsSimple()) throw new ArgumentException("the polygon's outline crosses itself", nameof(value));
            _points = (Vector2[])value.Clone();
            Rebuild();
        }
    }

    public int pointCount => _points.Length;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // Up to 64 corners take at most 512 bytes of stack; longer outlines use the heap.
        Span<Vector2> local = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        var o = offset;
        for (var i = 0; i < _points.Length; i++) local[i] = _points[i] + o;
        builder.Polygon(local);
    }
}
