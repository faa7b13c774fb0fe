using static MeadowDash.Engine.Tests.Storage.SqlitePreferenceStoreTests;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>A batch of writes reaches the file as one transaction: all of it, or none.</summary>
[Collection("host")]
public sealed class StoreBatchTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 6, 12, 0, TimeSpan.Zero);
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        PlayerPrefs.Use(new InMemoryPreferenceStore());
        _dir.Dispose();
    }

    private string DbPath => _dir.File("progress.db");

    [Fact]
    public void Writes_of_a_batch_reach_the_file_together_when_the_outermost_scope_ends()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        store.SetInt("Total Coin", 100);
        using var peek = Raw(DbPath);

        store.BeginBatch();
        store.SetInt("Total Coin", 40);
        Assert.Equal(40, store.GetInt("Total Coin", 0)); // the game reads its own write at once
        store.BeginBatch(); // a nested scope joins
        store.SetInt("BuySkin3", 1);
        store.SetString("LastDate", "x");
        store.DeleteKey("LastDate");
        store.EndBatch();
        Assert.Equal(["Total Coin=100"], Rows(peek)); // the inner end commits nothing
        store.EndBatch();

        Assert.Equal(["BuySkin3=1", "Total Coin=40"], Rows(peek));
        store.SetInt("Life", 2); // outside a batch every write commits at once again
        Assert.Contains("Life=2", Rows(peek));
        Assert.Throws<InvalidOperationException>(store.EndBatch);
    }

    [Fact]
    public void DeleteAll_inside_a_batch_joins_it()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        store.SetInt("old", 1);
        using var peek = Raw(DbPath);
        store.BeginBatch();
        store.DeleteAll();
        store.SetInt("Game1", 1);
        Assert.Equal(["old=1"], Rows(peek));
        store.EndBatch();
        Assert.Equal(["Game1=1"], Rows(peek));
    }

    [Fact]
    public void A_refused_write_leaves_none_of_its_batch_on_disk_and_the_game_keeps_the_values()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon, busySeconds: 1);
        store.SetInt("Total Coin", 100);
        using var log = Debug.Capture();
        using var holder = Raw(DbPath);

        // another program holds the file: the batch's first write is refused after the busy wait
        Exec(holder, "BEGIN EXCLUSIVE");
        store.BeginBatch();
        store.SetInt("Total Coin", 10);
        store.SetInt("BuySkin2", 1);
        store.EndBatch();
        Exec(holder, "ROLLBACK");
        Assert.Equal(["Total Coin=100"], Rows(holder));
        Assert.Equal(10, store.GetInt("Total Coin", 0));
        Assert.Equal(1, store.GetInt("BuySkin2", 0));
        Assert.Contains(log.Errors, e => e.StartsWith("Could not save \"Total Coin\" to " + DbPath, StringComparison.Ordinal));

        // the next batch that touches them saves them (the values did not change, they are still owed)
        store.BeginBatch();
        store.SetInt("Total Coin", 10);
        store.SetInt("BuySkin2", 1);
        store.EndBatch();
        Assert.Equal(["BuySkin2=1", "Total Coin=10"], Rows(holder));
    }

    [Fact]
    public void PlayerPrefs_scopes_nest_and_run_deferred_work_after_the_commit()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        PlayerPrefs.Use(store);
        using var peek = Raw(DbPath);
        var seen = new List<string>();

        PlayerPrefs.AfterBatch(() => seen.Add("now"));
        Assert.Equal(["now"], seen);
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetInt("Best Meter", 210);
            using (PlayerPrefs.Batch())
            {
                PlayerPrefs.SetInt("Third Dash", 33);
                PlayerPrefs.AfterBatch(() => seen.Add("after:" + string.Join(",", Rows(peek))));
            }
            Assert.True(PlayerPrefs.InBatch);
            Assert.Equal(["now"], seen);
        }
        Assert.False(PlayerPrefs.InBatch);
        Assert.Equal(["now", "after:Best Meter=210,Third Dash=33"], seen);
    }
}
