namespace MeadowDash.Engine;

/// <summary>The main settings of a <see cref="ParticleSystem"/>: cycle, start values, gravity, capacity.</summary>
public sealed class ParticleMain
{
    private float _duration = 5f;
    private int _maxParticles = 100;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "duration must be above 0");
    }

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool loop { get; set; } = true;

    public bool playOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange startLifetime { get; set; } = 1f;

    /// <summary>World units per second, along the shape's direction.</summary>
    public FloatRange startSpeed { get; set; } = 2f;

    /// <summary>Width in world units.</summary>
    public FloatRange startSize { get; set; } = 0.2f;

    /// <summary>Degrees.</summary>
    public FloatRange startRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange startRotationSpeed { get; set; } = 0f;

    public ColorRange startColor { get; set; } = Color.white;

    /// <summary>Factor of 9.81 units/s² pulling down (0 floats, 1 falls like a body).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Particles stay where they were emitted when the emitter moves; off, they move with it.</summary>
    public bool simulateInWorldSpace { get; set; } = true;

    /// <summary>Capacity of the pool; emission beyond it is dropped.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value is >= 0 and <= 100_000
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "maxParticles must be 0..100000");
    }
}
