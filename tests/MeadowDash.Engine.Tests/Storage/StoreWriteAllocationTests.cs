using System.Diagnostics;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>
/// A coin taken writes "Total Coin" to the file at once, in the frame it is taken: a write of a
/// key written before allocates nothing, so play stays free of allocation.
/// </summary>
public sealed class StoreWriteAllocationTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 6, 12, 0, TimeSpan.Zero);
    private static readonly string[] Names = ["Ada", "Bo", "Cleo the Brave", "Dörte", ""];
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("progress.db");

    /// <summary>The writes of one pickup frame; <paramref name="i"/> makes each value differ from the one before.</summary>
    private static void Write(SqlitePreferenceStore store, string kind, int i)
    {
        switch (kind)
        {
            case "coin":
                store.SetInt("Total Coin", i);
                break;
            case "coin, gem and distance":
                store.SetInt("Total Coin", i);
                store.SetInt("Gems", -i);
                store.SetInt("Best Distance", i * 7);
                break;
            case "batch":
                store.BeginBatch();
                store.SetInt("Total Coin", i);
                store.SetInt("Score", i + 1);
                store.EndBatch();
                break;
            case "name":
                store.SetString("PlayerName", Names[i % Names.Length]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("coin, gem and distance")]
    [InlineData("batch")]
    [InlineData("name")]
    public void A_write_of_a_key_written_before_allocates_nothing(string kind)
    {
        using var store = SqlitePreferenceStore.Open(DbPath, () => Noon);
        var i = 0;
        for (; i < 20; i++) Write(store, kind, i);
        // past the runtime's tier-up of the code (it waits for a pause of real time), as in a player's minutes
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) Write(store, kind, i++);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 200; n++) Write(store, kind, i++);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(store.Health.IsOk);
        Assert.Equal(0, store.PendingChanges);
        var last = i - 1;
        var rows = SqlitePreferenceStoreTests.Committed(DbPath);
        var expected = kind switch
        {
            "coin" => [$"Total Coin={last}"],
            "coin, gem and distance" => [$"Best Distance={last * 7}", $"Gems={-last}", $"Total Coin={last}"],
            "batch" => [$"Score={last + 1}", $"Total Coin={last}"],
            _ => new[] { "PlayerName=" + Names[last % Names.Length] },
        };
        Assert.Equal(expected, rows);
        Assert.Equal(0, bytes);
    }

    /// <summary>The texts the writes bind pass whole, whatever their length or script.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("ünïcødé \"quoted\" 'single' 😀")]
    [InlineData("nul\0inside")]
    [InlineData(null)] // a long one
    public void Keys_and_texts_of_any_length_reach_the_file_whole(string? text)
    {
        text ??= string.Concat(Enumerable.Repeat("Ωmega-", 400));
        using (var store = SqlitePreferenceStore.Open(DbPath, () => Noon))
        {
            store.SetString("short", "x");
            store.SetString(text, text);
            store.SetInt(text + "#", 5);
            store.SetString("short", "y"); // a short text after a long one
            store.SetInt(text + "#", 6);
            Assert.True(store.Health.IsOk);
        }
        using var again = SqlitePreferenceStore.Open(DbPath, () => Noon);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(text, again.GetString(text, "none"));
        Assert.Equal(6, again.GetInt(text + "#", 0));
        Assert.Equal("y", again.GetString("short", "none"));
        Assert.Equal(3, again.Snapshot().Count);
    }
}
