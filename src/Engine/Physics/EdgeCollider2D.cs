using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// An open line through <see cref="points"/> (local units), built as one chain so bodies
/// slide across its inner vertices without catching. Hilly ground is made of these.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The line's vertices in order. A copy is kept; points closer than 1 cm to the previous one are skipped.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 2) throw new ArgumentException($"an edge needs at least 2 points, got {value.Length}", nameof(value));
            var distinct = 1;
            for (var i = 0; i < value.Length; i++)
            {
                PhysicsChecks.Finite(value[i], nameof(value));
                if (i > 0 && Vector2.DistanceSquared(value[i], value[i - 1]) > 1e-4f) distinct++;
            }
            if (distinct < 2) throw new ArgumentException("an edge needs at least 2 distinct points", nameof(value));
            _points = (Vector2[])value.Clone();
            Rebuild();
        }
    }

    public int pointCount => _points.Length;

    /// <summary>Number of segments between the points.</summary>
    public int edgeCount => _points.Length - 1;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        Span<Vector2> local = _points.Length <= 128 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        var o = offset;
        for (var i = 0; i < _points.Length; i++) local[i] = _points[i] + o;
        builder.Chain(local, loop: false);
    }
}
