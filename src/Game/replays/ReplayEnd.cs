namespace MeadowDash.Game;

/// <summary>How a recorded run ended; the numbers are the file's.</summary>
public enum ReplayEnd : byte
{
    /// <summary>Still running (a recording not finished).</summary>
    None = 0,

    /// <summary>Endless mode: the dash ended (a hit, a fall, the offer declined or run out).</summary>
    DashOver = 1,

    /// <summary>Level mode: the horse was lost before the end point.</summary>
    LevelFailed = 2,

    /// <summary>Level mode: the level was completed.</summary>
    LevelComplete = 3,

    /// <summary>The run was left before it ended (restart, home, the game closed).</summary>
    Left = 4,
}
