using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A solid contact, as told to the components of both objects. The world reuses these
/// objects between callbacks: read what you need inside the callback, do not keep it.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D()
    {
    }

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 point, Vector2 normal, Vector2 relativeVelocity) =>
        Set(collider, otherCollider, point, normal, relativeVelocity, 1);

    internal void Set(Collider2D other, Collider2D own, Vector2 point, Vector2 normal, Vector2 relativeVelocity, int contactCount)
    {
        collider = other;
        otherCollider = own;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
        this.contactCount = contactCount;
    }

    /// <summary>After the callbacks: a reused contact keeps no collider (and so no scene) alive.</summary>
    internal void Clear()
    {
        collider = null!;
        otherCollider = null!;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; private set; } = null!;

    /// <summary>This object's own collider.</summary>
    public Collider2D otherCollider { get; private set; } = null!;

    /// <summary>The other object's rigidbody, if it has one.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>This object's rigidbody, if it has one.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>Where the shapes touch (the middle of the contact points), in world units.</summary>
    public Vector2 point { get; private set; }

    /// <summary>Points from the other object towards this one.</summary>
    public Vector2 normal { get; private set; }

    /// <summary>The other object's velocity at the contact minus this one's, as the contact began.</summary>
    public Vector2 relativeVelocity { get; private set; }

    /// <summary>Number of contact points (0 when the contact ended).</summary>
    public int contactCount { get; private set; }
}
