namespace MeadowDash.Engine;

/// <summary>Where particles start and which way they go. The axis is the emitter's up, turned by <see cref="rotation"/>.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType shapeType { get; set; } = ParticleShapeType.Cone;

    /// <summary>Circle radius, or the width of the cone's base on each side of the axis.</summary>
    public float radius { get; set; } = 0.1f;

    /// <summary>Cone: most degrees a particle's direction leaves the axis by, on either side.</summary>
    public float angle { get; set; } = 25f;

    /// <summary>Degrees counter-clockwise from the emitter's up to the axis.</summary>
    public float rotation { get; set; }

    /// <summary>Circle: start on the edge instead of anywhere inside.</summary>
    public bool emitFromEdge { get; set; }
}
