namespace MeadowDash.Engine;

internal enum BoneTimelineKind : byte
{
    /// <summary>Degrees added to the setup rotation.</summary>
    Rotate,
    /// <summary>Offset added to the setup position.</summary>
    Translate,
    /// <summary>Factors multiplied with the setup scale.</summary>
    Scale,
}
