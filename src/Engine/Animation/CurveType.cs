namespace MeadowDash.Engine;

/// <summary>How a keyframe moves on to the next one.</summary>
public enum CurveType : byte
{
    /// <summary>Straight interpolation.</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>Eases in and out (smoothstep).</summary>
    Smooth,
}
