namespace MeadowDash.Engine;

/// <summary>How a Rigidbody2D takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, ignores forces.</summary>
    Kinematic,

    /// <summary>Does not move in the simulation.</summary>
    Static,
}
