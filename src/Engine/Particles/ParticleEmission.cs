namespace MeadowDash.Engine;

/// <summary>How many particles a <see cref="ParticleSystem"/> emits while it plays.</summary>
public sealed class ParticleEmission
{
    private readonly List<ParticleBurst> _bursts = [];

    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter moves.</summary>
    public float rateOverDistance { get; set; }

    public IReadOnlyList<ParticleBurst> bursts => _bursts;

    public void AddBurst(float time, int count)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "burst time must be 0 or more");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "burst count must be 0 or more");
        var i = _bursts.Count;
        while (i > 0 && _bursts[i - 1].time > time) i--;
        _bursts.Insert(i, new ParticleBurst(time, count));
    }

    public void ClearBursts() => _bursts.Clear();
}
