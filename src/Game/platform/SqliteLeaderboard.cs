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

    private static readonly string[] Columns = ["id", "board", "player", "score", "reported_at"];

    /// <exception cref="LeaderboardException">The file cannot be opened, or holds a "leaderboard" that is not this table.</exception>
    public SqliteLeaderboard(string databaseFile, string playerName, Func<DateTime> clock)
    {
        PlayerName = playerName.Trim();
        _clock = clock;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databaseFile, DefaultTimeout = 5 }.ToString());
        try
        {
            _db.Open();
            CheckSchema(databaseFile);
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
        catch (SqliteException e)
        {
            _db.Dispose();
            throw new LeaderboardException($"The leaderboard in {databaseFile} cannot be opened: {e.Message}", e);
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    /// <summary>A "leaderboard" that some other program made (a view, other columns) is refused by name, not guessed at.</summary>
    private void CheckSchema(string databaseFile)
    {
        using var kind = _db.CreateCommand();
        kind.CommandText = "SELECT type FROM sqlite_schema WHERE name = 'leaderboard'";
        var type = kind.ExecuteScalar() as string;
        if (type is null) return;
        if (type != "table")
            throw new LeaderboardException($"The leaderboard in {databaseFile} is a {type}, not a table; the game cannot keep scores there.");
        using var cols = _db.CreateCommand();
        cols.CommandText = "SELECT name FROM pragma_table_info('leaderboard') ORDER BY cid";
        using var r = cols.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        if (Columns.Any(c => !names.Contains(c)))
            throw new LeaderboardException(
                $"The leaderboard table in {databaseFile} has the columns ({string.Join(", ", names)}), not ({string.Join(", ", Columns)}).");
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
        // rows the game did not write (a score past 32 bits, NULL) are left out rather than shown wrongly
        cmd.CommandText = "SELECT player, score, reported_at FROM leaderboard WHERE board = $board " +
            "AND typeof(score) = 'integer' AND score BETWEEN -2147483648 AND 2147483647 ORDER BY score DESC, id ASC LIMIT $n";
        cmd.Parameters.AddWithValue("$board", leaderboardId);
        cmd.Parameters.AddWithValue("$n", Math.Max(0, count));
        try
        {
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (r.GetValue(1) is long score and >= int.MinValue and <= int.MaxValue)
                    list.Add((Text(r, 0), (int)score, Text(r, 2)));
        }
        catch (SqliteException e)
        {
            MeadowDash.Engine.Debug.LogError("leaderboard: the scores could not be read: " + e.Message);
        }
        return list;
    }

    private static string Text(SqliteDataReader r, int column) =>
        r.IsDBNull(column) ? "" : Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture) ?? "";

    public void Dispose() => _db.Dispose();
}
