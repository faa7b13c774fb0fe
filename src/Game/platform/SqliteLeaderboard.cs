using System.Globalization;
using MeadowDash.Engine;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Game;

/// <summary>
/// The local leaderboard, in its own table of the progress file, on the store's connection (the
/// store holds the file's lock for the session). The local player is signed in when a player
/// name is set: the store's "PlayerName" (entered in the game) wins, the settings' name is the
/// fallback; a name entered during play signs the player in at once. A report that beats the
/// board's best is kept with its name and date; the same best reported again adds nothing.
/// </summary>
public sealed class SqliteLeaderboard : ILeaderboardService, IDisposable
{
    private readonly Func<SqliteConnection?> _connection;
    private readonly SqlitePreferenceStore _store;
    private readonly string _fallbackName;
    private readonly Func<DateTime> _clock;
    private SqliteConnection? _tableMadeOn;

    private static readonly string[] Columns = ["id", "board", "player", "score", "reported_at"];

    /// <exception cref="LeaderboardException">The file holds a "leaderboard" that is not this table.</exception>
    public SqliteLeaderboard(SqlitePreferenceStore store, string playerName, Func<DateTime> clock)
    {
        _store = store;
        _fallbackName = Checked(playerName, "settings.json");
        _clock = clock;
        _connection = () => store.Connection;
        if (store.Connection is { } db) CheckSchema(db, store.Path);
        Db();
    }

    /// <summary>A "leaderboard" that some other program made (a view, other columns) is refused by name, not guessed at.</summary>
    private static void CheckSchema(SqliteConnection db, string databaseFile)
    {
        try
        {
            using var kind = db.CreateCommand();
            kind.CommandText = "SELECT type FROM sqlite_schema WHERE name = 'leaderboard'";
            var type = kind.ExecuteScalar() as string;
            if (type is null) return;
            if (type != "table")
                throw new LeaderboardException($"The leaderboard in {databaseFile} is a {type}, not a table; the game cannot keep scores there.");
            using var cols = db.CreateCommand();
            cols.CommandText = "SELECT name FROM pragma_table_info('leaderboard') ORDER BY cid";
            using var r = cols.ExecuteReader();
            var names = new List<string>();
            while (r.Read()) names.Add(r.GetString(0));
            if (Columns.Any(c => !names.Contains(c)))
                throw new LeaderboardException(
                    $"The leaderboard table in {databaseFile} has the columns ({string.Join(", ", names)}), not ({string.Join(", ", Columns)}).");
        }
        catch (SqliteException e)
        {
            throw new LeaderboardException($"The leaderboard in {databaseFile} cannot be opened: {e.Message}", e);
        }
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

    /// <summary>
    /// The name reports go under: the stored one, else the settings' one ("" = none). A name
    /// outside the name rules counts as none, with one warning per value met.
    /// </summary>
    public string PlayerName
    {
        get
        {
            var raw = _store.GetString(GamePreferences.PLAYER_NAME, "");
            if (!ReferenceEquals(raw, _storedRaw) && !string.Equals(raw, _storedRaw, StringComparison.Ordinal))
            {
                _storedRaw = raw;
                _storedName = Checked(raw, "the saved progress");
            }
            return _storedName.Length > 0 ? _storedName : _fallbackName;
        }
    }

    private string? _storedRaw;
    private string _storedName = "";

    /// <summary><paramref name="raw"/> as a name ("" when none is set or it breaks the name rules, with a warning then).</summary>
    private static string Checked(string raw, string source)
    {
        if (raw.Length == 0) return "";
        if (PlayerNameRules.Check(raw, out var problem) is { } name) return name;
        MeadowDash.Engine.Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
            $"PlayerName in {source} is not a usable name ({problem}; {raw.Length} characters): playing without it"));
        return "";
    }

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
            // the report is the best total: the same best again (after a rename too) is the row already
            // kept, under the name it was set with; only a new best makes a row
            cmd.CommandText = "INSERT INTO leaderboard(board, player, score, reported_at) SELECT $board, $player, $score, $at " +
                "WHERE NOT EXISTS (SELECT 1 FROM leaderboard WHERE board = $board AND typeof(score) = 'integer' AND score >= $score)";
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

    /// <summary>The best reports of a board, best first (one line per best set).</summary>
    public IReadOnlyList<(string Player, int Score, string Date)> Top(string leaderboardId, int count)
    {
        var list = new List<(string, int, string)>();
        var db = Db();
        if (db is null) return list;
        try
        {
            using var cmd = db.CreateCommand();
            // rows the game did not write (a score past 32 bits, NULL) are left out rather than shown wrongly
            // and so are names outside the name rules (kept by an earlier version)
            cmd.CommandText = "SELECT player, score, reported_at FROM leaderboard WHERE board = $board " +
                "AND typeof(score) = 'integer' AND score BETWEEN -2147483648 AND 2147483647 " +
                "AND typeof(player) = 'text' AND length(player) BETWEEN 1 AND $longest ORDER BY score DESC, id ASC LIMIT $n";
            cmd.Parameters.AddWithValue("$longest", PlayerNameRules.MaxLength);
            cmd.Parameters.AddWithValue("$board", leaderboardId);
            cmd.Parameters.AddWithValue("$n", Math.Max(0, count));
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (r.GetValue(1) is long score and >= int.MinValue and <= int.MaxValue
                    && PlayerNameRules.Check(Text(r, 0), out _) is { } player)
                    list.Add((player, (int)score, Text(r, 2)));
        }
        catch (SqliteException e)
        {
            MeadowDash.Engine.Debug.LogError("leaderboard: the scores could not be read: " + e.Message);
        }
        return list;
    }

    private static string Text(SqliteDataReader r, int column) =>
        r.IsDBNull(column) ? "" : Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture) ?? "";

    /// <summary>The connection is the store's; it closes with the store.</summary>
    public void Dispose() { }
}
