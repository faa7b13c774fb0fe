using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Engine;

/// <summary>
/// The preference store in one SQLite file. Reads are served from an in-memory copy. A write
/// changes the copy and is committed before the call returns; when the disk refuses it (full,
/// read-only, no permission) it is kept in order with every later change, the store reports
/// why in <see cref="Health"/>, and <see cref="Flush"/> (the host calls it every few seconds,
/// and at quit) commits them all together once the disk takes them again. A later change is
/// never committed without the earlier ones.
/// Only a file that SQLite says is not a database or corrupt, or that fails its integrity check,
/// is damage: it is moved aside (never deleted), logged, and a fresh store is started. Any other
/// failure at open leaves the file where it is. A single entry that does not fit (a value of the
/// wrong type, a number out of range for its key) is moved alone into the table
/// <see cref="SetAsideTable"/> of the same file, logged once, and its key reads as absent.
/// </summary>
/// <remarks>
/// WAL with synchronous=NORMAL: a commit is in the file system once the write returns, so a
/// killed or crashed process loses nothing; a power cut can at worst drop the last commits but
/// never breaks the file. FULL would add an fsync to every write on the main thread.
/// The connection runs in exclusive locking mode: it holds the file's lock for the whole session
/// (one game per progress file, whatever happens to the folder's lock file), and WAL then keeps
/// its index in memory instead of a "-shm" file, so a full disk can still be read.
/// Main thread only.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IStoreHealth
{
    public const string TableName = "prefs";

    /// <summary>Where entries that did not fit their key are kept, as they were, with the reason.</summary>
    public const string SetAsideTable = "prefs_set_aside";

    private const long IntType = 0;
    private const long TextType = 1;

    /// <summary>How long a retry waits for a file another program holds locked.</summary>
    private const int RetryBusySeconds = 1;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "type INTEGER NOT NULL CHECK (type IN (0, 1)), " +
        "value NOT NULL CHECK ((type = 0 AND typeof(value) = 'integer') OR (type = 1 AND typeof(value) = 'text'))" +
        ") WITHOUT ROWID";

    private readonly Dictionary<string, PrefValue> _values;
    private readonly PendingWrites _pending = new();
    private readonly IntegerKeys _keys;
    private readonly Func<DateTimeOffset> _clock;
    private bool _rowsToSetAside; // found while the file could only be read: moved once it can be written
    private SqliteConnection? _db;
    private Statements? _sql; // set while _db is the store's own read-write connection
    private StoreHealth _health = StoreHealth.Ok;
    private bool _disposed;
    private int _batchDepth; // open batches: their changes wait in the queue until the outermost ends

    private SqlitePreferenceStore(string path, SqliteConnection? db, bool writable, Dictionary<string, PrefValue> values, string? setAside,
        IntegerKeys keys, Func<DateTimeOffset> clock)
    {
        _keys = keys;
        _clock = clock;
        Path = path;
        SetAsidePath = setAside;
        _db = db;
        _values = values;
        if (writable && db is not null) _sql = new Statements(db);
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Where a damaged file found at open was moved, or null when the file was fine.</summary>
    public string? SetAsidePath { get; }

    /// <summary>Whether changes are reaching the file, and if not, why.</summary>
    public StoreHealth Health => _health;

    public int PendingChanges => _pending.Count;

    /// <summary>
    /// The open connection to the file, for the other tables it holds (the leaderboard); null
    /// while none can be opened. It is replaced when the store reconnects: ask for it at each use.
    /// </summary>
    public SqliteConnection? Connection => _db;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folders.
    /// <paramref name="clock"/> dates the name of a damaged file that is moved aside.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another connection holds the file locked.</exception>
    /// <exception cref="StoreUnavailableException">The file can be neither read nor written now (left as it is).</exception>
    /// <exception cref="IOException">The path is a folder, or a damaged file cannot be moved aside.</exception>
    public static SqlitePreferenceStore Open(string path, Func<DateTimeOffset> clock) => Open(path, clock, IntegerKeys.None, 5);

    /// <param name="keys">The keys that hold whole numbers: an entry that does not fit one is set aside.</param>
    public static SqlitePreferenceStore Open(string path, Func<DateTimeOffset> clock, IntegerKeys keys) => Open(path, clock, keys, 5);

    internal static SqlitePreferenceStore Open(string path, Func<DateTimeOffset> clock, int busySeconds) => Open(path, clock, IntegerKeys.None, busySeconds);

    /// <param name="busySeconds">How long to wait for a file another program holds locked (at least 1).</param>
    internal static SqlitePreferenceStore Open(string path, Func<DateTimeOffset> clock, IntegerKeys keys, int busySeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(busySeconds, 1);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(keys);
        path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(path);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(path, e);
        }
        if (Directory.Exists(path)) throw new IOException($"The saved progress {path} is a folder, not a file.");

        string? damage;
        try
        {
            damage = CheckHeader(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(path, e);
        }
        if (damage is null)
        {
            try
            {
                var (db, values, bad) = LoadWritable(path, busySeconds, keys, clock);
                var store = new SqlitePreferenceStore(path, db, true, values, null, keys, clock);
                store.Told(bad, moved: true);
                return store;
            }
            catch (Exception e) when (IsDamage(e))
            {
                damage = e.Message;
            }
            catch (SqliteException e) when (StoreDiagnosis.IsBusy(e))
            {
                throw DataFolderInUseException.ForStore(path, e);
            }
            catch (SqliteException e)
            {
                // Full, read-only, no permission: read what is there and play on without saving.
                var store = OpenForReadingOnly(path, e, keys, clock, out damage);
                if (store is not null) return store;
            }
        }

        var aside = SetAside(path, clock(), damage!);
        Debug.LogError($"The saved progress {path} could not be read ({damage}). It was moved to {aside} and a new one was started.");
        try
        {
            var (fresh, none, _) = LoadWritable(path, busySeconds, keys, clock);
            return new SqlitePreferenceStore(path, fresh, true, none, aside, keys, clock);
        }
        catch (SqliteException e) when (StoreDiagnosis.IsBusy(e))
        {
            throw DataFolderInUseException.ForStore(path, e);
        }
        catch (SqliteException e)
        {
            var store = new SqlitePreferenceStore(path, null, false, new Dictionary<string, PrefValue>(StringComparer.Ordinal), aside, keys, clock);
            store.Failed(e);
            return store;
        }
    }

    /// <summary>The file could not be opened for writing: its values, read without changing it, or null when it turned out damaged.</summary>
    private static SqlitePreferenceStore? OpenForReadingOnly(string path, SqliteException first, IntegerKeys keys, Func<DateTimeOffset> clock,
        out string? damage)
    {
        damage = null;
        try
        {
            var (db, values, bad) = LoadReadOnly(path, keys);
            var store = new SqlitePreferenceStore(path, db, false, values, null, keys, clock);
            store.Told(bad, moved: false);
            store.Failed(first);
            return store;
        }
        catch (Exception e) when (IsDamage(e))
        {
            damage = e.Message;
            return null;
        }
        catch (SqliteException e) when (StoreDiagnosis.IsBusy(e))
        {
            throw DataFolderInUseException.ForStore(path, e);
        }
        catch (SqliteException e)
        {
            throw Unavailable(path, first, e);
        }
    }

    private static StoreUnavailableException Unavailable(string path, Exception e, Exception? also = null)
    {
        var h = StoreDiagnosis.Diagnose(path, e);
        var reason = char.ToLowerInvariant(h.Reason[0]) + h.Reason[1..];
        // SQLite's own words help; the runtime's "access denied" only repeats the reason
        var said = new[] { e, also }.OfType<SqliteException>().Select(x => x.Message).Distinct().ToList();
        var detail = said.Count == 0 ? "" : " (" + string.Join("; ", said) + ")";
        return new StoreUnavailableException(
            $"The saved progress {path} cannot be opened now: {reason}{detail}. It was left as it is; start the game again once this is fixed.",
            h.Problem, h.Where, e);
    }

    private static bool IsDamage(Exception e) => e is InvalidDataException || StoreDiagnosis.IsDamage(e);

    /// <summary>One line per entry set aside (or to be, once the file can be written).</summary>
    private void Told(List<UnfitRow> rows, bool moved)
    {
        _rowsToSetAside = !moved && rows.Count > 0;
        foreach (var row in rows)
            Debug.LogError($"The saved progress {Path} held {row.What} under the key {row.KeyShown}; that entry was set aside " +
                           $"(in its table {SetAsideTable}) and the key reads as absent.");
    }

    // ---- reads ----

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var e) ? e.AsInt(defaultValue) : defaultValue;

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
        Write(key, new PrefValue(value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, new PrefValue(0, value ?? ""));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_values.Remove(key)) return;
        _pending.Delete(key);
        CommitIfSaving();
    }

    /// <summary>Removes every key in one transaction.</summary>
    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        _pending.DeleteAll();
        CommitIfSaving();
    }

    private void Write(string key, PrefValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // What is kept already is in the file or waiting for it (some callers write every frame).
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        // The running game keeps the value even when the disk refuses it.
        _values[key] = value;
        _pending.Set(key, value);
        CommitIfSaving();
    }

    /// <summary>
    /// While the disk refuses changes they wait for the next retry, so play never waits on a failing
    /// disk; inside a batch they wait for its end.
    /// </summary>
    private void CommitIfSaving()
    {
        if (_batchDepth == 0 && _health.IsOk) Flush();
    }

    /// <summary>
    /// Opens a batch: its changes join the queue of pending changes and are committed with it, in
    /// one transaction, when the outermost batch ends; a kill in between leaves none of them on
    /// disk. When the disk refuses the commit they stay queued, in order, as a refused write does.
    /// </summary>
    public void BeginBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _batchDepth++;
    }

    /// <summary>Closes a batch; the outermost one commits everything pending together.</summary>
    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without a matching BeginBatch");
        if (--_batchDepth > 0 || _disposed) return;
        CommitIfSaving();
    }

    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batchDepth > 0) return _pending.IsEmpty; // an open batch commits whole, at its end
        if (_sql is null && !Reconnect()) return false;
        if (!_pending.IsEmpty)
        {
            try
            {
                Commit(_sql!);
            }
            catch (SqliteException e)
            {
                Failed(e);
                return false;
            }
            _pending.Clear();
        }
        Recovered();
        return true;
    }

    /// <summary>Every pending change in one transaction (a single change commits by itself).</summary>
    private void Commit(Statements sql)
    {
        if (_pending.Count == 1 && !_pending.DeleteAllFirst)
        {
            sql.Apply(_pending[0]);
            return;
        }
        sql.Begin();
        try
        {
            if (_pending.DeleteAllFirst) sql.DeleteAll();
            for (var i = 0; i < _pending.Keys.Count; i++) sql.Apply(_pending[i]);
            sql.Commit();
        }
        catch
        {
            sql.RollBackIfOpen();
            throw;
        }
    }

    /// <summary>Opens the file for writing again (after a read-only start or a failure of the connection).</summary>
    private bool Reconnect()
    {
        _sql?.Dispose();
        _sql = null;
        // A reader of ours would hold a lock the new connection needs.
        _db?.Dispose();
        _db = null;
        SqliteConnection? db = null;
        try
        {
            db = Connect(Path, RetryBusySeconds);
            Execute(db, "PRAGMA locking_mode = EXCLUSIVE");
            CheckSchema(db);
            Prepare(db, Path);
            if (_rowsToSetAside)
            {
                // before any pending change can write over one of them
                SetAsideRows(db, ReadAll(db, _keys).Unfit, _clock());
                _rowsToSetAside = false;
            }
            _db = db;
            _sql = new Statements(db);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            db?.Dispose();
            try
            {
                _db = OpenReader(Path);
            }
            catch (Exception again) when (again is SqliteException or InvalidDataException)
            {
                // nothing to read from meanwhile
            }
            Failed(e);
            return false;
        }
    }

    private void Failed(Exception e)
    {
        // A refusal of the disk keeps the connection; anything else may have left it read-only or broken.
        if (_sql is not null && StoreDiagnosis.PrimaryCode(e) is not (StoreDiagnosis.Full or StoreDiagnosis.Busy or StoreDiagnosis.Locked))
        {
            _sql.Dispose();
            _sql = null;
        }
        var h = StoreDiagnosis.Diagnose(Path, e);
        if (h.Problem == _health.Problem && h.Where == _health.Where && h.Reason == _health.Reason) return;
        _health = h with { Version = _health.Version + 1 };
        Debug.LogError($"Progress is not being saved to {Path}: {h.Reason} ({h.Detail}). " +
                       $"{PendingChanges.ToString(CultureInfo.InvariantCulture)} change(s) are kept and retried.");
    }

    private void Recovered()
    {
        if (_health.IsOk) return;
        _health = StoreHealth.Ok with { Version = _health.Version + 1 };
        Debug.Log($"Progress is saved again to {Path}.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        // A last try at quit; what the disk still refuses is named in the log.
        if (!_pending.IsEmpty && !Flush())
        {
            var keys = string.Join(", ", _pending.Keys.Take(20).Select(k => "\"" + k + "\""));
            if (_pending.DeleteAllFirst) keys = keys.Length == 0 ? "(all keys deleted)" : "(all keys deleted), " + keys;
            Debug.LogError($"{_pending.Count.ToString(CultureInfo.InvariantCulture)} change(s) could not be saved to {Path} " +
                           $"({_health.Reason}) and are lost: {keys}{(_pending.Keys.Count > 20 ? ", ..." : "")}.");
        }
        _disposed = true;
        _sql?.Dispose();
        _sql = null;
        _db?.Dispose();
        _db = null;
    }

    /// <summary>
    /// The statements of the read-write connection, prepared once on its handle and stepped
    /// directly: a write (a coin taken) allocates nothing. Each is prepared at its first use, so
    /// a failure to prepare one shows where a failure to run it would. A failure is raised as the
    /// <see cref="SqliteException"/> the connection's own commands raise, with the same codes and
    /// message, after the same wait for a file another program holds locked.
    /// </summary>
    private sealed class Statements : IDisposable
    {
        private const string UpsertSql =
            "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

        /// <summary>How long a locked file is tried again between two steps (as the connection's commands do).</summary>
        private const int BusyPauseMs = 150;

        private readonly SqliteConnection _db;
        private readonly SQLitePCL.sqlite3 _handle;
        private readonly int _busyMs;
        private SQLitePCL.sqlite3_stmt? _upsert, _delete, _begin, _commit, _deleteAll;
        private byte[] _keyBytes = new byte[64];
        private byte[] _textBytes = new byte[64];
        private bool _disposed;

        public Statements(SqliteConnection db)
        {
            _db = db;
            _handle = db.Handle ?? throw new InvalidOperationException("The connection is not open.");
            _busyMs = db.DefaultTimeout * 1000;
        }

        public void Begin() => Run(_begin ??= Prepare("BEGIN IMMEDIATE"));

        public void Commit() => Run(_commit ??= Prepare("COMMIT"));

        public void DeleteAll() => Run(_deleteAll ??= Prepare("DELETE FROM prefs"));

        public void Apply((string Key, PrefValue? Value) change)
        {
            if (change.Value is not { } v)
            {
                var delete = _delete ??= Prepare("DELETE FROM prefs WHERE key = ?1");
                BindText(delete, 1, change.Key, ref _keyBytes);
                Run(delete);
                return;
            }
            var upsert = _upsert ??= Prepare(UpsertSql);
            BindText(upsert, 1, change.Key, ref _keyBytes);
            if (v.Text is null)
            {
                Check(SQLitePCL.raw.sqlite3_bind_int64(upsert, 2, IntType));
                Check(SQLitePCL.raw.sqlite3_bind_int64(upsert, 3, v.Int));
            }
            else
            {
                Check(SQLitePCL.raw.sqlite3_bind_int64(upsert, 2, TextType));
                BindText(upsert, 3, v.Text, ref _textBytes);
            }
            Run(upsert);
        }

        /// <summary>SQLite rolls some failed transactions back by itself; roll back whatever is still open.</summary>
        public void RollBackIfOpen()
        {
            if (_db.Handle is not { } handle || SQLitePCL.raw.sqlite3_get_autocommit(handle) != 0) return;
            try
            {
                Execute(_db, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // already gone
            }
        }

        private SQLitePCL.sqlite3_stmt Prepare(string sql)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            int rc;
            SQLitePCL.sqlite3_stmt? stmt;
            while ((rc = SQLitePCL.raw.sqlite3_prepare_v2(_handle, sql, out stmt)) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED
                   && !TimedOut(start))
            {
                if (stmt is not null) SQLitePCL.raw.sqlite3_finalize(stmt);
                Pause();
            }
            if (rc == SQLitePCL.raw.SQLITE_OK && stmt is not null) return stmt;
            if (stmt is not null) SQLitePCL.raw.sqlite3_finalize(stmt);
            SqliteException.ThrowExceptionForRC(rc, _handle);
            throw new InvalidOperationException("SQLite made no statement of: " + sql);
        }

        /// <summary>Binds <paramref name="text"/> as UTF-8 through <paramref name="buffer"/> (kept and grown as needed).</summary>
        private void BindText(SQLitePCL.sqlite3_stmt stmt, int index, string text, ref byte[] buffer)
        {
            if (text.Length == 0)
            {
                // an empty span would bind NULL
                Check(SQLitePCL.raw.sqlite3_bind_text(stmt, index, SQLitePCL.utf8z.FromSpan("\0"u8)));
                return;
            }
            var need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
            if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
            var n = System.Text.Encoding.UTF8.GetBytes(text, buffer);
            Check(SQLitePCL.raw.sqlite3_bind_text(stmt, index, buffer.AsSpan(0, n)));
        }

        private void Check(int rc)
        {
            if (rc != SQLitePCL.raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _handle);
        }

        /// <summary>Steps <paramref name="stmt"/> to its end, waiting up to the connection's timeout while the file is locked.</summary>
        private void Run(SQLitePCL.sqlite3_stmt stmt)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                int rc;
                while ((rc = SQLitePCL.raw.sqlite3_step(stmt)) != SQLitePCL.raw.SQLITE_DONE)
                {
                    if (rc == SQLitePCL.raw.SQLITE_ROW) continue;
                    if ((rc & 0xff) is not (SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED) || TimedOut(start))
                        SqliteException.ThrowExceptionForRC(rc, _handle);
                    SQLitePCL.raw.sqlite3_reset(stmt);
                    Pause();
                }
            }
            finally
            {
                SQLitePCL.raw.sqlite3_reset(stmt);
                SQLitePCL.raw.sqlite3_clear_bindings(stmt);
            }
        }

        private bool TimedOut(long start) => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= _busyMs;

        private static void Pause()
        {
#pragma warning disable RS0030 // a write waits for another program's lock, as the connection's commands do
            Thread.Sleep(BusyPauseMs);
#pragma warning restore RS0030
        }

        /// <summary>Finalizes the statements; the connection can close only after this.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var stmt in new[] { _upsert, _delete, _begin, _commit, _deleteAll })
                if (stmt is not null) SQLitePCL.raw.sqlite3_finalize(stmt);
            _upsert = _delete = _begin = _commit = _deleteAll = null;
        }
    }

    // ---- opening ----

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
    private static (SqliteConnection Db, Dictionary<string, PrefValue> Values, List<UnfitRow> Unfit) LoadWritable(string path, int busySeconds,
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

    private static void Prepare(SqliteConnection db, string path)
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
    private static (SqliteConnection? Db, Dictionary<string, PrefValue> Values, List<UnfitRow> Unfit) LoadReadOnly(string path, IntegerKeys keys)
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
    private static SqliteConnection? OpenReader(string path)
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
            DefaultTimeout = RetryBusySeconds,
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

    private static string UriPath(string path)
    {
        var p = path.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal)
            .Replace("#", "%23", StringComparison.Ordinal);
        if (OperatingSystem.IsWindows()) p = "/" + p.Replace('\\', '/');
        return p;
    }

    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// What SQLite itself would not be shown: it deletes a write-ahead log that lies beside a file
    /// that is empty or not a database, so such a pair is judged here, before it opens anything.
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read (not damage).</exception>
    private static string? CheckHeader(string path)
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

    /// <summary>An entry that does not fit its key: its key as stored (to find it again), and what it holds, in words.</summary>
    private sealed record UnfitRow(object Key, string KeyShown, string What);

    /// <summary>Every entry that fits; the others listed, to be set aside.</summary>
    private static (Dictionary<string, PrefValue> Values, List<UnfitRow> Unfit) ReadAll(SqliteConnection db, IntegerKeys keys)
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
    private static string? Fit(object rawKey, object rawType, object raw, IntegerKeys keys, out PrefValue value)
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
    private static string Kind(object? raw) => raw switch
    {
        null or DBNull => "no value",
        long l => "the number " + l.ToString(CultureInfo.InvariantCulture),
        double d => "the fraction " + d.ToString("R", CultureInfo.InvariantCulture),
        string t => "the text \"" + Shown(t) + "\"",
        byte[] b => "binary data (" + b.Length.ToString(CultureInfo.InvariantCulture) + " bytes)",
        _ => "a value of another kind",
    };

    /// <summary>Stored text for a log line: control characters escaped, at most 40 characters.</summary>
    private static string Shown(string text)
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

    /// <summary>Moves each entry into <see cref="SetAsideTable"/>, as it was and with the reason, in one transaction.</summary>
    private static void SetAsideRows(SqliteConnection db, List<UnfitRow> rows, DateTimeOffset now)
    {
        if (rows.Count == 0) return;
        Execute(db, $"CREATE TABLE IF NOT EXISTS {SetAsideTable} (key, type, value, reason TEXT NOT NULL, set_aside_at TEXT NOT NULL)");
        using var tx = db.BeginTransaction();
        using var move = db.CreateCommand();
        move.Transaction = tx;
        move.CommandText = $"INSERT INTO {SetAsideTable} (key, type, value, reason, set_aside_at) " +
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
}
