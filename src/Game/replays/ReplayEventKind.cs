namespace MeadowDash.Game;

/// <summary>What a replay event did; the numbers are the file's (never reuse one).</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The jump button went down (key, pad, pointer or the bot).</summary>
    JumpDown = 1,

    /// <summary>The jump button was let go.</summary>
    JumpUp = 2,

    /// <summary>The jump button's press event (a click on it).</summary>
    JumpClick = 3,

    /// <summary>The boost button went down.</summary>
    Boost = 4,

    /// <summary>The player paused the run (button or key; a focus loss is <see cref="Focus"/>).</summary>
    Pause = 5,

    /// <summary>The player resumed from the pause panel.</summary>
    Resume = 6,

    /// <summary>The window gained (value 1) or lost (0) the focus.</summary>
    Focus = 7,

    /// <summary>The continue offer's "Continue": a video was asked for.</summary>
    OfferWatch = 8,

    /// <summary>A video opened full screen (value 1) or closed (0).</summary>
    VideoShowing = 9,

    /// <summary>The continue video was watched to the end: its reward came.</summary>
    VideoEarned = 10,

    /// <summary>The continue offer's "No thanks".</summary>
    NoThanks = 11,

    /// <summary>The first-run help card was closed and the run started.</summary>
    HelpClosed = 12,

    /// <summary>The game speed setting now reads this percent (changed while paused).</summary>
    GameSpeed = 13,

    /// <summary>This frame was not one frame length long: its length, as the bits of a float.</summary>
    FrameLength = 14,
}
