namespace MeadowDash.Engine;

/// <summary>How a body is kept from passing through thin colliders at high speed.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Contacts are found at the end of each step (cheap; fine unless a body moves more than its own size per step).</summary>
    Discrete,

    /// <summary>The body's motion is swept between steps so it cannot tunnel through colliders.</summary>
    Continuous,
}
