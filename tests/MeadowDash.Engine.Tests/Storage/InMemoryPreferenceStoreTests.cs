/*
 * Checks the in-memory preference store: a key holds an integer or a text, and the last write
 * decides which. An integer read as text gives the caller's default, while a text read as an
 * integer does so unless it spells a whole number that fits an int. Writing over an integer must
 * not allocate.
 */
namespace MeadowDash.Engine.Tests.Storage;

public sealed class InMemoryPreferenceStoreTests
{
    [Fact]
    public void Integers_and_texts_keep_their_kind_and_the_snapshot_shows_both()
    {
        using var store = new InMemoryPreferenceStore();
        store.SetInt("Total Coin", 7);
        store.SetString("PlayerName", "Ann");
        // The defaults differ from the stored values, so a fallback can be told from a hit: 7 is
        // not turned into the text "7", and "x" comes back.
        Assert.Equal((7, "x"), (store.GetInt("Total Coin", 0), store.GetString("Total Coin", "x")));
        Assert.Equal(("Ann", -1), (store.GetString("PlayerName", ""), store.GetInt("PlayerName", -1)));
        store.SetInt("PlayerName", 3); // a key written again with the other kind takes that kind
        Assert.Equal((3, "none"), (store.GetInt("PlayerName", 0), store.GetString("PlayerName", "none")));
        // The snapshot is in key order, not in the order of writing: "Total Coin" was written
        // first but comes last.
        Assert.Equal(
            [new KeyValuePair<string, object>("PlayerName", 3), new KeyValuePair<string, object>("Total Coin", 7)],
            store.Snapshot());
    }

    [Fact]
    public void Writing_an_integer_again_and_again_allocates_nothing()
    {
        using var store = new InMemoryPreferenceStore();
        // The key is added before the measuring starts, so the loop only overwrites it. The
        // counter covers this thread alone, which keeps tests on other threads out of the result.
        store.SetInt("Total Coin", 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 100; i++) store.SetInt("Total Coin", store.GetInt("Total Coin", 0) + 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, store.GetInt("Total Coin", 0));
    }

    [Theory]
    [InlineData("5000", 5000)]
    [InlineData("-12", -12)]
    [InlineData("+7", 7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("99999999999", -1)]
    [InlineData("2147483648", -1)]
    [InlineData("5 000", -1)]
    [InlineData(" 5", -1)]
    [InlineData("0x10", -1)]
    [InlineData("1e3", -1)]
    [InlineData("", -1)]
    [InlineData("lots", -1)]
    public void A_whole_number_kept_as_text_reads_as_that_number_and_nothing_else_does(string text, int expected)
    {
        using var store = new InMemoryPreferenceStore();
        store.SetString("Total Coin", text);
        // The default of -1 marks a text that was refused, such as 2147483648, one above
        // int.MaxValue. The line below checks that reading as a number leaves the stored text as
        // it was.
        Assert.Equal(expected, store.GetInt("Total Coin", -1));
        Assert.Equal(text, store.GetString("Total Coin", "none"));
    }
}
