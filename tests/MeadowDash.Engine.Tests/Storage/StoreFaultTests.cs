/*
 * Runs the preference store against a mounted disk that is filled or made read-only and, for
 * permissions, through a helper process acting as another user. Tests look from two sides: the
 * session, through the getters and Health, and the file, through Committed or a fresh Open; what
 * differs is still waiting to be saved. Where a test seeds a file, Seed closes its store before
 * the fault begins. The fault must be lifted before Flush, Dispose or the host's retry can commit
 * what waited. When the disk or the other user cannot be had, the test returns early and passes
 * without checking anything.
 */
using System.Globalization;
using System.Runtime.Versioning;
using Xunit.Abstractions;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>
/// The store over a disk that refuses writes: full, read-only. Nothing that can pass is taken for
/// damage, refused changes wait in order and commit together, and the store says why it is not saving.
/// </summary>
public sealed class StoreFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// A fixed clock for the stores opened through Open, so that nothing they derive from the time
    /// changes between runs.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 6, 12, 0, TimeSpan.Zero);

    private static SqlitePreferenceStore Open(string path) => SqlitePreferenceStore.Open(path, () => Noon);

    /// <summary>
    /// Finds files the store has renamed as damaged. An empty result proves that a refused write
    /// was not mistaken for corruption, which would have cost the player the file.
    /// </summary>
    private static string[] Aside(string folder) => Directory.GetFiles(folder, "*.damaged-*");

    /// <summary>
    /// Writes three keys and closes the store before returning, so the values are in the file
    /// before a test breaks the disk. The permission cases expect keys=3 because of this count.
    /// </summary>
    private static void Seed(string db, int coins)
    {
        using var store = Open(db);
        store.SetInt("Game1", 1);
        store.SetInt("Total Coin", coins);
        store.SetString("LastDate", "638712345678901234");
    }

    [Fact]
    public void A_full_disk_at_start_keeps_the_file_and_reads_it()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        Seed(db, 1000);
        disk.Fill();

        // Opened outside the store's block, because the message about lost changes is written
        // while the store is being disposed, and the assertion after the block still has to read
        // it.
        using var log = Debug.Capture();
        using (var store = Open(db))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal(1000, store.GetInt("Total Coin", 0));
            Assert.Equal("638712345678901234", store.GetString("LastDate", ""));
            Assert.True(store.Health.IsOk); // nothing refused yet

            // The first write is what reveals the full disk: opening and reading worked, so Health
            // was still fine. The getter then answers 1010 while the file keeps 1000, and the one
            // pending change accounts for the difference.
            store.SetInt("Total Coin", 1010);
            Assert.Equal(StoreProblem.DiskFull, store.Health.Problem);
            Assert.Equal("The disk is full: " + db, store.Health.Describe());
            Assert.Equal(1010, store.GetInt("Total Coin", 0)); // the session keeps it
            Assert.Equal(1, store.PendingChanges);
        }
        // quit on a disk that is still full: what is lost is named
        Assert.Contains(log.Errors, e => e.StartsWith("1 change(s) could not be saved to " + db, StringComparison.Ordinal)
                                         && e.EndsWith("are lost: \"Total Coin\".", StringComparison.Ordinal));
        Assert.Empty(Aside(disk.Path));

        // With space back, a new store still reads 1000: the 1010 was dropped when the earlier
        // store closed on the full disk, and nothing else was harmed.
        disk.Free();
        using var again = Open(db);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(1000, again.GetInt("Total Coin", 0));
        Assert.Equal(1, again.GetInt("Game1", 0));
    }

    /// <summary>
    /// Seventeen purchases and a daily claim on a full disk, then space comes back and one more
    /// purchase is made: at every point the file holds a consistent ledger (coins spent for
    /// exactly the items owned, claimed only when paid), and once saved nothing is lost.
    /// </summary>
    [Fact]
    public void Refused_writes_wait_in_order_and_commit_together_once_the_disk_takes_them()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        Seed(db, 1000);
        // Opened while the disk still has room, so the fault strikes a running session and not the
        // start.
        using var store = Open(db);
        disk.Fill();

        // A purchase is two separate writes, coins first and then the item. A commit that fell
        // between them would leave coins spent for nothing, which AssertLedger would catch as a
        // wrong balance.
        void Buy(int item)
        {
            store.SetInt("Total Coin", store.GetInt("Total Coin", 0) - 50);
            store.SetInt("BuySkin" + item.ToString(CultureInfo.InvariantCulture), 1);
        }
        // Seventeen purchases at 50 bring the session from 1000 to 150 coins. The claim below adds
        // 100, making 250, while the file must still show the seeded 1000 with no items.
        for (var i = 0; i < 17; i++) Buy(i);
        store.SetInt("ClaimedForTheDay", 1);
        store.SetInt("Score", store.GetInt("Score", 0) + 100);
        store.SetInt("Total Coin", store.GetInt("Total Coin", 0) + 100);
        Assert.Equal(StoreProblem.DiskFull, store.Health.Problem);
        Assert.False(store.Flush());
        AssertLedger(SqlitePreferenceStoreTests.Committed(db), owned: 0, claimed: false);

        disk.Free();
        // There is room now, but writing this purchase alone would put item 17 and its balance in
        // the file without the earlier items. So the file must stay as it was until everything
        // waiting goes in together.
        Buy(17); // a later purchase waits behind the ones the disk refused
        AssertLedger(SqlitePreferenceStoreTests.Committed(db), owned: 0, claimed: false);

        // Taken before the retry, to check that recovery raises the version too, so that code
        // watching the number can notice that saving works again.
        var version = store.Health.Version;
        Assert.True(store.Flush()); // the host's retry
        Assert.True(store.Health.IsOk);
        Assert.True(store.Health.Version > version);
        Assert.Equal(0, store.PendingChanges);
        var rows = SqlitePreferenceStoreTests.Committed(db);
        // Eighteen items and the claim give 1000 - 50 * 18 + 100 = 200 coins, the same balance the
        // session reached step by step.
        AssertLedger(rows, owned: 18, claimed: true);

        // values lost: every key the session holds is in the file with its value
        var kept = store.Snapshot().Select(kv => $"{kv.Key}={kv.Value}").ToList();
        // Session values are formatted as key=value like the committed rows, so a missing key and
        // a stale value both show up as lost.
        var lost = kept.Except(rows).ToList();
        output.WriteLine($"disk-full run: {kept.Count} values in the session, {lost.Count} lost");
        Assert.Empty(lost);
    }

    /// <summary>
    /// Checks committed rows against the rule coins = 1000 - 50 * items + paid, which holds only
    /// for a file seeded with 1000 coins. It works from the file's contents alone, so it can be
    /// called in the middle of a fault as well as after recovery.
    /// </summary>
    private static void AssertLedger(List<string> rows, int owned, bool claimed)
    {
        // Splitting into at most two parts keeps a value whole even if it contains an equals sign
        // itself. A repeated key would make ToDictionary throw and fail the test.
        var map = rows.Select(r => r.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var coins = int.Parse(map["Total Coin"], CultureInfo.InvariantCulture);
        var items = map.Keys.Count(k => k.StartsWith("BuySkin", StringComparison.Ordinal));
        // Score is not seeded, so before the claim reaches the file its row is missing and counts
        // as 0 paid.
        var paid = map.TryGetValue("Score", out var score) ? int.Parse(score, CultureInfo.InvariantCulture) : 0;
        Assert.Equal(owned, items);
        Assert.Equal(claimed, map.ContainsKey("ClaimedForTheDay"));
        Assert.Equal(1000 - 50 * items + paid, coins);
        // The claim mark and its payment must arrive together: a mark without the 100 would cheat
        // the player, and the 100 without a mark could be claimed twice.
        Assert.Equal(claimed ? 100 : 0, paid);
    }

    [Fact]
    public void Quit_commits_what_waited_once_the_disk_has_room_again()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        Seed(db, 10);
        // Not a using declaration, because the moment of disposal is what is tested: it has to
        // come after the disk has room and before the file is opened again.
        var store = Open(db);
        disk.Fill();
        store.SetInt("Total Coin", 20);
        // A deletion has to wait like a write does. If it were forgotten, LastDate would be back
        // at the next start.
        store.DeleteKey("LastDate");
        Assert.False(store.Health.IsOk);
        disk.Free();
        store.Dispose();

        using var again = Open(db);
        Assert.Equal(20, again.GetInt("Total Coin", 0));
        Assert.False(again.HasKey("LastDate"));
    }

    [Fact]
    public void The_host_retries_every_two_seconds_and_the_health_clears_once_a_write_goes_through()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        Seed(db, 10);
        using var store = Open(db);
        // Giving the store to the host is what puts it behind PlayerPrefs, so the calls below
        // reach this file. The host's frames also drive the retries; this test never calls Flush.
        using var host = new GameHost(new HostOptions { Store = store, Draw = false });
        using var log = Debug.Capture();
        disk.Fill();
        PlayerPrefs.SetInt("Total Coin", 30);
        Assert.Equal(StoreProblem.DiskFull, PlayerPrefs.Health.Problem);
        // Five seconds cover the retries due at about 2 and 4 seconds, both of which fail, yet the
        // log must hold a single error.
        host.RunFor(5f);
        Assert.Equal(StoreProblem.DiskFull, PlayerPrefs.Health.Problem);
        Assert.Single(log.Errors); // said once, not at every retry

        disk.Free();
        // This reaches 5.5 seconds, short of the retry due at about 6, so free space alone does
        // not clear the problem. The 1.6 seconds after it reach 7.1 and take that retry in.
        host.RunFor(0.5f);
        Assert.False(PlayerPrefs.Health.IsOk); // the next retry has not come yet
        host.RunFor(1.6f);
        Assert.True(PlayerPrefs.Health.IsOk);
        Assert.Contains("Progress is saved again to " + db + ".", log.Lines);
        Assert.Contains("Total Coin=30", SqlitePreferenceStoreTests.Committed(db));
    }

    [Fact]
    public void A_read_only_disk_at_start_is_read_where_it_lies_and_saved_once_writable()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        Seed(db, 70);
        disk.ReadOnly();

        // Unlike a full disk, a read-only folder is reported as soon as the store opens, before
        // anything is written. Reading still works, and both changes wait.
        using (var store = Open(db))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal(StoreProblem.ReadOnlyFolder, store.Health.Problem);
            Assert.Equal("The data folder is read-only: " + disk.Path, store.Health.Describe());
            Assert.Equal(70, store.GetInt("Total Coin", 0));
            store.SetInt("Total Coin", 75);
            store.SetInt("BuyHair2", 1);
            Assert.False(store.Flush());
            Assert.Equal(2, store.PendingChanges);

            disk.Writable();
            Assert.True(store.Flush());
            Assert.True(store.Health.IsOk);
            store.SetInt("Gems", 10); // and it saves at once again
            Assert.Equal(0, store.PendingChanges);
        }
        using var again = Open(db);
        Assert.Equal((75, 1, 10), (again.GetInt("Total Coin", 0), again.GetInt("BuyHair2", 0), again.GetInt("Gems", 0)));
        Assert.Empty(Aside(disk.Path));
    }

    [Fact]
    public void A_new_store_on_a_full_disk_plays_from_memory_and_is_made_once_there_is_room()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        disk.Fill();
        // No file exists yet and none can be made, so the whole session lives in memory. Space
        // returns just before the block ends, which leaves the commit to Dispose.
        using (var store = Open(db))
        {
            store.DeleteAll();
            store.SetInt("Game1", 1);
            store.SetInt("Unlock level", 1);
            Assert.Equal(StoreProblem.DiskFull, store.Health.Problem);
            disk.Free();
        }
        using var again = Open(db);
        Assert.Equal([new("Game1", 1), new KeyValuePair<string, object>("Unlock level", 1)], again.Snapshot());
    }

    /// <summary>SQLite cannot replay a log without writing its index beside it: refused, clearly, and nothing is touched.</summary>
    [Fact]
    public void A_log_left_by_a_crash_on_a_read_only_disk_stops_the_start_and_is_left_as_it_is()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        Seed(db, 10);
        // what a killed game leaves: the last commits only in the write-ahead log
        using (var store = Open(db))
        {
            // The copies are made while the store is open, because SQLite normally folds the log
            // into the database and removes it when the last connection closes. Here the value 25
            // is still in the log.
            store.SetInt("Total Coin", 25);
            File.Copy(db, db + ".crash");
            File.Copy(db + "-wal", db + ".crash-wal");
        }
        // The copies are put in place only after the store has closed, so that its clean shutdown
        // cannot absorb the log that the test needs.
        File.Move(db + ".crash", db, true);
        File.Move(db + ".crash-wal", db + "-wal", true);
        // Names are sorted because the listing order is not guaranteed, and contents become hex
        // text so that the tuples compare by value. The same list is built again after the failed
        // open, to catch a changed, added or removed file.
        var files = Directory.GetFiles(disk.Path).Order().Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToList();
        disk.ReadOnly();

        var e = Assert.Throws<StoreUnavailableException>(() => Open(db));
        Assert.Equal(StoreProblem.ReadOnlyFolder, e.Problem);
        Assert.StartsWith($"The saved progress {db} cannot be opened now: the data folder is read-only (", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("It was left as it is; start the game again once this is fixed.", e.Message, StringComparison.Ordinal);
        Assert.Equal(files, Directory.GetFiles(disk.Path).Order().Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToList());

        disk.Writable();
        // The refusal cost nothing: once the folder is writable the log is replayed, giving 25 and
        // not the seeded 10.
        using var again = Open(db);
        Assert.Equal(25, again.GetInt("Total Coin", 0));
    }

    [Fact]
    public void The_folder_lock_holds_on_a_read_only_disk()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        // The lock file has to exist before the disk turns read-only, since it could not be
        // created afterwards.
        DataFolderLock.Acquire(disk.Path).Dispose(); // leaves the lock file
        disk.ReadOnly();
        using var first = DataFolderLock.Acquire(disk.Path);
        Assert.True(first.IsHeld);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(disk.Path));
    }

    // ---- another user's view: permissions (root ignores them) ----

    public static TheoryData<string, string> PermissionCases => new()
    {
        // case, what the helper prints (the problem at open, then after a save)
        { "read-only file", "opened ReadOnlyFile keys=3|saved ReadOnlyFile pending=1" },
        { "another user's file", "opened NoPermission keys=3|saved NoPermission pending=1" },
        { "read-only folder", "opened ReadOnlyFolder keys=3|saved ReadOnlyFolder pending=1" },
        { "another user's unreadable file", "unavailable NoPermission" },
    };

    /// <summary>
    /// Each case sets up owners and modes, lets the other user open the file and try to save 55,
    /// and compares the printed lines with the expected text. The file must keep its bytes whatever
    /// the outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(PermissionCases))]
    [SupportedOSPlatform("linux")]
    public void A_file_this_user_may_not_write_is_left_as_it_is_and_read_when_it_can_be(string setup, string expected)
    {
        if (!OtherUser.Available(output)) return;
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        Seed(db, 40);
        var before = File.ReadAllBytes(db);
        OtherUser.Give(dir.Path);
        switch (setup)
        {
            case "read-only file":
                OtherUser.Give(db);
                File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            // The file is not given away, so the other user may read it but not write it, although
            // the folder is theirs.
            case "another user's file": // root's, as a run with sudo leaves it
                File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            // The file itself is theirs and writable here, but the folder takes no new files, and
            // SQLite needs to create its journal or log beside the database.
            case "read-only folder":
                OtherUser.Give(db);
                File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                                               | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                break;
            case "another user's unreadable file":
                File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
        }

        var (code, text) = OtherUser.Probe(db, "Total Coin=55");
        output.WriteLine($"{setup}: exit {code}\n{text}");
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each part between bars is the required beginning of one output line, and the number of
        // lines must match too. An unavailable store therefore prints one line and exits with 3,
        // while the others print two and exit with 0.
        var want = expected.Split('|');
        Assert.Equal(want.Length, lines.Length);
        for (var i = 0; i < want.Length; i++) Assert.StartsWith(want[i], lines[i], StringComparison.Ordinal);
        Assert.Equal(want[0].StartsWith("unavailable", StringComparison.Ordinal) ? 3 : 0, code);
        if (code == 3)
            Assert.Contains($"The saved progress {db} cannot be opened now: the file belongs to another user and cannot be read. " +
                            "It was left as it is", text, StringComparison.Ordinal);

        // nothing moved, nothing changed, nothing reset
        Assert.Empty(Aside(dir.Path));
        Assert.Equal(before, File.ReadAllBytes(db));
        using var store = Open(db); // as root
        Assert.Equal(40, store.GetInt("Total Coin", 0));
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void Once_the_file_is_writable_again_the_other_user_saves_to_it()
    {
        if (!OtherUser.Available(output)) return;
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        Seed(db, 40);
        OtherUser.Give(dir.Path);
        OtherUser.Give(db);
        // Read permission for the owner alone: the other user can open the file but the 55 stays
        // pending, and is gone when that process ends.
        File.SetUnixFileMode(db, UnixFileMode.UserRead);
        Assert.StartsWith("opened ReadOnlyFile", OtherUser.Probe(db, "Total Coin=55").Output, StringComparison.Ordinal);
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // A different number from the first attempt, so that 56 in the file can come only from
        // this run.
        var (code, text) = OtherUser.Probe(db, "Total Coin=56");
        Assert.Equal(0, code);
        Assert.Contains("saved None pending=0", text, StringComparison.Ordinal);
        using var store = Open(db);
        Assert.Equal(56, store.GetInt("Total Coin", 0));
    }
}
