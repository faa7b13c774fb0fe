using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A capsule filling <see cref="size"/>: two half circles joined by a box, long along
/// <see cref="direction"/>. When the long side is not the longer one it is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    /// <summary>Overall width and height in local units.</summary>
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

    public CapsuleDirection2D direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            _direction = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var scale = Vector2.Abs(builder.LossyScale);
        var vertical = _direction == CapsuleDirection2D.Vertical;
        // work in scaled units along (across, along) the capsule, then back to local units
        var across = vertical ? _size.X * scale.X : _size.Y * scale.Y;
        var along = vertical ? _size.Y * scale.Y : _size.X * scale.X;
        var alongScale = vertical ? scale.Y : scale.X;
        var radius = across * 0.5f;
        var o = offset;
        if (along <= across || alongScale <= 0f)
        {
            builder.Circle(o, MathF.Max(across, along) * 0.5f);
            return;
        }
        var half = (along * 0.5f - radius) / alongScale; // distance of the end centres, local units
        var axis = vertical ? new Vector2(0f, half) : new Vector2(half, 0f);
        builder.Circle(o + axis, radius);
        builder.Circle(o - axis, radius);
        var side = (vertical ? _size.X : _size.Y) * 0.5f;
        var cross = vertical ? new Vector2(side, 0f) : new Vector2(0f, side);
        Span<Vector2> box = [o - axis - cross, o - axis + cross, o + axis + cross, o + axis - cross];
        builder.Polygon(box);
    }
}
