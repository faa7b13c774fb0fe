namespace MeadowDash.Engine;

/// <summary>How a tween moves from start to end over its duration.</summary>
public enum Ease : byte
{
    /// <summary>Starts fast, slows into the end; the default.</summary>
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
    OutSine,
    InSine,
    InOutSine,
    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,
    OutCubic,
}
