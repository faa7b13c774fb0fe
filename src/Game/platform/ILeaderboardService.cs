namespace MeadowDash.Game;

/// <summary>The local leaderboard as the game reports to it.</summary>
public interface ILeaderboardService
{
    bool IsSignedIn { get; }

    /// <summary>The name reports go under ("" = none yet).</summary>
    string PlayerName { get; }

    void ReportScore(int score, string leaderboardId, Action<bool> completed);

    /// <summary>The best reports of a board, best first, at most <paramref name="count"/>.</summary>
    IReadOnlyList<(string Player, int Score, string Date)> Top(string leaderboardId, int count);
}
