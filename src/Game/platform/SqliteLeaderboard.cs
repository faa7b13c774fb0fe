using System.Globalization;
using MeadowDash.Engine;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Game;

/// <summary>
/// The local leaderboard, in its own table of the progress file, on the store's connection (the
/// store holds the file's lock for the session). The local player is signed in when a player
/// name is set; every report is kept with its date.
/// </summary>
public sealed class SqliteLeaderboard : ILeaderboardService, IDisposable
{
    private readonly Func<SqliteConnection?> _connection;
    private readonly Func<DateTime> _clock;
    private SqliteConnection? _tableMadeOn;

    public SqliteLeaderboard(SqlitePreferenceStore store, string playerName, Func<DateTime> clock)
    {
        PlayerName = playerName.Trim();
        _clock = clock;
        _connection = () => store.Connection;
        Db();
    }

    /// <summary>The store's connection, with the table made on it; null while the store has none.</summary>
    private SqliteConnection? Db()
    {
        var db = _connection();
        if (db is null || ReferenceEquals(db, _tableMadeOn)) return db;
        try
        {
            using var cmd = db.CreateCommand();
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
            _tableMadeOn = db;
        }
        catch (SqliteException e)
        {
            // a full or read-only disk: tried again with the next use
            MeadowDash.Engine.Debug.LogWarning("leaderboard: the table could not be made: " + e.Message);
        }
        return db;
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
        var db = Db();
        if (db is null)
        {
            MeadowDash.Engine.Debug.LogError("leaderboard: the score could not be stored: the saved progress cannot be opened now");
            completed(false);
            return;
        }
        try
        {
            using var cmd = db.CreateCommand();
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
        var db = Db();
        if (db is null) return list;
        try
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT player, score, reported_at FROM leaderboard WHERE board = $board ORDER BY score DESC, id ASC LIMIT $n";
            cmd.Parameters.AddWithValue("$board", leaderboardId);
            cmd.Parameters.AddWithValue("$n", Math.Max(0, count));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add((r.GetString(0), r.GetInt32(1), r.GetString(2)));
        }
        catch (SqliteException e)
        {
            MeadowDash.Engine.Debug.LogError("leaderboard: the scores could not be read: " + e.Message);
        }
        return list;
    }

    /// <summary>The connection is the store's; it closes with the store.</summary>
    public void Dispose() { }
}
