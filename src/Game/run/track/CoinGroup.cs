namespace MeadowDash.Game;

/// <summary>
/// A row of coins: <see cref="Count"/> coins from <see cref="X"/>, <see cref="Spacing"/> apart,
/// each <see cref="Lift"/> above the ground under it, plus a parabolic bump of <see cref="Arc"/>
/// at the middle (0 = a line that follows the hills).
/// </summary>
public sealed record CoinGroup(float X, int Count, float Spacing, float Lift, float Arc);
