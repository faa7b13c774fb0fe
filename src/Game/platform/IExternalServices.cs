namespace MeadowDash.Game;

/// <summary>The system's clipboard.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Opens web addresses in the player's browser.</summary>
public interface IBrowser
{
    /// <summary>True when the browser was asked to open the address.</summary>
    bool Open(Uri address);
}

/// <summary>The local leaderboard as the game reports to it.</summary>
public interface ILeaderboardService
{
    bool IsSignedIn { get; }
    void ReportScore(int score, string leaderboardId, Action<bool> completed);
}
