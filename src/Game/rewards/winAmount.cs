using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>One sector of the reward wheel.</summary>
public sealed class winAmount
{
    public int amount;

    /// <summary>The sector's object the pointer touches, named "index=>amount"; its look is in its children.</summary>
    public GameObject? particle;

    public Text? TextAmount;
}
