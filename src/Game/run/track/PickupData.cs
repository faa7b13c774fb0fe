namespace MeadowDash.Game;

/// <summary>A pickup at <see cref="X"/>, <see cref="Lift"/> units above the ground there.</summary>
public sealed record PickupData(float X, float Lift);
