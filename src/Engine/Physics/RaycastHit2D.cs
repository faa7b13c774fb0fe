using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>What a ray cast found. Converts to true when it hit something.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    /// <summary>The collider hit, or null for a miss.</summary>
    public Collider2D? collider { get; }

    /// <summary>Where the ray met the surface, in world units.</summary>
    public Vector2 point { get; }

    /// <summary>The surface normal at the hit point, of unit length.</summary>
    public Vector2 normal { get; }

    /// <summary>From the ray's origin to the hit point, in world units.</summary>
    public float distance { get; }

    /// <summary>The hit's distance as a fraction of the ray's length.</summary>
    public float fraction { get; }

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;

    public override string ToString() =>
        collider is null ? "RaycastHit2D(miss)" : $"RaycastHit2D({collider.name} at {point}, normal {normal}, distance {distance})";
}
