/*
 * Checks the name rules through a table of typed names, then the name that a SqliteLeaderboard
 * reports under when a stored and a settings name compete. The second test opens a real SQLite
 * store in a directory unique to the test instance, which Dispose removes.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>What a player name may be, and which name the local board reports under.</summary>
public sealed class PlayerNameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-name-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The name table never creates the directory, so Delete then throws
    /// DirectoryNotFoundException, an IOException, which is swallowed like a file still in use.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Outer spaces are trimmed before the checks: "  Ann Lee  " passes, while two spaces inside a
    /// name are refused. Sixteen letters are kept and seventeen are too long. A refused name comes
    /// back as null with its message.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann", "")]
    [InlineData("  Ann Lee  ", "Ann Lee", "")]
    [InlineData("Zoë O'Neil-2", "Zoë O'Neil-2", "")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop", "")]
    [InlineData("abcdefghijklmnopq", null, PlayerNameRules.TooLongMessage)]
    [InlineData("", null, PlayerNameRules.EmptyMessage)]
    [InlineData("   ", null, PlayerNameRules.EmptyMessage)]
    [InlineData("Ann; DROP", null, PlayerNameRules.BadCharacterMessage)]
    [InlineData("Ann\tLee", null, PlayerNameRules.BadCharacterMessage)]
    [InlineData("名前", null, PlayerNameRules.BadCharacterMessage)] // the font has no such letters
    [InlineData("Ann  Lee", null, PlayerNameRules.DoubleSpaceMessage)]
    public void Names_are_checked(string typed, string? kept, string problem)
    {
        Assert.Equal(kept, PlayerNameRules.Check(typed, out var why));
        Assert.Equal(problem, why);
    }

    [Fact]
    public void The_stored_name_wins_over_the_settings_one_and_signs_the_player_in_at_once()
    {
        Directory.CreateDirectory(_dir);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
        using var none = new SqliteLeaderboard(store, "", () => new DateTime(2026, 3, 10));
        Assert.False(none.IsSignedIn);
        // The board already exists here, so it must look the name up when asked rather than keep
        // the one from its construction.
        store.SetString(GamePreferences.PLAYER_NAME, "Bea");
        Assert.True(none.IsSignedIn);
        Assert.Equal("Bea", none.PlayerName);

        using var board = new SqliteLeaderboard(store, "FromFile", () => new DateTime(2026, 3, 10));
        Assert.Equal("Bea", board.PlayerName);
        var ok = false;
        // The callback has to run before ReportScore returns, since ok is asserted on the next
        // line.
        board.ReportScore(42, "b", r => ok = r);
        Assert.True(ok);
        Assert.Equal(("Bea", 42), (board.Top("b", 1)[0].Player, board.Top("b", 1)[0].Score));

        store.SetString(GamePreferences.PLAYER_NAME, ""); // none entered: the settings' name
        Assert.Equal("FromFile", board.PlayerName);
    }
}
