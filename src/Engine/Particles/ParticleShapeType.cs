namespace MeadowDash.Engine;

public enum ParticleShapeType : byte
{
    /// <summary>From the emitter's position, in any direction.</summary>
    Point,
    /// <summary>From a point inside the circle (or on its edge), moving outwards.</summary>
    Circle,
    /// <summary>From the emitter (spread over the radius across the axis), within the angle of the axis.</summary>
    Cone,
}
