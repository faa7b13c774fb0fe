namespace MeadowDash.Engine;

/// <summary>What a state's curve drives: the object's local transform, or its SpriteRenderer's colour.</summary>
public enum AnimatedProperty : byte
{
    PositionX,
    PositionY,
    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    Rotation,
    ScaleX,
    ScaleY,
    ColorR,
    ColorG,
    ColorB,
    /// <summary>The SpriteRenderer's alpha.</summary>
    ColorA,
}
