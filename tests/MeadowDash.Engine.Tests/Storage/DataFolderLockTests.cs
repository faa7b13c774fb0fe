/*
 * Checks that only one opener at a time can hold a data folder, through its lock file and, once
 * that file is deleted, through the lock on the progress database itself. xUnit makes a new
 * instance of the class for each test, so each has its own TempFolder, which Dispose lets go
 * afterwards. The full-disk test works on a small RAM disk instead.
 */
using Xunit.Abstractions;

namespace MeadowDash.Engine.Tests.Storage;

public sealed class DataFolderLockTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_opener_is_refused_until_the_first_lets_go()
    {
        // The test creates neither "new" nor "data", so Acquire has to make the missing folders
        // before it can put its lock file there.
        var folder = Path.Combine(_dir.Path, "new", "data");
        var first = DataFolderLock.Acquire(folder);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
        Assert.Equal(folder, refused.Folder);
        Assert.Contains(folder, refused.Message, StringComparison.Ordinal);
        Assert.Contains("in use by another MeadowDash process", refused.Message, StringComparison.Ordinal);

        // Disposed by hand and not by a using, because the lock must be let go in the middle of
        // the test for the next Acquire to succeed.
        first.Dispose();
        using var second = DataFolderLock.Acquire(folder);
        Assert.Equal(Path.Combine(folder, DataFolderLock.FileName), second.Path);
    }

    [Fact]
    public void Deleting_the_lock_file_does_not_let_a_second_game_open_the_progress()
    {
        var folder = _dir.Path;
        var db = Path.Combine(folder, DataFolders.ProgressFileName);
        using var first = DataFolderLock.Acquire(folder);
        using var store = SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch);
        store.SetInt("Total Coin", 10);

        File.Delete(first.Path);
        using var second = DataFolderLock.Acquire(folder); // a new lock file: it alone no longer tells
        // The folder lock was just granted again, so this refusal comes from the database, which
        // the first store still holds open.
        var refused = Assert.Throws<DataFolderInUseException>(() => SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch, busySeconds: 1));
        Assert.Contains("is in use by another MeadowDash process", refused.Message, StringComparison.Ordinal);

        store.SetInt("Total Coin", 20); // the first game plays on and saves
        // Committed reads a copy of the database and its log, as the open store keeps the file
        // locked. A value of 20 shows that the refused opener did not disturb the first store.
        Assert.Equal(["Total Coin=20"], SqlitePreferenceStoreTests.Committed(db));
    }

    [Fact]
    public void Other_folders_are_independent()
    {
        using var a = DataFolderLock.Acquire(Path.Combine(_dir.Path, "a"));
        using var b = DataFolderLock.Acquire(Path.Combine(_dir.Path, "b"));
        Assert.NotEqual(a.Path, b.Path);
    }

    [Fact]
    public void On_a_full_disk_a_new_folder_is_locked_and_let_go_without_an_error()
    {
        using var disk = FaultDisk.TryMount(output, 256);
        // On a machine that cannot mount the disk the test ends here as passed, unless
        // MEADOWDASH_REQUIRE_FAULTS=1 made TryMount fail it.
        if (disk is null) return;
        // The disk is filled before Acquire, so that the lock is taken with no byte free.
        disk.Fill();
        var folder = disk.File("new");

        var held = DataFolderLock.Acquire(folder); // the holder's id does not fit on the disk
        Assert.True(held.IsHeld);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
        held.Dispose(); // the refused id is not written again on the way out
        using var again = DataFolderLock.Acquire(folder);
        Assert.True(again.IsHeld);
    }
}
