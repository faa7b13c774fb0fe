/*
 * Checks the rules a typed name must pass and how the local leaderboard settles on the name it
 * reports under. The first theory calls the rule check directly; the other tests open a SQLite
 * store in a temporary folder and put one or two boards on it. A board has two sources, the name
 * in the store and the one handed to its constructor, and the tests vary both to see which serves,
 * what is logged and which rows are listed. The using declarations close boards and store before
 * Dispose removes the folder.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>What a player name may be, and which name the local board reports under.</summary>
public sealed class PlayerNameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-name-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The name-check cases never create the folder. Delete then throws
            // DirectoryNotFoundException, which is an IOException and so is swallowed below.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The length limit sits between the two alphabet cases: 16 letters are kept, 17 are refused.
    /// Outer spaces are trimmed before the name is kept, so a name of spaces alone counts as empty.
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
        // A refused name comes back as null with the reason in the out value; a kept one leaves
        // that reason empty.
        Assert.Equal(kept, PlayerNameRules.Check(typed, out var why));
        Assert.Equal(problem, why);
    }

    public static TheoryData<string> BadNames() =>
    [
        "Ann\0", "Ann\nLee", "<b>Ann</b>", "Ann\u001b[31m", "  ", new string('A', 2_000_000),
    ];

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_name_outside_the_rules_from_the_settings_is_no_name_with_one_warning(string bad)
    {
        Directory.CreateDirectory(_dir);
        using var log = MeadowDash.Engine.Debug.Capture();
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
        using var board = new SqliteLeaderboard(store, bad, () => new DateTime(2026, 3, 10));
        // IsSignedIn is read a hundred times so that a warning logged on each read would break the
        // single-line check below.
        for (var i = 0; i < 100; i++) Assert.False(board.IsSignedIn);
        Assert.Equal("", board.PlayerName);
        // Starts as true, so the false asserted below can only have come from the callback.
        var reported = true;
        board.ReportScore(42, "b", r => reported = r);
        Assert.False(reported);
        Assert.Empty(board.Top("b", 5));
        Assert.Single(log.Lines, l => l.Contains("PlayerName in settings.json", StringComparison.Ordinal));
        // One of the bad names is two million letters long; the limit fails if a log line quotes
        // it whole.
        Assert.DoesNotContain(log.Lines, l => l.Length > 200);
    }

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_stored_name_outside_the_rules_reads_as_none_and_the_settings_name_serves(string bad)
    {
        Directory.CreateDirectory(_dir);
        using var log = MeadowDash.Engine.Debug.Capture();
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
        using var board = new SqliteLeaderboard(store, "FromFile", () => new DateTime(2026, 3, 10));
        // Stored after the board was built, so the board has to look at the store when the name is
        // read, not just at construction.
        store.SetString(GamePreferences.PLAYER_NAME, bad);
        for (var i = 0; i < 100; i++) Assert.Equal("FromFile", board.PlayerName);
        board.ReportScore(42, "b", static _ => { });
        Assert.Equal("FromFile", Assert.Single(board.Top("b", 5)).Player);
        Assert.Single(log.Lines, l => l.Contains("PlayerName in the saved progress", StringComparison.Ordinal));

        using var unnamed = new SqliteLeaderboard(store, "", () => new DateTime(2026, 3, 10));
        Assert.False(unnamed.IsSignedIn);
    }

    [Fact]
    public void The_board_leaves_out_rows_whose_name_breaks_the_rules()
    {
        Directory.CreateDirectory(_dir);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
        using var board = new SqliteLeaderboard(store, "Ann", () => new DateTime(2026, 3, 10));
        board.ReportScore(100, "b", static _ => { });
        // Writes the rows with plain SQL, past ReportScore. Their scores, 300 and 200, beat Ann's
        // 100, so they would head the list if the board did not leave them out.
        using (var cmd = store.Connection!.CreateCommand())
        {
            // The first name holds a line feed, char(10); the second is the letter A repeated 5000
            // times.
            cmd.CommandText = "INSERT INTO leaderboard(board, player, score, reported_at) VALUES ('b', 'x' || char(10) || 'y', 300, ''), " +
                "('b', printf('%.*c', 5000, 'A'), 200, '')";
            cmd.ExecuteNonQuery();
        }
        Assert.Equal(["Ann"], board.Top("b", 5).Select(r => r.Player));
    }

    [Fact]
    public void The_stored_name_wins_over_the_settings_one_and_signs_the_player_in_at_once()
    {
        Directory.CreateDirectory(_dir);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
        using var none = new SqliteLeaderboard(store, "", () => new DateTime(2026, 3, 10));
        Assert.False(none.IsSignedIn);
        // The board already exists here and is not rebuilt; the next read must find the new name.
        store.SetString(GamePreferences.PLAYER_NAME, "Bea");
        Assert.True(none.IsSignedIn);
        Assert.Equal("Bea", none.PlayerName);

        using var board = new SqliteLeaderboard(store, "FromFile", () => new DateTime(2026, 3, 10));
        Assert.Equal("Bea", board.PlayerName);
        var ok = false;
        board.ReportScore(42, "b", r => ok = r);
        Assert.True(ok);
        Assert.Equal(("Bea", 42), (board.Top("b", 1)[0].Player, board.Top("b", 1)[0].Score));

        store.SetString(GamePreferences.PLAYER_NAME, ""); // none entered: the settings' name
        Assert.Equal("FromFile", board.PlayerName);
    }
}
