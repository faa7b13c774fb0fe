using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>One live particle. Position is in world space, or in the emitter's space when it simulates locally.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
