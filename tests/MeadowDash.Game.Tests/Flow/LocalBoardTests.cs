using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The local board's rows: one per run that set a best, under the name it was played with.</summary>
public sealed class LocalBoardTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-board-" + Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void The_unchanged_best_reported_again_adds_no_row_and_stays_under_the_name_that_set_it()
    {
        Directory.CreateDirectory(_dir);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
        using var board = new SqliteLeaderboard(store, "", () => new DateTime(2026, 3, 10));
        var results = new List<bool>();
        void Report(int best) => board.ReportScore(best, "meters", results.Add);
        IEnumerable<string> Rows() => board.Top("meters", 10).Select(r => $"{r.Player} {r.Score}");

        store.SetString(GamePreferences.PLAYER_NAME, "Ann");
        Report(210); // Ann's run set the best
        Report(210); // a later run of Ann's below it: the best is reported again
        Assert.Equal(["Ann 210"], Rows());

        store.SetString(GamePreferences.PLAYER_NAME, "Bob");
        Report(210); // Bob's first run stays below Ann's best
        Assert.Equal(["Ann 210"], Rows());
        Report(250); // Bob sets a new best
        Report(250);
        Assert.Equal(["Bob 250", "Ann 210"], Rows());
        Assert.All(results, Assert.True);
        Assert.Equal(5, results.Count);
    }

    [Fact]
    public void Another_board_keeps_its_own_best()
    {
        Directory.CreateDirectory(_dir);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
        using var board = new SqliteLeaderboard(store, "Ann", () => new DateTime(2026, 3, 10));
        board.ReportScore(300, "a", static _ => { });
        board.ReportScore(120, "b", static _ => { });
        Assert.Equal(120, Assert.Single(board.Top("b", 5)).Score);
    }
}
