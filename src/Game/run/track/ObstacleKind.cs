namespace MeadowDash.Game;

/// <summary>The obstacles a segment can carry; each has its own shape and picture.</summary>
public enum ObstacleKind
{
    Rock,
    Log,
    Fence,
    Stump,
}
