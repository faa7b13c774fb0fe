namespace MeadowDash.Engine;

/// <summary><paramref name="count"/> particles at once, <paramref name="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);
