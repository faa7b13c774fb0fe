/*
 * Checks that PendingWrites keeps one change per key, placed by the key's first change, and holds
 * a delete-all as a flag ahead of them.
 */
namespace MeadowDash.Engine.Tests.Storage;

public sealed class PendingWritesTests
{
    /// <summary>
    /// Loops over Keys.Count because Count also includes a delete-all. A change without a value is
    /// a delete and prints as "-key".
    /// </summary>
    private static List<string> Changes(PendingWrites p) =>
        [.. Enumerable.Range(0, p.Keys.Count).Select(i => p[i]).Select(c => c.Value is { } v ? $"{c.Key}={v.Text ?? v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"-{c.Key}")];

    [Fact]
    public void Changes_keep_the_order_they_were_made_in_and_the_last_value_of_each_key()
    {
        var p = new PendingWrites();
        p.Set("Total Coin", new PrefValue(950, null));
        p.Set("BuySkin3", new PrefValue(1, null));
        p.Delete("spinTime");
        p.Set("Total Coin", new PrefValue(900, null));
        p.Set("spinTime", new PrefValue(0, "12/23/2026 06:12:00"));
        // Five calls leave three changes: 900 takes the place of 950, and the later text replaces
        // the delete of spinTime.
        Assert.Equal(["Total Coin=900", "BuySkin3=1", "spinTime=12/23/2026 06:12:00"], Changes(p));
        Assert.Equal(3, p.Count);
        Assert.False(p.DeleteAllFirst);
    }

    [Fact]
    public void A_delete_all_drops_what_came_before_it_and_goes_first()
    {
        var p = new PendingWrites();
        p.Set("Total Coin", new PrefValue(5, null));
        p.DeleteAll();
        p.Set("Game1", new PrefValue(1, null));
        Assert.True(p.DeleteAllFirst);
        Assert.Equal(["Game1=1"], Changes(p));
        // One for the delete-all and one for Game1.
        Assert.Equal(2, p.Count);
        p.Clear();
        Assert.True(p.IsEmpty);
        Assert.False(p.DeleteAllFirst);
    }
}
