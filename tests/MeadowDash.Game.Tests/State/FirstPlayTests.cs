/*
 * Checks the first-play seeding that runs when the sound controller is added, and what survives a
 * relaunch. A store without Game1 is emptied and given five starting values; a store that has
 * Game1 is left alone. The tests launch a host on a store of their choice, add the controller and
 * compare the store's contents. The relaunch test uses a SQLite file, closed and reopened, to
 * separate what is stored from what lives in static fields.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

public sealed class FirstPlayTests : IDisposable
{
    /// <summary>
    /// Set by each test, since each one prepares its own store first; it stays null if a test fails
    /// before launching.
    /// </summary>
    private GameHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Listed by key, the order in which Snapshot is expected to return them, and not the order in
    /// which the seeding writes them.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] Seeded =
    [
        new("Game1", 1),
        new("Music", 0),
        new("Sound", 0),
        new("Unlock level", 1),
        new("Vibrate", 0),
    ];

    [Fact]
    public void The_first_launch_empties_the_store_then_seeds_it()
    {
        var store = new InMemoryPreferenceStore();
        _host = StateFixture.Launch(store);
        // Written earlier in the same launch, before the sound controller exists.
        store.SetInt("Total Coin", 500);
        store.SetInt("Life", 1);
        store.SetInt("BuySkin2", 1);
        store.SetString("LastDate", "638712345678901234");

        // Adding the controller sets off the seeding, so the four values written above must be
        // gone afterwards.
        StateFixture.AddSoundController();

        Assert.Equal(Seeded, store.Snapshot());
        Assert.Equal(1, GamePreferences.UnlockLevel);
        Assert.Equal(0, GamePreferences.Sound);
        Assert.Equal(0, GamePreferences.Music);
        Assert.Equal(0, GamePreferences.Vibrate);
        // Life is not among the seeded keys; the 3 is the value its property gives for an absent
        // key.
        Assert.Equal(3, GamePreferences.Life);
        Assert.Equal(0, GlobaleValue.TotalCoin);
        // Nothing seeds the loading screen's scene index, so its reader's default applies.
        Assert.False(store.HasKey("Level_Number"));
        Assert.Equal(1, PlayerPrefs.GetInt("Level_Number", 1));
    }

    [Fact]
    public void The_seeding_writes_in_order_with_the_marker_last()
    {
        var store = new OrderRecordingStore();
        _host = StateFixture.Launch(store);
        StateFixture.AddSoundController();
        // The order matters if the launch is cut short: without Game1 the next launch starts over,
        // whereas a marker written early would leave the other values unset for good.
        Assert.Equal(["DeleteAll", "Sound=0", "Music=0", "Vibrate=0", "Unlock level=1", "Game1=1"], store.Calls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(null)] // held as text
    public void A_later_launch_finds_Game1_and_changes_nothing(int? marker)
    {
        var store = new InMemoryPreferenceStore();
        // Only the presence of Game1 counts, so 0, -1 and even text must hold the seeding back.
        if (marker is { } m) store.SetInt("Game1", m);
        else store.SetString("Game1", "yes");
        store.SetInt("Total Coin", 120);
        store.SetInt("Sound", 1);
        store.SetInt("Life", 2);
        var before = store.Snapshot();

        _host = StateFixture.Launch(store);
        var controller = StateFixture.AddSoundController();
        // Called once more by hand, so a repeated call within one launch is covered as well as the
        // one made on adding the controller.
        controller.InitializeGameForFirstPlay();

        Assert.Equal(before, store.Snapshot());
    }

    [Fact]
    public void A_relaunch_keeps_the_store_and_forgets_the_statics()
    {
        // Declared before the stores, so it is disposed after them and the folder is deleted once
        // the database is closed.
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "progress.db");

        using (var store = SqlitePreferenceStore.Open(path, () => DateTimeOffset.UnixEpoch))
        {
            _host = StateFixture.Launch(store);
            StateFixture.AddSoundController();
            store.SetInt("BuySkin2", 1);
            store.SetInt("BuyBg1", 1);
            // The coin total goes to the store, while the selections and flags below it are static
            // fields, each set to something other than its launch value so that a missed reset
            // shows.
            GlobaleValue.TotalCoin = 75;
            GlobaleValue.Sel_skin = 2;
            GlobaleValue.Sel_hair = 1;
            GlobaleValue.Sel_horn = 3;
            GlobaleValue.Sel_part = 1;
            GlobaleValue.Sel_Bg = 1;
            GlobaleValue.isInfinity = false;
            GlobaleValue.vd_id = 2;
            TheGlobals.playingMode = true;
            _host.Dispose();
        }

        // A new store on the same path sees only what reached the file, not anything the first one
        // held in memory.
        using var again = SqlitePreferenceStore.Open(path, () => DateTimeOffset.UnixEpoch);
        _host = StateFixture.Launch(again);
        // Game1 is in the file by now, so adding the controller again must not wipe the purchases
        // and coins.
        StateFixture.AddSoundController();

        Assert.Equal(1, again.GetInt("BuySkin2", 0));
        Assert.Equal(1, again.GetInt("BuyBg1", 0));
        Assert.Equal(75, GlobaleValue.TotalCoin);
        Assert.Equal(1, GamePreferences.UnlockLevel);
        Assert.Equal([0, 0, 0, 0, 0], new[] { GlobaleValue.Sel_skin, GlobaleValue.Sel_hair, GlobaleValue.Sel_horn, GlobaleValue.Sel_part, GlobaleValue.Sel_Bg });
        Assert.True(GlobaleValue.isInfinity);
        Assert.Equal(1, GlobaleValue.vd_id);
        Assert.False(TheGlobals.playingMode);
    }

    /// <summary>Records the writes in the order they reach the store.</summary>
    private sealed class OrderRecordingStore : IPreferenceStore
    {
        /// <summary>
        /// Holds the data. Reads go to it unrecorded, so Calls lists nothing but writes and
        /// deletions.
        /// </summary>
        private readonly InMemoryPreferenceStore _inner = new();
        public List<string> Calls { get; } = [];
        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);
        public bool HasKey(string key) => _inner.HasKey(key);
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _inner.Snapshot();
        public void Dispose() { }

        public void SetInt(string key, int value)
        {
            Calls.Add($"{key}={value}");
            _inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            // Text is recorded in quotes, so storing "1" as a string cannot pass for storing the
            // number 1.
            Calls.Add($"{key}=\"{value}\"");
            _inner.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            Calls.Add("DeleteKey " + key);
            _inner.DeleteKey(key);
        }

        public void DeleteAll()
        {
            Calls.Add("DeleteAll");
            _inner.DeleteAll();
        }
    }

    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// The system picks a unique folder name, so tests running side by side do not share a
        /// database.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("meadowdash-state-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
