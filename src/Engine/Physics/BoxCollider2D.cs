using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units (1 x 1 by default).</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            PhysicsChecks.NonNegative(value, nameof(value));
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var h = _size * 0.5f;
        var o = offset;
        Span<Vector2> corners =
        [
            o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y),
            o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y),
        ];
        builder.Polygon(corners);
    }
}
