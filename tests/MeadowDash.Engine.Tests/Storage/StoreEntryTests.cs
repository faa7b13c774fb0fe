/*
 * Seeds a SQLite progress file through raw SQL with four good entries and one unfit entry, then
 * opens it with SqlitePreferenceStore and checks that only the unfit one is lost. Arrange writes
 * the file, and AssertTheRestIsKept checks the four good entries afterwards. The theories vary the
 * unfit row and the exact wording logged for it; the last test does the same on a disk switched to
 * read-only. The file must be seeded before the store opens it, because the entries are judged on
 * opening.
 */
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using static MeadowDash.Engine.Tests.Storage.SqlitePreferenceStoreTests;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>One stored entry that does not fit its key costs that entry alone, never the rest of the progress.</summary>
public sealed class StoreEntryTests(ITestOutputHelper output) : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 6, 12, 0, TimeSpan.Zero);
    /// <summary>
    /// The first list names whole keys with their lowest and highest value; the second names
    /// prefixes, so "BuySkin" covers both BuySkin2 and BuySkin4.
    /// </summary>
    private static readonly IntegerKeys Keys = new([("Total Coin", 0, int.MaxValue), ("Best Meter", int.MinValue, int.MaxValue)],
        [("BuySkin", int.MinValue, int.MaxValue)]);

    /// <summary>
    /// xUnit builds a new instance for each case, so each one starts with its own folder.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("progress.db");

    /// <summary>A progress file from before the value check (or another tool): good entries and one that does not fit.</summary>
    private void Arrange(string unfit, bool checkedTable = false) => Arrange(unfit, DbPath, checkedTable);

    /// <summary>
    /// The unfit text is pasted in as the SQL values of one row, in the order key, type, value. The
    /// path is a parameter because the read-only test keeps its file on another disk.
    /// </summary>
    private static void Arrange(string unfit, string path, bool checkedTable = false)
    {
        using (var db = Raw(path))
        {
            // The value column declares no type, so SQLite keeps a number, fraction, text or blob
            // just as inserted. Without the CHECK, even types 7 and 'on' get in.
            Exec(db, checkedTable
                ? "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL CHECK (type IN (0, 1)), value NOT NULL) WITHOUT ROWID"
                : "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID");
            // LastDate is far beyond an int but is stored as text (type 1) under a key with no
            // declared range, so it has to stay text.
            Exec(db, "INSERT INTO prefs VALUES ('Game1', 0, 1), ('Unlock level', 0, 4), ('LastDate', 1, '638712345678901234'), ('BuySkin2', 0, 1)");
            Exec(db, $"INSERT INTO prefs VALUES ({unfit})");
        }
        // A pooled connection can hold the file open after it is disposed; clearing the pools lets
        // go of it before the store opens the file or the disk turns read-only.
        SqliteConnection.ClearAllPools();
    }

    private static void AssertTheRestIsKept(SqlitePreferenceStore store)
    {
        // Null here means the file as a whole was not set aside.
        Assert.Null(store.SetAsidePath);
        Assert.Equal(1, store.GetInt("Game1", 0));
        Assert.Equal(4, store.GetInt("Unlock level", 0));
        Assert.Equal("638712345678901234", store.GetString("LastDate", ""));
        Assert.Equal(1, store.GetInt("BuySkin2", 0));
    }

    [Theory]
    [InlineData("'Best Meter', 0, 99999999999", "Best Meter", "the number 99999999999, where one from -2147483648 to 2147483647 belongs")]
    [InlineData("'Total Coin', 0, 'lots'", "Total Coin", "the text \"lots\" where a whole number belongs")]
    [InlineData("'Total Coin', 0, 2.5", "Total Coin", "the fraction 2.5 where a whole number belongs")]
    [InlineData("'PlayerName', 1, x'00ff'", "PlayerName", "binary data (2 bytes) where text belongs")]
    [InlineData("'Sound', 7, 1", "Sound", "an entry of the unknown type the number 7")]
    [InlineData("'Music', 'on', 1", "Music", "an entry of the unknown type the text \"on\"")]
    public void An_entry_of_the_wrong_type_or_out_of_range_is_set_aside_alone_and_logged_once(string row, string key, string what)
    {
        // No key ranges are passed to Open in this test, so these rows fail on their type or on
        // the range of an int alone.
        Arrange(row);
        using (var log = Debug.Capture())
        using (var store = SqlitePreferenceStore.Open(DbPath, () => Noon))
        {
            AssertTheRestIsKept(store);
            Assert.False(store.HasKey(key));
            Assert.Equal(0, store.GetInt(key, 0));
            var error = Assert.Single(log.Errors);
            Assert.Equal($"The saved progress {DbPath} held {what} under the key \"{key}\"; that entry was set aside " +
                         "(in its table prefs_set_aside) and the key reads as absent.", error);
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
            store.SetInt(key, 12); // the key is the game's again
        }
        using (var log = Debug.Capture())
        using (var again = SqlitePreferenceStore.Open(DbPath, () => Noon))
        {
            Assert.Empty(log.Errors); // said once, when it was found
            AssertTheRestIsKept(again);
            Assert.Equal(12, again.GetInt(key, 0));
        }
        using var db = Raw(DbPath);
        // A count of one also shows that the second opening added no further row. The quotes in
        // the reason are doubled to fit an SQL literal.
        Assert.Equal(1L, Scalar(db, $"SELECT count(*) FROM prefs_set_aside WHERE key = '{key}' AND reason = '{what.Replace("'", "''")}' AND set_aside_at = '2026-12-23T06:12:00+00:00'"));
    }

    [Theory]
    [InlineData("'Total Coin', 0, -5", "Total Coin", "the number -5, where one from 0 to 2147483647 belongs")]
    [InlineData("'Total Coin', 1, 'lots'", "Total Coin", "the text \"lots\", where a whole number from 0 to 2147483647 belongs")]
    [InlineData("'Total Coin', 1, '-40'", "Total Coin", "the text \"-40\", where a whole number from 0 to 2147483647 belongs")]
    [InlineData("'Best Meter', 1, '99999999999'", "Best Meter", "the text \"99999999999\", where a whole number from -2147483648 to 2147483647 belongs")]
    [InlineData("'BuySkin4', 1, 'yes\n\u001b[31m'", "BuySkin4", "the text \"yes\\u000a\\u001b[31m\", where a whole number from -2147483648 to 2147483647 belongs")]
    public void An_entry_outside_what_its_key_may_hold_is_set_aside_alone(string row, string key, string what)
    {
        Arrange(row, checkedTable: true);
        using var log = Debug.Capture();
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon, Keys);
        AssertTheRestIsKept(store);
        Assert.False(store.HasKey(key));
        Assert.Contains($" held {what} under the key \"{key}\"; that entry was set aside", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// 'Unknown' has no declared range, yet its text still reads as 77; 2147483647 shows that the
    /// upper bound is included.
    /// </summary>
    [Theory]
    [InlineData("'Total Coin', 1, '5000'", "Total Coin", 5000)]
    [InlineData("'Best Meter', 1, '-12'", "Best Meter", -12)]
    [InlineData("'Best Meter', 1, '2147483647'", "Best Meter", int.MaxValue)]
    [InlineData("'Total Coin', 0, 2147483647", "Total Coin", int.MaxValue)]
    [InlineData("'Unknown', 1, '77'", "Unknown", 77)]
    public void A_whole_number_kept_as_text_reads_as_that_number(string row, string key, int expected)
    {
        Arrange(row);
        using var log = Debug.Capture();
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon, Keys);
        Assert.Empty(log.Errors);
        AssertTheRestIsKept(store);
        Assert.Equal(expected, store.GetInt(key, -1));
        // Counting down rather than up keeps the int.MaxValue rows from overflowing.
        store.SetInt(key, store.GetInt(key, 0) - 1); // the next change goes on from it
        Assert.Equal(expected - 1, store.GetInt(key, 0));
    }

    [Fact]
    public void An_entry_found_while_the_file_can_only_be_read_is_set_aside_before_a_change_can_replace_it()
    {
        using var disk = FaultDisk.TryMount(output);
        // Where the disk can't be mounted the test ends here and passes without checking anything.
        if (disk is null) return;
        var path = disk.File("progress.db");
        Arrange("'Best Meter', 0, 99999999999", path);
        disk.ReadOnly();
        using (var store = SqlitePreferenceStore.Open(path, () => Noon, Keys))
        {
            // The entry can't be moved to its table on a read-only disk, so the store reports
            // trouble while the good entries still read.
            Assert.False(store.Health.IsOk);
            AssertTheRestIsKept(store);
            store.SetInt("Best Meter", 300); // waits for the disk
            disk.Writable();
            Assert.True(store.Flush());
        }
        using var db = Raw(path);
        // The old number must survive beside the new 300: had the waiting change been written
        // first, 99999999999 would have been overwritten and lost.
        Assert.Equal(99999999999L, Scalar(db, "SELECT value FROM prefs_set_aside WHERE key = 'Best Meter'"));
        Assert.Equal(300L, Scalar(db, "SELECT value FROM prefs WHERE key = 'Best Meter'"));
        // Closed before the pools are cleared, so that this connection no longer holds the file
        // when the disk is disposed.
        db.Close();
        SqliteConnection.ClearAllPools();
    }
}
