using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>A solid contact, as told to the components of both objects.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; }

    /// <summary>This object's own collider.</summary>
    public Collider2D otherCollider { get; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector2 point { get; }

    /// <summary>Points from the other object towards this one.</summary>
    public Vector2 normal { get; }

    public Vector2 relativeVelocity { get; }
}
