namespace MeadowDash.Engine;

/// <summary>Whether drawing smooths a body's motion between fixed steps.</summary>
public enum RigidbodyInterpolation2D
{
    None,

    /// <summary>Draw between the pose before the last step and the current one.</summary>
    Interpolate,
}
