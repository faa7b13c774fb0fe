namespace MeadowDash.Game;

/// <summary>A pit inside a segment: the ground between <see cref="From"/> and <see cref="To"/> dips out of reach.</summary>
public sealed record PitData(float From, float To);
