using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Where a collider sits relative to the body that carries it, built from local values
/// only, so it stays bit-for-bit equal while nothing between the two transforms changes. A
/// collider on its own unturned body (unturnedOwner) has the world rotation in
/// its shapes, so that rotation is part of the key.
/// </summary>
internal readonly record struct ShapeKey(Vector2 Position, float Rotation, Vector2 Scale, bool UnderOwner)
{
    public static ShapeKey Compute(Transform collider, Transform owner, bool unturnedOwner)
    {
        if (unturnedOwner && collider == owner) return new ShapeKey(Vector2.Zero, collider.rotation, owner.lossyScale, true);
        var p = Vector2.Zero;
        var r = 0f;
        var s = Vector2.One;
        var t = collider;
        while (t is not null && t != owner)
        {
            p = PhysicsMath.Rotate(p * t.localScale, t.localRotation) + t.localPosition;
            r += t.localRotation;
            s *= t.localScale;
            t = t.parent;
        }
        return new ShapeKey(p, r, s * owner.lossyScale, t == owner);
    }
}
