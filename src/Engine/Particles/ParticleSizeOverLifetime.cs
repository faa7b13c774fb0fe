namespace MeadowDash.Engine;

/// <summary>Scales particles from <see cref="start"/> to <see cref="end"/> times their start size over their life.</summary>
public sealed class ParticleSizeOverLifetime
{
    public bool enabled { get; set; }
    public float start { get; set; } = 1f;
    public float end { get; set; }
}
