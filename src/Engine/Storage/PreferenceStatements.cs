using Microsoft.Data.Sqlite;

namespace MeadowDash.Engine;

/// <summary>
/// The statements of the read-write connection, prepared once on its handle and stepped
/// directly: a write (a coin taken) allocates nothing. Each is prepared at its first use, so
/// a failure to prepare one shows where a failure to run it would. A failure is raised as the
/// <see cref="SqliteException"/> the connection's own commands raise, with the same codes and
/// message, after the same wait for a file another program holds locked.
/// </summary>
internal sealed class PreferenceStatements : IDisposable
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

    public PreferenceStatements(SqliteConnection db)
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
            Check(SQLitePCL.raw.sqlite3_bind_int64(upsert, 2, PreferenceFile.IntType));
            Check(SQLitePCL.raw.sqlite3_bind_int64(upsert, 3, v.Int));
        }
        else
        {
            Check(SQLitePCL.raw.sqlite3_bind_int64(upsert, 2, PreferenceFile.TextType));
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
            PreferenceFile.Execute(_db, "ROLLBACK");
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
