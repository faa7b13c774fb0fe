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

    /// <summary>How long a retry waits for a file another program holds locked.</summary>
    internal const int RetryBusySeconds = 1;

    private readonly Dictionary<string, PrefValue> _values;
    private readonly PendingWrites _pending = new();
    private readonly IntegerKeys _keys;
    private readonly Func<DateTimeOffset> _clock;
    private bool _rowsToSetAside; // found while the file could only be read: moved once it can be written
    private SqliteConnection? _db;
    private PreferenceStatements? _sql; // set while _db is the store's own read-write connection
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
        if (writable && db is not null) _sql = new PreferenceStatements(db);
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
            damage = PreferenceFile.CheckHeader(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(path, e);
        }
        if (damage is null)
        {
            try
            {
                var (db, values, bad) = PreferenceFile.LoadWritable(path, busySeconds, keys, clock);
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

        var aside = PreferenceFile.SetAside(path, clock(), damage!);
        Debug.LogError($"The saved progress {path} could not be read ({damage}). It was moved to {aside} and a new one was started.");
        try
        {
            var (fresh, none, _) = PreferenceFile.LoadWritable(path, busySeconds, keys, clock);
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
            var (db, values, bad) = PreferenceFile.LoadReadOnly(path, keys);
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
    private void Told(List<PreferenceFile.UnfitRow> rows, bool moved)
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
    private void Commit(PreferenceStatements sql)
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
            db = PreferenceFile.Connect(Path, RetryBusySeconds);
            PreferenceFile.Execute(db, "PRAGMA locking_mode = EXCLUSIVE");
            PreferenceFile.CheckSchema(db);
            PreferenceFile.Prepare(db, Path);
            if (_rowsToSetAside)
            {
                // before any pending change can write over one of them
                PreferenceFile.SetAsideRows(db, PreferenceFile.ReadAll(db, _keys).Unfit, _clock());
                _rowsToSetAside = false;
            }
            _db = db;
            _sql = new PreferenceStatements(db);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            db?.Dispose();
            try
            {
                _db = PreferenceFile.OpenReader(Path);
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
}
