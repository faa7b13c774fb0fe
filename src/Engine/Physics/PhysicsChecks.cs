/*
 * Property setters call these before they store a value, so a bad one throws
 * ArgumentOutOfRangeException and the collider keeps its old state.
 */
using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>Argument checks shared by the physics components.</summary>
internal static class PhysicsChecks
{
    public static void Finite(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "must be a finite number");
    }

    public static void Finite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentOutOfRangeException(name, v, "must be finite");
    }

    public static void NonNegative(float v, string name)
    {
        // The finite test is not redundant: NaN < 0 is false, so NaN would pass the sign test
        // alone. Zero is accepted.
        if (!float.IsFinite(v) || v < 0f) throw new ArgumentOutOfRangeException(name, v, "must be 0 or more");
    }

    public static void NonNegative(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || v.X < 0f || v.Y < 0f)
            throw new ArgumentOutOfRangeException(name, v, "must be 0 or more in both axes");
    }
}
