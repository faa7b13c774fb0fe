namespace MeadowDash.Game;

/// <summary>An obstacle standing on the ground at <see cref="X"/> (segment units).</summary>
public sealed record ObstacleData(ObstacleKind Kind, float X);
