using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The home screen's reward pieces as the scene editor holds them: the coin flight, the daily
/// bonus calendar and the reward wheel screen (with the button that opens it). Each builder
/// makes its objects under the parent it is given, sets the editor values and binds the
/// buttons; button objects are named after the method they call.
/// </summary>
public static partial class RewardsTemplates
{
    /// <summary>The week of daily rewards, day 1 to day 7.</summary>
    public static readonly int[] DailyRewards = [10, 20, 30, 50, 75, 100, 200];

    /// <summary>The wheel's sectors, clockwise from the one under the pointer at rest.</summary>
    public static readonly int[] WheelAmounts = [50, 10, 100, 20, 75, 15, 200, 25];

    public const int CoinCount = 10;

    /// <summary>Radius of the wheel's face in metres.</summary>
    public const float WheelRadius = 3.8f;

    /// <summary>Where the wheel's world lies, away from anything else a home scene may place in the world.</summary>
    public static readonly Vector2 WheelWorldOrigin = new(0f, 1000f);

    /// <summary>Distance of the pointer's trigger from the wheel's centre.</summary>
    public const float PointerRadius = 3.45f;

    private static readonly Color WheelNight = Color.Hex("#1d1238");
}
