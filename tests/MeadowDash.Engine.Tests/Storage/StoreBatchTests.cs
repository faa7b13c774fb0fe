/*
 * Checks how writes gather between BeginBatch and EndBatch of the store, and in the
 * PlayerPrefs.Batch scopes built on them. Reads through the store show pending values at once,
 * while Committed shows what is on disk, so the tests compare the two before and after the
 * outermost scope ends. They also cover a disk that refuses the commit and a flush in the middle
 * of a batch.
 */
using Xunit.Abstractions;
using static MeadowDash.Engine.Tests.Storage.SqlitePreferenceStoreTests;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>A batch of writes reaches the file as one transaction: all of it, or none.</summary>
[Collection("host")]
public sealed class StoreBatchTests(ITestOutputHelper output) : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 6, 12, 0, TimeSpan.Zero);
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        // PlayerPrefs keeps its store in static state, so without this later tests would reach a
        // store that is already disposed.
        PlayerPrefs.Use(new InMemoryPreferenceStore());
        _dir.Dispose();
    }

    private string DbPath => _dir.File("progress.db");

    [Fact]
    public void Writes_of_a_batch_reach_the_file_together_when_the_outermost_scope_ends()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        store.SetInt("Total Coin", 100);

        store.BeginBatch();
        store.SetInt("Total Coin", 40);
        Assert.Equal(40, store.GetInt("Total Coin", 0)); // the game reads its own write at once
        store.BeginBatch(); // a nested scope joins
        store.SetInt("BuySkin3", 1);
        store.SetString("LastDate", "x");
        store.DeleteKey("LastDate");
        store.EndBatch();
        Assert.Equal(["Total Coin=100"], Committed(DbPath)); // the inner end commits nothing
        store.EndBatch();

        Assert.Equal(["BuySkin3=1", "Total Coin=40"], Committed(DbPath));
        store.SetInt("Life", 2); // outside a batch every write commits at once again
        Assert.Contains("Life=2", Committed(DbPath));
        // All scopes are closed by now, so one more end has no matching BeginBatch and must throw.
        Assert.Throws<InvalidOperationException>(store.EndBatch);
    }

    [Fact]
    public void DeleteAll_inside_a_batch_joins_it()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        store.SetInt("old", 1);
        store.BeginBatch();
        // Waits like the other writes of the batch: the old row stays on disk until EndBatch,
        // which removes it and adds Game1 in one commit.
        store.DeleteAll();
        store.SetInt("Game1", 1);
        Assert.Equal(["old=1"], Committed(DbPath));
        store.EndBatch();
        Assert.Equal(["Game1=1"], Committed(DbPath));
    }

    [Fact]
    public void A_refused_batch_leaves_none_of_it_on_disk_keeps_the_values_and_commits_whole_once_the_disk_takes_it()
    {
        using var disk = FaultDisk.TryMount(output);
        if (disk is null) return;
        var db = disk.File("progress.db");
        using var store = SqlitePreferenceStore.Open(db, () => Noon);
        store.SetInt("Total Coin", 100);
        // The disk fills only after 100 is committed, so there is an earlier state that the
        // refused batch must leave untouched.
        disk.Fill();

        store.BeginBatch();
        store.SetInt("Total Coin", 10);
        store.SetInt("BuySkin2", 1);
        // Does not throw when the disk refuses: the failure shows in Health, and the new values
        // stay readable in memory.
        store.EndBatch();
        Assert.Equal(["Total Coin=100"], Committed(db));
        Assert.Equal((10, 1), (store.GetInt("Total Coin", 0), store.GetInt("BuySkin2", 0)));
        Assert.Equal(StoreProblem.DiskFull, store.Health.Problem);

        disk.Free();
        // Tries the waiting changes again and returns true once they are committed, both keys
        // together.
        Assert.True(store.Flush());
        Assert.Equal(["BuySkin2=1", "Total Coin=10"], Committed(db));
    }

    [Fact]
    public void A_flush_inside_an_open_batch_commits_none_of_it()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        store.SetInt("Total Coin", 100);
        store.BeginBatch();
        store.SetInt("Total Coin", 40);
        // False because the changes are still waiting. A commit here would split the batch: a
        // crash before EndBatch would leave 40 coins and no BuySkin1.
        Assert.False(store.Flush());
        Assert.Equal(["Total Coin=100"], Committed(DbPath));
        store.SetInt("BuySkin1", 1);
        store.EndBatch();
        Assert.Equal(["BuySkin1=1", "Total Coin=40"], Committed(DbPath));
    }

    [Fact]
    public void PlayerPrefs_scopes_nest_and_run_deferred_work_after_the_commit()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        PlayerPrefs.Use(store);
        var seen = new List<string>();

        // With no batch open there is nothing to wait for, so the action runs at once.
        PlayerPrefs.AfterBatch(() => seen.Add("now"));
        Assert.Equal(["now"], seen);
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetInt("Best Meter", 210);
            using (PlayerPrefs.Batch())
            {
                PlayerPrefs.SetInt("Third Dash", 33);
                // Registered in the inner scope but run after the outer one commits. The action
                // reads the disk itself, so the text it adds proves that both values were there
                // when it ran.
                PlayerPrefs.AfterBatch(() => seen.Add("after:" + string.Join(",", Committed(DbPath))));
            }
            Assert.True(PlayerPrefs.InBatch);
            Assert.Equal(["now"], seen);
        }
        Assert.False(PlayerPrefs.InBatch);
        Assert.Equal(["now", "after:Best Meter=210,Third Dash=33"], seen);
    }
}
