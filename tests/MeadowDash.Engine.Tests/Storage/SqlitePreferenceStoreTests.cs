/*
 * Checks the SQLite preference store on real files: values and their types last across a reopen,
 * writes are committed at once, a damaged file is moved aside and replaced, and a busy one is
 * refused and left in place. Tests open the store through Open, whose clock stands still so that
 * the names of files moved aside are known. Raw, Exec and Scalar prepare or inspect a file
 * directly, which works only while no store holds it. Committed reads a copy, so it can be used
 * beside an open store.
 */
using Microsoft.Data.Sqlite;

namespace MeadowDash.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The time goes into the names of files moved aside: 06:12:00 becomes the ending T061200.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 6, 12, 0, TimeSpan.Zero);
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("progress.db");

    private SqlitePreferenceStore Open(string? path = null) => SqlitePreferenceStore.Open(path ?? DbPath, () => Noon);

    [Fact]
    public void Values_survive_a_reopen()
    {
        // The block disposes the store before the file is opened again; an open store holds its
        // file and would make the second Open fail.
        using (var store = Open())
        {
            store.SetInt("Unlock level", 4);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("LastDate", "638712345678901234");
            store.SetString("empty", "");
            // Key and text carry quotes and SQL; they read back unchanged only if they reach the
            // database as values and not as part of a statement.
            store.SetString("evil'; DROP TABLE prefs; --", "ünïcødé \"quoted\" 'single'");
            store.SetInt("Total Coin", 10);
            store.SetInt("Total Coin", 25); // overwrite
        }
        using var again = Open();
        Assert.Null(again.SetAsidePath);
        Assert.Equal(4, again.GetInt("Unlock level", 0));
        Assert.Equal(int.MinValue, again.GetInt("min", 0));
        Assert.Equal(int.MaxValue, again.GetInt("max", 0));
        Assert.Equal("638712345678901234", again.GetString("LastDate", "none"));
        // A stored empty text is a value of its own, not a missing key, so the default "none" must
        // not come back.
        Assert.Equal("", again.GetString("empty", "none"));
        Assert.Equal("ünïcødé \"quoted\" 'single'", again.GetString("evil'; DROP TABLE prefs; --", "none"));
        Assert.Equal(25, again.GetInt("Total Coin", 0));
        // Eight writes went to seven keys, as "Total Coin" was written twice and keeps only its
        // last value.
        Assert.Equal(7, again.Snapshot().Count);
    }

    [Fact]
    public void Snapshot_is_ordered_by_key_with_typed_values()
    {
        using var store = Open();
        store.SetString("b", "two");
        store.SetInt("a", 1);
        store.SetInt("B", 3);
        // Keys sort by character code and not by alphabet: "B" is 66, "a" is 97 and "b" is 98.
        Assert.Equal(
            [new("B", 3), new("a", 1), new KeyValuePair<string, object>("b", "two")],
            store.Snapshot());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_of_the_other_type_reads_as_its_default(bool reopen)
    {
        var store = Open();
        store.SetInt("count", 7);
        store.SetString("name", "meadow");
        // Without the reopen, the store that wrote the values answers; with it, the answers show
        // that each value's type was saved in the file too.
        if (reopen)
        {
            store.Dispose();
            store = Open();
        }
        // Disposes whichever store the variable holds by now; on the reopen path the first one is
        // already closed.
        using (store)
        {
            Assert.Equal("fallback", store.GetString("count", "fallback"));
            Assert.Equal(-1, store.GetInt("name", -1));
            Assert.Equal(7, store.GetInt("count", -1));
            Assert.Equal("meadow", store.GetString("name", "fallback"));
        }
    }

    [Fact]
    public void Writing_the_other_type_replaces_the_value()
    {
        using (var store = Open())
        {
            store.SetInt("k", 5);
            store.SetString("k", "five");
        }
        using var again = Open();
        // The 5 must be gone and "five" is no number, so the read falls back to the default of 0.
        Assert.Equal(0, again.GetInt("k", 0));
        Assert.Equal("five", again.GetString("k", ""));
    }

    [Fact]
    public void Every_write_is_committed_before_it_returns()
    {
        using var store = Open();
        store.SetInt("Gems", 30);
        store.SetString("spinTime", "12/23/2026 06:12:00");
        store.DeleteKey("spinTime");
        store.SetInt("Gems", 40);

        // What a kill right now would leave: exactly the committed rows.
        Assert.Equal(["Gems=40"], Committed(DbPath));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_last_across_a_reopen_and_spare_other_tables()
    {
        using (var store = Open())
        {
            store.SetInt("Game1", 1);
            store.SetInt("Sound", 1);
            store.SetString("LastDate", "1");
            store.DeleteKey("Sound");
            // Deleting a key that does not exist must pass without an error.
            store.DeleteKey("never there");
        }
        // The store has to be closed before a plain connection can use the file. The extra table
        // added here stands for data that DeleteAll must not touch.
        using (var other = Raw(DbPath))
            Exec(other, "CREATE TABLE scores (name TEXT, meters INTEGER); INSERT INTO scores VALUES ('me', 120)");
        using (var store = Open())
        {
            Assert.False(store.HasKey("Sound"));
            Assert.True(store.HasKey("Game1"));
            store.DeleteAll();
            Assert.Empty(store.Snapshot());
            // The store must stay usable after DeleteAll, and this write must be the only row
            // found on the next open.
            store.SetInt("after", 2);
        }
        using (var again = Open())
            Assert.Equal([new KeyValuePair<string, object>("after", 2)], again.Snapshot());
        using var peek = Raw(DbPath);
        // SQLite integers arrive as long, so the expected value is 1L; a plain int would not
        // compare equal as an object.
        Assert.Equal(1L, Scalar(peek, "SELECT count(*) FROM scores"));
    }

    [Fact]
    public void The_file_uses_WAL_and_creates_its_folders()
    {
        var nested = Path.Combine(_dir.Path, "a", "b", "progress.db");
        using (var store = Open(nested))
        {
            store.SetInt("x", 1);
            Assert.True(File.Exists(nested));
            Assert.True(File.Exists(nested + "-wal"));
            // exclusive locking: the log's index lives in memory, no "-shm" file is needed
            Assert.False(File.Exists(nested + "-shm"));
        }
        // WAL mode is recorded in the database file itself, so a plain connection still reports it
        // after the store has closed.
        using var peek = Raw(nested);
        Assert.Equal("wal", Scalar(peek, "PRAGMA journal_mode"));
    }

    public static TheoryData<string> DamagedFiles => new()
    {
        "garbage",
        "wrong table",
        "corrupt page",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_logged_and_replaced(string damage)
    {
        MakeDamaged(DbPath, damage);
        // Read before Open touches the file, to prove that the damaged bytes are moved and not
        // altered.
        var original = File.ReadAllBytes(DbPath);

        using var log = Debug.Capture();
        using (var store = Open())
        {
            var aside = DbPath + ".damaged-2026-12-23T061200";
            Assert.Equal(aside, store.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(aside));
            // The space after the path picks out the message about the database itself, since the
            // path of the moved file starts with the same characters but goes on with ".damaged".
            var error = Assert.Single(log.Errors, e => e.Contains(DbPath + " ", StringComparison.Ordinal));
            Assert.Contains(aside, error, StringComparison.Ordinal);

            Assert.Empty(store.Snapshot());
            store.SetInt("Game1", 1);
        }
        using var again = Open();
        // The replacement must be a healthy database, so opening it again moves nothing aside.
        Assert.Null(again.SetAsidePath);
        Assert.Equal(1, again.GetInt("Game1", 0));
    }

    [Theory]
    [InlineData(4096)] // not a database
    [InlineData(0)]    // emptied, with its log still there
    public void The_write_ahead_log_moves_aside_with_a_damaged_file(int mainLength)
    {
        // The two files get different seeds, so the checks can tell which content ended up under
        // which name. With length 0 the main file alone would pass as a new store; the log beside
        // it is what makes it damaged.
        File.WriteAllBytes(DbPath, Garbage(mainLength, 1));
        File.WriteAllBytes(DbPath + "-wal", Garbage(512, 2));
        using var store = Open();
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(Garbage(mainLength, 1), File.ReadAllBytes(store.SetAsidePath));
        Assert.Equal(Garbage(512, 2), File.ReadAllBytes(store.SetAsidePath + "-wal"));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllBytes(DbPath, Garbage(4096, 1));
        // This open moves the first garbage aside and leaves a new database, which the next line
        // overwrites. As the clock stands still, the second file would get the same name, and so
        // takes the ending "-2".
        Open().Dispose();
        File.WriteAllBytes(DbPath, Garbage(4096, 3));
        using var second = Open();
        Assert.Equal(DbPath + ".damaged-2026-12-23T061200-2", second.SetAsidePath);
        Assert.Equal(Garbage(4096, 1), File.ReadAllBytes(DbPath + ".damaged-2026-12-23T061200"));
        Assert.Equal(Garbage(4096, 3), File.ReadAllBytes(second.SetAsidePath!));
    }

    [Fact]
    public void An_empty_file_is_a_new_store()
    {
        File.WriteAllBytes(DbPath, []);
        using var store = Open();
        // Zero bytes with no log beside them count as a new store, so nothing is moved aside.
        Assert.Null(store.SetAsidePath);
        store.SetInt("a", 1);
    }

    [Fact]
    public void A_healthy_but_busy_file_is_not_moved_aside()
    {
        using (var store = Open()) store.SetInt("Total Coin", 99);
        using var holder = Raw(DbPath);
        // The transaction is left open, so the connection keeps its exclusive lock until the end
        // of the test.
        Exec(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 1");

        var e = Assert.Throws<DataFolderInUseException>(() => SqlitePreferenceStore.Open(DbPath, () => Noon, busySeconds: 1));
        Assert.Contains(DbPath + " is locked", e.Message, StringComparison.Ordinal);
        Assert.Contains("in use by another MeadowDash process", e.Message, StringComparison.Ordinal);
        // A locked file must not be taken for a damaged one: nothing was renamed while the holder
        // was using it.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void An_open_store_holds_its_file_so_no_second_connection_reads_or_writes_it()
    {
        using var store = Open();
        store.SetInt("Total Coin", 5);
        // a second game in the same folder, whatever became of the folder's lock file
        Assert.Throws<DataFolderInUseException>(() => SqlitePreferenceStore.Open(DbPath, () => Noon, busySeconds: 1));
        // The timeout of 1 second replaces the library's default of 30, which a command would
        // otherwise spend retrying on the busy file.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, DefaultTimeout = 1 }.ToString());
        other.Open();
        // Opening the connection succeeds; the lock is only met by the first statement that reads
        // the file.
        var refused = Assert.Throws<SqliteException>(() => Scalar(other, "SELECT count(*) FROM prefs"));
        Assert.Equal(5, refused.SqliteErrorCode); // busy
        store.SetInt("Total Coin", 6);
        Assert.Equal(["Total Coin=6"], Committed(DbPath));
    }

    [Fact]
    public void A_store_that_is_disposed_refuses_writes()
    {
        var store = Open();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
    }

    // ---- fixtures ----

    private static byte[] Garbage(int length, int seed)
    {
        // The same length and seed give the same bytes, so tests call this again for the expected
        // content instead of keeping the array.
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void MakeDamaged(string path, string damage)
    {
        // The cases fail at different depths: bytes that are no database at all, a sound database
        // whose prefs table has other columns, and one with the expected columns but an
        // overwritten page.
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(path, Garbage(8192, 7));
                break;
            case "wrong table":
                using (var db = Raw(path))
                    Exec(db, "CREATE TABLE prefs (name TEXT, number INTEGER); INSERT INTO prefs VALUES ('Total Coin', 5)");
                break;
            case "corrupt page":
                using (var db = Raw(path))
                {
                    // DELETE mode puts the rows into the main file and not into a log, so the
                    // overwrite below hits pages in use.
                    Exec(db, "PRAGMA journal_mode = DELETE; CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value); CREATE TABLE filler (t TEXT)");
                    // 200 rows of over 200 characters take more than 40,000 bytes, so the file
                    // reaches well past the 12,288 bytes where the overwrite ends.
                    for (var i = 0; i < 200; i++)
                        Exec(db, $"INSERT INTO filler VALUES ('{new string('x', 200)}{i}')");
                }
                // The connection is closed by now. OpenWrite keeps the existing content, so only
                // the 4096 bytes written here change.
                using (var f = File.OpenWrite(path))
                {
                    f.Position = 4096 * 2; // page 3, the root of "filler": no valid page type
                    f.Write(Enumerable.Repeat((byte)0xFF, 4096).ToArray());
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Gives an open connection that the caller must dispose. Without pooling, disposing it really
    /// closes the file, so a store can then open it or a folder be deleted.
    /// </summary>
    internal static SqliteConnection Raw(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// The text may hold several statements split by semicolons; they run in order on the same
    /// connection, so a transaction begun here stays open after the return.
    /// </summary>
    internal static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row.
    /// </summary>
    internal static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// The rows a crash right now would leave: the file and its write-ahead log copied aside and
    /// read there (the open store holds the file itself locked).
    /// </summary>
    internal static List<string> Committed(string path)
    {
        var copy = Path.Combine(Path.GetTempPath(), "meadowdash-tests", "peek-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            var db = Path.Combine(copy, "progress.db");
            File.Copy(path, db);
            // Commits can still be in the log alone, so a copy without it could miss the latest
            // writes. SQLite finds the log by the database's name plus "-wal", so the copy must be
            // named to match. After a clean close there may be no log to copy.
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", db + "-wal");
            using var raw = Raw(db);
            return Rows(raw);
        }
        finally
        {
            // The connection to the copy is disposed on leaving the try block, before this runs,
            // so the folder can be deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(copy, true);
        }
    }

    internal static List<string> Rows(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        // Sorting by key makes the list comparable as a whole. The type column is left out, so the
        // integer 20 and the text "20" would look alike in the result.
        cmd.CommandText = "SELECT key, value FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)}={r.GetValue(1)}");
        return rows;
    }
}
