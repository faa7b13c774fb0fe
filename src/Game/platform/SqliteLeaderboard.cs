using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Game;

/// <summary>
/// The local leaderboard, in its own table of the progress file. The local player is signed in
/// when a player name is set; every report is kept with its date.
/// </summary>
public sealed class SqliteLeaderboard : ILeaderboardService, IDisposable
{
    private readonly SqliteConnection _db;
    private readonly Func<DateTime> _clock;

    public SqliteLeaderboard(string databaseFile, string playerName, Func<DateTime> clock)
    {
        PlayerName = playerName.Trim();
        _clock = clock;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databaseFile, DefaultTimeout = 5 }.ToString());
        _db.Open();
        using var cmd = _db.CreateCommand();
        cmd.CommandText = """
            CREATE TABLE IF NOT EXISTS leaderboard (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                board TEXT NOT NULL,
                player TEXT NOT NULL,
                score INTEGER NOT NULL,
                reported_at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS leaderboard_board_score ON leaderboard(board, score DESC);
            """;
        cmd.ExecuteNonQuery();
    }

    public string PlayerName { get; }

    public bool IsSignedIn => PlayerName.Length > 0;

    public void ReportScore(int score, string leaderboardId, Action<bool> completed)
    {
        if (!IsSignedIn)
        {
            completed(false);
            return;
        }
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "INSERT INTO leaderboard(board, player, score, reported_at) VALUES ($board, $player, $score, $at)";
            cmd.Parameters.AddWithValue("$board", leaderboardId);
            cmd.Parameters.AddWithValue("$player", PlayerName);
            cmd.Parameters.AddWithValue("$score", score);
            cmd.Parameters.AddWithValue("$at", _clock().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            MeadowDash.Engine.Debug.LogError("leaderboard: the score could not be stored: " + e.Message);
            completed(false);
            return;
        }
        completed(true);
    }

    /// <summary>The best reports of a board, best first (one line per report).</summary>
    public IReadOnlyList<(string Player, int Score, string Date)> Top(string leaderboardId, int count)
    {
        var list = new List<(string, int, string)>();
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT player, score, reported_at FROM leaderboard WHERE board = $board ORDER BY score DESC, id ASC LIMIT $n";
        cmd.Parameters.AddWithValue("$board", leaderboardId);
        cmd.Parameters.AddWithValue("$n", Math.Max(0, count));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt32(1), r.GetString(2)));
        return list;
    }

    public void Dispose() => _db.Dispose();
}
