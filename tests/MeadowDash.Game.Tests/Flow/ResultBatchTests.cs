/*
 * Checks that the results of a dash or a level are written between one batch begin and one batch
 * end, and that reports to a leaderboard wait for that end. Each test builds a RunFixture, sets
 * the lives and earlier dashes, swaps in the store to observe through PlayerPrefs.Use, and then
 * calls the UI controller as the end of a run would. BatchRecordingStore turns writes and batch
 * boundaries into one ordered event list, and RecordingOnline notes its position in that list when
 * asked to send. PlayerPrefs is static, so the order of set-up and swap matters.
 */
using System.Diagnostics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The end of a dash and a level completion each reach the store as one batch.</summary>
public sealed class ResultBatchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-batch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // PlayerPrefs is static and may still point at a store the test has closed; a fresh one in
        // memory keeps later tests off it.
        PlayerPrefs.Use(new InMemoryPreferenceStore());
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The Life value picks the dash that is ending: 3 is the first, 2 the second and 1 the third.
    /// The third also writes the best total, and writes Life and the dash keys again.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "First Dash", "First Coin", "Life" })]
    [InlineData(2, new[] { "Second Dash", "Second Coin", "Life" })]
    [InlineData(1, new[] { "Third Dash", "Third Coin", "Best Meter", "Life", "Life", "First Dash", "Second Dash", "Third Dash" })]
    public void Every_write_of_a_dash_result_falls_in_one_batch(int life, string[] written)
    {
        using var f = new RunFixture();
        PlayerPrefs.SetInt("Life", life);
        GamePreferences.FirstDash = 57;
        GamePreferences.SecondDash = 120;
        // Four units of x make one metre, so x = 132 is a dash of 33.
        f.PutHorseAt(33 * 4f);
        f.Frames(1);
        PlayerHit.instance!.TempCoin = 4;
        // Wrapped only after the set-up, so the writes above do not appear among the events.
        var store = new BatchRecordingStore(f.Store);
        PlayerPrefs.Use(store);

        f.Ui.Gameover();

        // Compares the whole list, so a write outside the batch, a second batch or a changed order
        // fails.
        Assert.Equal(["begin", .. written.Select(k => "set " + k), "end"], store.Events);
    }

    [Fact]
    public void A_level_completion_is_one_batch()
    {
        using var f = new RunFixture("Level3");
        // The loaded level equals the unlock level set below, and completing it from that state
        // writes the unlock key.
        new GameObject("LevelManager").AddComponent<LevelManager>().LoadedLevelNumber = 3;
        GamePreferences.UnlockLevel = 3;
        f.Frames(1);
        var store = new BatchRecordingStore(f.Store);
        PlayerPrefs.Use(store);
        f.Ui.LevelComplete();
        Assert.Equal(["begin", "set Unlock level", "end"], store.Events);
    }

    [Fact]
    public void The_best_total_reaches_the_local_board_in_the_same_file_once_the_results_are_committed()
    {
        var db = Path.Combine(_dir, "progress.db");
        Directory.CreateDirectory(_dir);
        using var store = SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch);
        using var board = new SqliteLeaderboard(store, "Ann", () => new DateTime(2026, 3, 10, 9, 30, 0));
        using var f = new RunFixture(leaderboard: board);
        PlayerPrefs.Use(store);
        using var log = MeadowDash.Engine.Debug.Capture();
        PlayerPrefs.SetInt("Life", 1);
        GamePreferences.FirstDash = 57;
        GamePreferences.SecondDash = 120;
        f.PutHorseAt(33 * 4f);
        f.Frames(1);

        // The time limit below would expose a report that stalls on the shared connection instead
        // of following the commit.
        var watch = Stopwatch.StartNew();
        f.Ui.Gameover();
        watch.Stop();

        // the board shares the store's connection: its report waits for the results to commit
        Assert.Empty(log.Errors);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"the dash's end took {watch.Elapsed.TotalSeconds:0.0} s");
        // The total is 57 + 120 + 33 = 210, and the date text comes from the clock given to the
        // board.
        Assert.Equal([("Ann", 210, "2026-03-10 09:30:00")], board.Top(f.Services.Settings.Meter_leaderboardId, 5));
        Assert.Equal(210, store.GetInt("Best Meter", 0));
        Assert.Equal(3, store.GetInt("Life", 0));
    }

    [Fact]
    public void Online_the_third_dash_puts_its_run_in_the_outbox_in_the_results_batch_and_sends_it_once_committed()
    {
        var online = new RecordingOnline();
        using var f = new RunFixture(online: online);
        f.Board.IsSignedIn = true;
        PlayerPrefs.SetInt("Life", 1);
        GamePreferences.FirstDash = 57;
        GamePreferences.SecondDash = 120;
        f.PutHorseAt(33 * 4f);
        f.Frames(1);
        var store = new BatchRecordingStore(f.Store);
        PlayerPrefs.Use(store);
        // Must be set before Gameover, because SendOutbox reads the event count of this store.
        online.Store = store;

        f.Ui.Gameover();

        // With "end" at index e, a send straight after it sees e + 1 events, which is the value
        // expected in SentAt.
        var end = store.Events.IndexOf("end");
        Assert.Equal(0, store.Events.IndexOf("begin"));
        Assert.InRange(store.Events.IndexOf("set " + OnlineOutbox.OutboxKey), 1, end - 1);
        Assert.InRange(store.Events.IndexOf("set Best Meter"), 1, end - 1);
        Assert.Equal([end + 1], online.SentAt); // sent once, after the commit
        var entry = Assert.Single(OnlineOutbox.Read());
        Assert.Equal(("endless", 210), (entry.Board, entry.ClaimedTotal));

        // the next run below the best is not sent
        PlayerPrefs.SetInt("Life", 1);
        f.Ui.Gameover();
        Assert.Single(online.SentAt);
    }

    /// <summary>An online board that records when it was asked to send (at which store event).</summary>
    private sealed class RecordingOnline : IOnlineBoards
    {
        public BatchRecordingStore? Store { get; set; }
        public List<int> SentAt { get; } = [];
        public string? PlayerId => null;
        public bool Offline => false;
        public int Version => 0;
        /// <summary>
        /// Records -1 while a batch is open, a value no event count can equal, so a send made too
        /// early fails the test.
        /// </summary>
        public void SendOutbox() => SentAt.Add(PlayerPrefs.InBatch ? -1 : Store!.Events.Count);
        public void Read(OnlineTab tab, int count, Action<OnlineBoardPage> done) => done(new OnlineBoardPage([]));
    }

    /// <summary>Writes through to a store and records the batch boundaries and the keys written, in order.</summary>
    private sealed class BatchRecordingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public List<string> Events { get; } = [];

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            // The event is added before the write is passed on, so the list keeps the order of the
            // calls.
            Events.Add("set " + key);
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            Events.Add("set " + key);
            inner.SetString(key, value);
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key)
        {
            Events.Add("delete " + key);
            inner.DeleteKey(key);
        }

        public void DeleteAll()
        {
            Events.Add("delete all");
            inner.DeleteAll();
        }

        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => inner.Snapshot();
        /// <summary>
        /// The boundaries are recorded but not passed to the inner store, which therefore takes
        /// each write as it comes.
        /// </summary>
        public void BeginBatch() => Events.Add("begin");
        public void EndBatch() => Events.Add("end");
        /// <summary>
        /// Leaves the inner store open; it belongs to the fixture.
        /// </summary>
        public void Dispose() { }
    }
}
