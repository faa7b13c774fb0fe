/*
 * Plays the game headless against a store that can be told to refuse writes, and checks the banner
 * this brings up. The constructor sets the content root, registers the art and resets the statics,
 * then builds one host around one RefusingStore. Each test starts a scene, makes the store refuse,
 * and runs at least one frame so that the banner can pick up the new health. Banners are found by
 * object name, and their Body child is what goes on and off.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The banner that tells the player progress is not being saved, on the home screen and over the end-of-run panels.</summary>
public sealed class SaveProblemBannerTests : IDisposable
{
    private readonly RefusingStore _store = new();
    private readonly GameHost _host;

    public SaveProblemBannerTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        GameStatics.ResetForLaunch();
        // Written while the store still accepts, so it does not count as a pending change.
        _store.SetInt("Game1", 1);
        _host = new GameHost(new HostOptions
        {
            Store = _store,
            BuildList = GameScenes.BuildList(),
            Audio = new RecordingAudioBackend(),
            Draw = false,
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The banner object exists even when nothing is wrong; this child carries the visible state.
    /// Read activeSelf for the banner's own choice, activeInHierarchy when the panel around it must
    /// be showing too.
    /// </summary>
    private GameObject Body(GameObject banner) => banner.transform.Find("Body")!.gameObject;

    /// <summary>
    /// Looks through inactive children as well. Single throws when the name is missing or occurs
    /// twice.
    /// </summary>
    private static string Text(GameObject banner, string name) =>
        banner.GetComponentsInChildren<Text>(true).Single(t => t.name == name).text;

    /// <summary>
    /// Only destroyed objects are left out, so hidden banners count too.
    /// </summary>
    private List<GameObject> Banners() => [.. _host.Objects.Where(o => !o.destroyed && o.name == "SaveProblemBanner")];

    [Fact]
    public void Home_says_what_is_wrong_and_where_until_a_write_goes_through()
    {
        _host.Start(HomeScene.Name);
        // Three seconds outlast the 2.5 s startup cover of the home screen.
        _host.RunFor(3f);
        var banner = Assert.Single(Banners());
        Assert.False(Body(banner).activeSelf);

        _store.Refuse(StoreProblem.DiskFull, "/home/ann/.local/share/MeadowDash/progress.db", "The disk is full");
        PlayerPrefs.SetInt("Total Coin", 5); // the game plays on: the write is kept
        _host.RunFrames(1);
        Assert.True(Body(banner).activeInHierarchy);
        // The store's reason follows the prefix with its first letter made small; the text below
        // opens with the path.
        Assert.Equal("Progress is not being saved: the disk is full", Text(banner, "SaveProblemTitle"));
        Assert.Equal("/home/ann/.local/share/MeadowDash/progress.db. The game keeps trying and saves as soon as it can.",
            Text(banner, "SaveProblemText"));
        Assert.Equal(5, PlayerPrefs.GetInt("Total Coin"));
        Assert.Contains("PlayGame", _host.Objects.Where(o => o.activeInHierarchy).Select(o => o.name)); // nothing taken away

        // the host keeps retrying; once the disk takes the write the banner goes
        _host.RunFor(2.5f);
        Assert.True(Body(banner).activeSelf);
        // Counted while the store still refuses, so a higher count later proves a try made after
        // Accept.
        var tries = _store.Flushes;
        Assert.True(tries >= 1, "retried");
        // Accept alone leaves the health as it was. It turns Ok only when the host's next Flush
        // goes through, hence the further 2.1 s before the banner is checked.
        _store.Accept();
        _host.RunFor(2.1f);
        Assert.True(_store.Flushes > tries);
        Assert.False(Body(banner).activeSelf);
        Assert.Equal(0, _store.PendingChanges);
    }

    [Fact]
    public void The_banner_takes_no_clicks()
    {
        _host.Start(HomeScene.Name);
        _host.RunFor(3f);
        _store.Refuse(StoreProblem.ReadOnlyFolder, "/data", "The data folder is read-only");
        _host.RunFrames(1);
        var banner = Assert.Single(Banners());
        Assert.True(Body(banner).activeInHierarchy);
        // Hidden graphics are checked too, since a single raycast target could take a click meant
        // for a button beneath it.
        Assert.All(banner.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.raycastTarget, g.name));
    }

    [Theory]
    [InlineData(RunScene.Endless, "gameoverpanel")]
    [InlineData("Level1", "gameoverpanel")]
    [InlineData("Level1", "levelPanel")]
    public void The_end_of_a_run_says_so_too(string scene, string panel)
    {
        _host.Start(scene);
        _host.RunFrames(5);
        // Level1 has one banner under each of its two panels, which is why the banner is picked by
        // its parent below.
        Assert.Equal(scene == RunScene.Endless ? 1 : 2, Banners().Count);
        _store.Refuse(StoreProblem.NoPermission, "/data/progress.db", "The file belongs to another user");

        var ui = UIController.instance!;
        var shown = panel == "levelPanel" ? ui.levelPanel! : ui.gameoverpanel!;
        // Switching the panel on directly spares playing a run to its end.
        shown.SetActive(true);
        _host.RunFrames(1);
        var banner = Banners().Single(b => b.transform.parent == shown.transform);
        Assert.True(Body(banner).activeInHierarchy);
        Assert.Equal("Progress is not being saved: the file belongs to another user", Text(banner, "SaveProblemTitle"));
        Assert.StartsWith("/data/progress.db. ", Text(banner, "SaveProblemText"));
    }

    [Fact]
    public void A_steady_frame_with_the_banner_shown_allocates_nothing()
    {
        _host.Start(HomeScene.Name);
        _host.RunFor(3f);
        _store.Refuse(StoreProblem.DiskFull, "/data/progress.db", "The disk is full");
        // These frames absorb the one-time work of showing the banner, so that only steady ones
        // are measured.
        _host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(30); // no retry falls in these frames
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Banners() allocates a list itself, so it must come after the second reading.
        Assert.True(Body(Assert.Single(Banners())).activeSelf);
        Assert.Equal(0, allocated);
    }

    /// <summary>A store in memory whose disk can be told to refuse writes.</summary>
    private sealed class RefusingStore : IPreferenceStore, IStoreHealth
    {
        private readonly InMemoryPreferenceStore _values = new();
        private StoreHealth _health = StoreHealth.Ok;
        private bool _refusing;

        public int Flushes { get; private set; }
        public StoreHealth Health => _health;
        public int PendingChanges { get; private set; }

        /// <summary>
        /// Values set while refusing still reach memory; only Flush fails. The version rises by
        /// one, so a reader can notice the change by comparing numbers.
        /// </summary>
        public void Refuse(StoreProblem problem, string where, string reason)
        {
            _refusing = true;
            _health = new StoreHealth(problem, where, reason, "test", _health.Version + 1);
        }

        public void Accept() => _refusing = false;

        /// <summary>
        /// Counts refused calls too. The first success after a refusal returns the health to Ok
        /// with the next version, say 3 after 2; further successes leave it untouched.
        /// </summary>
        public bool Flush()
        {
            Flushes++;
            if (_refusing) return false;
            PendingChanges = 0;
            if (!_health.IsOk) _health = StoreHealth.Ok with { Version = _health.Version + 1 };
            return true;
        }

        /// <summary>
        /// Counts writes, not keys: setting one key twice while refusing gives 2.
        /// </summary>
        private void Wrote()
        {
            if (_refusing) PendingChanges++;
        }

        public int GetInt(string key, int defaultValue) => _values.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue) => _values.GetString(key, defaultValue);
        public void SetInt(string key, int value) { _values.SetInt(key, value); Wrote(); }
        public void SetString(string key, string value) { _values.SetString(key, value); Wrote(); }
        public bool HasKey(string key) => _values.HasKey(key);
        public void DeleteKey(string key) { _values.DeleteKey(key); Wrote(); }
        public void DeleteAll() { _values.DeleteAll(); Wrote(); }
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _values.Snapshot();
        public void Dispose() { }
    }
}
