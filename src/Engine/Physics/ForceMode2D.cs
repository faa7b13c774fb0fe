namespace MeadowDash.Engine;

/// <summary>How AddForce and AddTorque apply their amount.</summary>
public enum ForceMode2D
{
    /// <summary>A force (newtons) acting over the next step.</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds).</summary>
    Impulse,
}
