using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Engine;

/// <summary>
/// The preference store in one SQLite file. Every write is committed before the call returns,
/// except inside a batch (<see cref="BeginBatch"/>), whose writes commit together when it ends;
/// reads are served from an in-memory copy that each write updates. A file that is damaged or
/// unreadable is moved aside (never deleted), logged, and a fresh store is started in its place.
/// </summary>
/// <remarks>
/// WAL with synchronous=NORMAL: a commit is in the file system once the write returns, so a
/// killed or crashed process loses nothing; a power cut can at worst drop the last commits but
/// never breaks the file. FULL would add an fsync to every write on the main thread.
/// Main thread only.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string TableName = "prefs";

    private const long IntType = 0;
    private const long TextType = 1;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "type INTEGER NOT NULL CHECK (type IN (0, 1)), " +
        "value NOT NULL CHECK ((type = 0 AND typeof(value) = 'integer') OR (type = 1 AND typeof(value) = 'text'))" +
        ") WITHOUT ROWID";

    private readonly Dictionary<string, Entry> _values;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _type;
    private readonly SqliteParameter _value;
    private readonly SqliteParameter _deleteKey;
    private bool _disposed;

    // the open batch: one transaction for every write until the outermost EndBatch
    private int _batchDepth;
    private SqliteTransaction? _batch;
    private bool _batchFailed;
    private bool _batchClearedAll;
    private readonly HashSet<string> _batchKeys = new(StringComparer.Ordinal);

    private SqlitePreferenceStore(string path, SqliteConnection db, Dictionary<string, Entry> values, string? setAside)
    {
        Path = path;
        SetAsidePath = setAside;
        _db = db;
        _values = values;

        _upsert = db.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _type = _upsert.Parameters.Add("$type", SqliteType.Integer);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);

        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Where a damaged file found at open was moved, or null when the file was fine.</summary>
    public string? SetAsidePath { get; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folders.
    /// <paramref name="clock"/> dates the name of a damaged file that is moved aside.
    /// </summary>
    /// <exception cref="IOException">The file can neither be used nor moved aside, or is busy.</exception>
    public static SqlitePreferenceStore Open(string path, Func<DateTimeOffset> clock) => Open(path, clock, 5);

    /// <param name="busySeconds">How long to wait for a file another program holds locked (at least 1).</param>
    internal static SqlitePreferenceStore Open(string path, Func<DateTimeOffset> clock, int busySeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(busySeconds, 1);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(clock);
        path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (Directory.Exists(path)) throw new IOException($"The saved progress {path} is a folder, not a file.");

        var reason = CheckHeader(path);
        if (reason is null)
        {
            reason = TryLoad(path, busySeconds, out var db, out var values);
            if (reason is null) return new SqlitePreferenceStore(path, db!, values!, null);
        }

        var aside = SetAside(path, clock(), reason);
        Debug.LogError($"The saved progress {path} could not be read ({reason}). It was moved to {aside} and a new one was started.");
        try
        {
            var (fresh, none) = Load(path, busySeconds);
            return new SqlitePreferenceStore(path, fresh, none, aside);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            throw new IOException($"A new saved progress could not be started at {path}: {e.Message}", e);
        }
    }

    // ---- reads ----

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Text is null ? e.Int : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Text is { } s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, e) in _values) list.Add(new(key, e.Text is null ? e.Int : e.Text));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    // ---- writes ----

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, new Entry(value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, new Entry(0, value ?? ""));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_values.ContainsKey(key)) return;
        _deleteKey.Value = key;
        if (Run(_delete, key) && _batchDepth == 0) _unsaved.Remove(key);
        _values.Remove(key);
    }

    /// <summary>Removes every key in one transaction.</summary>
    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batchDepth > 0)
        {
            using var all = _db.CreateCommand();
            all.CommandText = "DELETE FROM prefs";
            all.Transaction = _batch;
            if (Run(all, "(all keys)")) _batchClearedAll = true;
            _values.Clear();
            return;
        }
        try
        {
            using var tx = _db.BeginTransaction();
            using (var cmd = _db.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "DELETE FROM prefs";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            _unsaved.Clear();
        }
        catch (SqliteException e)
        {
            ReportWriteFailure("(all keys)", e);
        }
        _values.Clear();
    }

    private void Write(string key, Entry entry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Writing what is already stored costs nothing (some callers write every frame).
        if (_values.TryGetValue(key, out var old) && old.Equals(entry) && !_unsaved.Contains(key)) return;
        _key.Value = key;
        if (entry.Text is null)
        {
            _type.Value = IntType;
            _value.SqliteType = SqliteType.Integer;
            _value.Value = entry.Int;
        }
        else
        {
            _type.Value = TextType;
            _value.SqliteType = SqliteType.Text;
            _value.Value = entry.Text;
        }
        if (Run(_upsert, key))
        {
            if (_batchDepth == 0) _unsaved.Remove(key);
        }
        else
        {
            _unsaved.Add(key);
        }
        // The running game keeps the value even when the disk refused it.
        _values[key] = entry;
    }

    /// <summary>Runs one write statement; false when the disk refused it or the batch it joins has already failed.</summary>
    private bool Run(SqliteCommand command, string key)
    {
        if (_batchDepth > 0 && _batchFailed) return false;
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            ReportWriteFailure(key, e);
            if (_batchDepth > 0) FailBatch();
            return false;
        }
        if (_batchDepth > 0) _batchKeys.Add(key);
        return true;
    }

    // ---- batches ----

    /// <summary>
    /// Opens a batch: the writes until the matching <see cref="EndBatch"/> are one transaction, so
    /// a crash or a kill in between leaves none of them on disk. Nested calls join the open batch.
    /// When the disk refuses any of them, the whole batch is left unsaved (kept in memory, as a
    /// refused single write is).
    /// </summary>
    public void BeginBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batchDepth++ > 0) return;
        try
        {
            _batch = _db.BeginTransaction(deferred: true);
            _upsert.Transaction = _batch;
            _delete.Transaction = _batch;
        }
        catch (SqliteException e)
        {
            ReportWriteFailure("(batch)", e);
            _batchFailed = true;
        }
    }

    /// <summary>Closes a batch; the outermost one commits its writes together.</summary>
    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without a matching BeginBatch");
        if (--_batchDepth > 0) return;
        var tx = _batch;
        _batch = null;
        try
        {
            if (tx is not null && !_batchFailed && !_disposed)
            {
                try
                {
                    tx.Commit();
                    if (_batchClearedAll) _unsaved.Clear();
                    else _unsaved.ExceptWith(_batchKeys);
                }
                catch (SqliteException e)
                {
                    ReportWriteFailure(string.Join("\", \"", _batchKeys.Order(StringComparer.Ordinal)), e);
                    _unsaved.UnionWith(_batchKeys);
                }
            }
        }
        finally
        {
            if (!_disposed)
            {
                _upsert.Transaction = null;
                _delete.Transaction = null;
            }
            tx?.Dispose();
            _batchKeys.Clear();
            _batchFailed = false;
            _batchClearedAll = false;
        }
    }

    /// <summary>A write of the batch was refused: nothing of it stays on disk, so every key written so far is unsaved.</summary>
    private void FailBatch()
    {
        _batchFailed = true;
        try
        {
            _batch?.Rollback();
        }
        catch (SqliteException)
        {
            // SQLite may have rolled the transaction back by itself (full disk, I/O error)
        }
        _unsaved.UnionWith(_batchKeys);
        _batchKeys.Clear();
    }

    private void ReportWriteFailure(string key, SqliteException e) =>
        Debug.LogError($"Could not save \"{key}\" to {Path}: {e.Message}. The value is kept until the game quits.");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }

    // ---- opening ----

    /// <summary>Loads the file; returns why it is damaged or unreadable, or null when it loaded.</summary>
    private static string? TryLoad(string path, int busySeconds, out SqliteConnection? db, out Dictionary<string, Entry>? values)
    {
        db = null;
        values = null;
        try
        {
            (db, values) = Load(path, busySeconds);
            return null;
        }
        catch (SqliteException e) when (IsTransient(e))
        {
            throw new IOException($"The saved progress {path} cannot be opened now: {e.Message}", e);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            return e.Message;
        }
    }

    private static SqliteConnection Connect(string path, int busySeconds)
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
        db.Open();
        return db;
    }

    private static (SqliteConnection Db, Dictionary<string, Entry> Values) Load(string path, int busySeconds)
    {
        var db = Connect(path, busySeconds);
        try
        {
            // Look before changing anything: a damaged file must be set aside as it was found.
            CheckIntegrity(db);
            CheckSchema(db);
            var values = ReadAll(db);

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
            return (db, values);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// What SQLite itself would not be shown: it deletes a write-ahead log that lies beside a file
    /// that is empty or not a database, so such a pair is judged here, before it opens anything.
    /// </summary>
    private static string? CheckHeader(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        var wal = new FileInfo(path + "-wal");
        if (file.Length == 0) return wal.Exists && wal.Length > 0 ? "the file is empty but its write-ahead log is not" : null;
        try
        {
            Span<byte> head = stackalloc byte[16];
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return n < head.Length || !head.SequenceEqual(Magic) ? "file is not a database" : null;
        }
        catch (UnauthorizedAccessException e)
        {
            return e.Message;
        }
    }

    private static void CheckIntegrity(SqliteConnection db)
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

    private static void CheckSchema(SqliteConnection db)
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

    private static Dictionary<string, Entry> ReadAll(SqliteConnection db)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (Scalar(db, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'") is 0L) return values;
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = r.GetInt64(1);
            var raw = r.GetValue(2);
            if (type == IntType && raw is long l && l is >= int.MinValue and <= int.MaxValue)
                values[key] = new Entry((int)l, null);
            else if (type == TextType && raw is string s)
                values[key] = new Entry(0, s);
            else
                throw new InvalidDataException($"key \"{key}\" holds a value of the wrong type");
        }
        return values;
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The file is probably fine but busy or the disk is full: do not move it.</summary>
    private static bool IsTransient(SqliteException e) =>
        (e.SqliteErrorCode & 0xff) is 5 /* BUSY */ or 6 /* LOCKED */ or 7 /* NOMEM */ or 9 /* INTERRUPT */ or 13 /* FULL */;

    /// <summary>Renames the file and its companions to "NAME.damaged-yyyy-MM-ddTHHmmss[-n]" (+ "-wal", "-shm", "-journal").</summary>
    private static string SetAside(string path, DateTimeOffset now, string reason)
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

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private static bool AnyExists(string aside)
    {
        if (File.Exists(aside) || Directory.Exists(aside)) return true;
        foreach (var suffix in Companions)
            if (File.Exists(aside + suffix)) return true;
        return false;
    }

    private readonly record struct Entry(int Int, string? Text);
}
