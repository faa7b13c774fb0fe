/*
 * Runs the game once to create a progress database, changes rows in it with SQL, then runs the
 * game again on the same folder to see what it makes of them. The changes are made between runs,
 * while no game is playing. In the rows written here, the middle column is 0 beside a number and 1
 * beside a text.
 */
using MeadowDash.Engine;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// A progress file with an entry the game cannot use (written by an older build, another tool or a
/// bad --pref of the past): the player keeps everything else, and coins kept as text are counted on.
/// </summary>
[Collection("host")]
public sealed class SavedProgressJourneyTests : IDisposable
{
    private const string Now = "2026-12-23T10:00:00";
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    private string Db => Path.Combine(_j.DataDir, DataFolders.ProgressFileName);

    /// <summary>
    /// Returns the first column of the first row, or null for a statement that yields no rows, such
    /// as the inserts here.
    /// </summary>
    private object? Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // into the next run or the cleanup.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void An_entry_that_does_not_fit_costs_that_entry_alone_not_the_player()
    {
        var first = _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 quit\n", "--now", Now, "--pref", "Total Coin=500", "--pref", "HelpSeen=1",
            "--pref", "BuySkin2=1");
        var coins = first.Int("Total Coin");
        // The run may add coins to the 500, so the later checks use the total it really ended
        // with.
        Assert.True(coins >= 500, $"{coins} coins");
        // The first value is beyond the 32-bit maximum of 2147483647 and the second is not a
        // number. OR REPLACE overwrites a row that already has the key.
        Sql("INSERT OR REPLACE INTO prefs VALUES ('Best Meter', 0, 99999999999), ('Gems', 1, 'lots')");

        var again = _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 dump home\n4 quit\n", "--now", Now);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), again.At("home").Text("txt_totlecoin"));
        Assert.Equal(coins, again.Int("Total Coin"));
        Assert.Equal(1, again.Int("BuySkin2"));
        Assert.Equal(1, again.Int("HelpSeen"));
        // The key must be absent, not present with a zero.
        Assert.False(again.Prefs.TryGetProperty("Best Meter", out _));
        Assert.False(again.Prefs.TryGetProperty("Gems", out _));
        Assert.Empty(Directory.GetFiles(_j.DataDir, "*.damaged-*")); // not a new player
        Assert.Contains("held the number 99999999999, where one from -2147483648 to 2147483647 belongs under the key \"Best Meter\"", again.Log);
        Assert.Contains("held the text \"lots\", where a whole number from -2147483648 to 2147483647 belongs under the key \"Gems\"", again.Log);

        // SQLite returns a count as a 64-bit integer, hence 2L: one row for each bad entry.
        Assert.Equal(2L, Sql("SELECT count(*) FROM prefs_set_aside")); // kept, to be recovered
    }

    [Fact]
    public void Coins_kept_as_text_are_counted_on_by_the_next_dash()
    {
        _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 quit\n", "--now", Now, "--pref", "HelpSeen=1");
        // Marked as text like "lots" above, but this one reads as a whole number, so it must be
        // used and not set aside.
        Sql("INSERT OR REPLACE INTO prefs VALUES ('Total Coin', 1, '5000')");

        var dash = _j.Run("""
            3.2 click CLoseBg_Daily_Popup
            3.5 dump home
            3.6 click PlayGame
            14 dump over
            14.5 click Menu
            17 dump back
            18 quit
            """, "--now", Now);
        Assert.Equal("5000", dash.At("home").Text("txt_totlecoin"));
        // If the dash had counted from zero, 12 coins earned would give 12 here instead of 5012.
        Assert.True(dash.Int("Total Coin") > 5000, $"{dash.Int("Total Coin")} coins after the dash");
        Assert.Equal(dash.Int("Total Coin").ToString(System.Globalization.CultureInfo.InvariantCulture), dash.At("back").Text("txt_totlecoin"));
    }
}
