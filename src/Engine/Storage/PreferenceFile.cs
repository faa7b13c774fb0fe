using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Engine;

/// <summary>
/// The progress file itself: connecting, checking that it is sound (header, integrity, schema),
/// reading its entries, setting aside the ones that do not fit and moving a damaged file aside.
/// </summary>
internal static class PreferenceFile
{
    internal const long IntType = 0;
    internal const long TextType = 1;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "type INTEGER NOT NULL CHECK (type IN (0, 1)), " +
        "value NOT NULL CHECK ((type = 0 AND typeof(value) = 'integer') OR (type = 1 AND typeof(value) = 'text'))" +
        ") WITHOUT ROWID";

    internal static SqliteConnection Connect(string path, int busySeconds)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,   // closing must release the file (moving it aside, the lock)
            DefaultTimeout = busySeconds,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return db;
    }

    /// <summary>Opens the file for the session: its lock taken, checked, read, then set up for writing.</summary>
    internal static (SqliteConnection Db, Dictionary<string, PrefValue> Values, List<UnfitRow> Unfit) LoadWritable(string path, int busySeconds,
        IntegerKeys keys, Func<DateTimeOffset> clock)
    {
        var db = Connect(path, busySeconds);
        try
        {
            // Before the first read: the lock is then held until the connection closes.
            Execute(db, "PRAGMA locking_mode = EXCLUSIVE");
            // Look before changing anything: a damaged file must be set aside as it was found.
            CheckIntegrity(db);
            CheckSchema(db);
            var (values, unfit) = ReadAll(db, keys);
            Prepare(db, path);
            SetAsideRows(db, unfit, clock());
            return (db, values, unfit);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    internal static void Prepare(SqliteConnection db, string path)
    {
        var mode = Scalar(db, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            // No WAL on this file system: a rollback journal with a full sync per commit.
            Debug.LogWarning($"The saved progress {path} runs without WAL (journal mode {mode}).");
            Execute(db, "PRAGMA synchronous = FULL");
        }
        else
        {
            Execute(db, "PRAGMA synchronous = NORMAL");
        }
        Execute(db, CreateTable);
        // Take the write lock now, so a second game is refused at its start and not at its first save.
        Execute(db, "BEGIN IMMEDIATE");
        Execute(db, "COMMIT");
    }

    /// <summary>
    /// Reads the file without writing anything beside it (a full disk, a read-only file or folder).
    /// With no write-ahead log to replay, the file is read as it lies; else SQLite reads it
    /// read-only, which needs its index beside it.
    /// </summary>
    internal static (SqliteConnection? Db, Dictionary<string, PrefValue> Values, List<UnfitRow> Unfit) LoadReadOnly(string path, IntegerKeys keys)
    {
        var db = OpenReader(path);
        if (db is null) return (null, new Dictionary<string, PrefValue>(StringComparer.Ordinal), []);
        try
        {
            CheckIntegrity(db);
            CheckSchema(db);
            var (values, unfit) = ReadAll(db, keys);
            return (db, values, unfit);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>A read-only connection as <see cref="LoadReadOnly"/> makes it, or null when there is no file to read.</summary>
    internal static SqliteConnection? OpenReader(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0) return null;
        var wal = new FileInfo(path + "-wal");
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = !wal.Exists || wal.Length == 0 ? "file:" + UriPath(path) + "?immutable=1" : path,
            Mode = SqliteOpenMode.ReadOnly,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = SqlitePreferenceStore.RetryBusySeconds,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    internal static string UriPath(string path)
    {
        var p = path.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal)
            .Replace("#", "%23", StringComparison.Ordinal);
        if (OperatingSystem.IsWindows()) p = "/" + p.Replace('\\', '/');
        return p;
    }

    internal static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// What SQLite itself would not be shown: it deletes a write-ahead log that lies beside a file
    /// that is empty or not a database, so such a pair is judged here, before it opens anything.
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read (not damage).</exception>
    internal static string? CheckHeader(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        var wal = new FileInfo(path + "-wal");
        if (file.Length == 0) return wal.Exists && wal.Length > 0 ? "the file is empty but its write-ahead log is not" : null;
        Span<byte> head = stackalloc byte[16];
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return n < head.Length || !head.SequenceEqual(Magic) ? "file is not a database" : null;
    }

    internal static void CheckIntegrity(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        using var r = cmd.ExecuteReader();
        var problems = new List<string>();
        while (r.Read())
        {
            var line = r.GetString(0);
            if (line != "ok") problems.Add(line);
        }
        if (problems.Count > 0)
            throw new InvalidDataException("integrity check failed: " + string.Join("; ", problems.Take(3)));
    }

    internal static void CheckSchema(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
        using var r = cmd.ExecuteReader();
        var columns = new List<string>();
        var keyIsPrimary = false;
        while (r.Read())
        {
            var name = r.GetString(0);
            columns.Add(name);
            if (name == "key" && r.GetInt64(1) == 1) keyIsPrimary = true;
        }
        if (columns.Count == 0) return; // a new file, or one that has only other tables so far
        if (columns is not ["key", "type", "value"] || !keyIsPrimary)
            throw new InvalidDataException($"table prefs has the wrong columns ({string.Join(", ", columns)})");
    }

    /// <summary>An entry that does not fit its key: its key as stored (to find it again), and what it holds, in words.</summary>
    internal sealed record UnfitRow(object Key, string KeyShown, string What);

    /// <summary>Every entry that fits; the others listed, to be set aside.</summary>
    internal static (Dictionary<string, PrefValue> Values, List<UnfitRow> Unfit) ReadAll(SqliteConnection db, IntegerKeys keys)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var unfit = new List<UnfitRow>();
        if (Scalar(db, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'") is 0L) return (values, unfit);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var rawKey = r.GetValue(0);
            var what = Fit(rawKey, r.GetValue(1), r.GetValue(2), keys, out var value);
            if (what is null) values[(string)rawKey] = value;
            else unfit.Add(new UnfitRow(rawKey, rawKey is string k ? "\"" + Shown(k) + "\"" : Kind(rawKey), what));
        }
        return (values, unfit);
    }

    /// <summary>Null when the entry fits (its value in <paramref name="value"/>), else what it holds that does not.</summary>
    internal static string? Fit(object rawKey, object rawType, object raw, IntegerKeys keys, out PrefValue value)
    {
        value = default;
        if (rawKey is not string key) return "an entry";
        if (rawType is not (IntType or TextType)) return "an entry of the unknown type " + Kind(rawType);
        var ranged = keys.TryGetRange(key, out var min, out var max);
        if ((long)rawType == IntType)
        {
            if (raw is not long l) return Kind(raw) + " where a whole number belongs";
            if (l is < int.MinValue or > int.MaxValue || (ranged && (l < min || l > max)))
            {
                var (lo, hi) = ranged ? (min, max) : (int.MinValue, int.MaxValue);
                return string.Create(CultureInfo.InvariantCulture, $"the number {l}, where one {IntegerKeys.RangeText(lo, hi)} belongs");
            }
            value = new PrefValue((int)l, null);
            return null;
        }
        if (raw is not string s) return Kind(raw) + " where text belongs";
        if (ranged && !(IntegerKeys.TryParse(s, out var n) && n >= min && n <= max))
            return $"the text \"{Shown(s)}\", where a whole number {IntegerKeys.RangeText(min, max)} belongs";
        value = new PrefValue(0, s);
        return null;
    }

    /// <summary>A stored value in words, for the log.</summary>
    internal static string Kind(object? raw) => raw switch
    {
        null or DBNull => "no value",
        long l => "the number " + l.ToString(CultureInfo.InvariantCulture),
        double d => "the fraction " + d.ToString("R", CultureInfo.InvariantCulture),
        string t => "the text \"" + Shown(t) + "\"",
        byte[] b => "binary data (" + b.Length.ToString(CultureInfo.InvariantCulture) + " bytes)",
        _ => "a value of another kind",
    };

    /// <summary>Stored text for a log line: control characters escaped, at most 40 characters.</summary>
    internal static string Shown(string text)
    {
        var b = new System.Text.StringBuilder();
        foreach (var c in text.Length > 40 ? text[..40] : text)
        {
            if (char.IsControl(c) || c == '"' || c == '\\') b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        if (text.Length > 40) b.Append("...");
        return b.ToString();
    }

    /// <summary>Moves each entry into <see cref="SqlitePreferenceStore.SetAsideTable"/>, as it was and with the reason, in one transaction.</summary>
    internal static void SetAsideRows(SqliteConnection db, List<UnfitRow> rows, DateTimeOffset now)
    {
        if (rows.Count == 0) return;
        Execute(db, $"CREATE TABLE IF NOT EXISTS {SqlitePreferenceStore.SetAsideTable} (key, type, value, reason TEXT NOT NULL, set_aside_at TEXT NOT NULL)");
        using var tx = db.BeginTransaction();
        using var move = db.CreateCommand();
        move.Transaction = tx;
        move.CommandText = $"INSERT INTO {SqlitePreferenceStore.SetAsideTable} (key, type, value, reason, set_aside_at) " +
                           "SELECT key, type, value, $reason, $at FROM prefs WHERE key IS $key; " +
                           "DELETE FROM prefs WHERE key IS $key";
        var key = move.Parameters.Add("$key", SqliteType.Text);
        var reason = move.Parameters.Add("$reason", SqliteType.Text);
        move.Parameters.AddWithValue("$at", now.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture));
        foreach (var row in rows)
        {
            key.SqliteType = row.Key switch
            {
                string => SqliteType.Text,
                byte[] => SqliteType.Blob,
                double => SqliteType.Real,
                _ => SqliteType.Integer,
            };
            key.Value = row.Key;
            reason.Value = row.What;
            move.ExecuteNonQuery();
        }
        tx.Commit();
    }

    internal static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    internal static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Renames the file and its companions to "NAME.damaged-yyyy-MM-ddTHHmmss[-n]" (+ "-wal", "-shm", "-journal").</summary>
    internal static string SetAside(string path, DateTimeOffset now, string reason)
    {
        var stamp = now.ToString("yyyy-MM-dd'T'HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; AnyExists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside);
            foreach (var suffix in Companions)
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The saved progress {path} could not be read ({reason}) and could not be moved aside to {aside}: {e.Message}", e);
        }
        return aside;
    }

    internal static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    internal static bool AnyExists(string aside)
    {
        if (File.Exists(aside) || Directory.Exists(aside)) return true;
        foreach (var suffix in Companions)
            if (File.Exists(aside + suffix)) return true;
        return false;
    }
}
