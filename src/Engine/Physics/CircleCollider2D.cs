namespace MeadowDash.Engine;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; scaled by the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units (0.5 by default).</summary>
    public float radius
    {
        get => _radius;
        set
        {
            PhysicsChecks.NonNegative(value, nameof(value));
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.Circle(offset, _radius * builder.RadiusScale);
}
