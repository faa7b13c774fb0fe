namespace MeadowDash.Game;

/// <summary>The local leaderboard as the game reports to it.</summary>
public interface ILeaderboardService
{
    bool IsSignedIn { get; }
    void ReportScore(int score, string leaderboardId, Action<bool> completed);
}
