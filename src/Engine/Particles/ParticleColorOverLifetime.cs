namespace MeadowDash.Engine;

/// <summary>Tints particles from <see cref="start"/> to <see cref="end"/> over their life (times the start colour).</summary>
public sealed class ParticleColorOverLifetime
{
    public bool enabled { get; set; }
    public Color start { get; set; } = Color.white;
    public Color end { get; set; } = Color.white.WithAlpha(0f);
}
