namespace MeadowDash.Engine;

/// <summary>The parts of a host's frame, in their order.</summary>
public enum FramePhase : byte
{
    /// <summary>Outside a frame (between two, or before the first).</summary>
    Between = 0,

    /// <summary>The frame's start: input, posts, Start calls, the systems' input routing.</summary>
    Start = 1,

    /// <summary>A fixed step: FixedUpdate, the physics step and its contacts.</summary>
    FixedStep = 2,

    /// <summary>Update, timed sequences and delayed calls.</summary>
    Update = 3,

    LateUpdate = 4,

    /// <summary>Drawing, sound and end-of-frame destruction.</summary>
    End = 5,
}
