using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Where a collider sits relative to the body that carries it, built from local values
/// only, so it stays bit-for-bit equal while nothing between the two transforms changes.
/// </summary>
internal readonly record struct ShapeKey(Vector2 Position, float Rotation, Vector2 Scale, bool UnderOwner)
{
    public static ShapeKey Compute(Transform collider, Transform owner)
    {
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
