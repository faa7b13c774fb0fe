using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The real home screen, level map and loading screen from the build list.</summary>
public sealed class HomeAndMapTests : IDisposable
{
    /// <summary>
    /// Not readonly, because two tests dispose this host and put one with other settings in its
    /// place. Dispose then releases whichever host is current.
    /// </summary>
    private GameHost _host;
    /// <summary>
    /// The store, keys, browser and clipboard outlive a replaced host: Launch hands the same
    /// instances to the next one.
    /// </summary>
    private readonly InMemoryPreferenceStore _store = new();
    private readonly TestInput _keys = new();
    private readonly RecordingBrowser _browser = new();
    private readonly RecordingClipboard _clipboard = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host, store and recorders. Content root and art are process-wide and are set before the
    /// launch. Addresses can be used here although it is declared below, since static fields are
    /// initialised before the constructor runs.
    /// </summary>
    public HomeAndMapTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        _host = Launch(Addresses);
    }

    /// <summary>Settings with every address of the home screen set.</summary>
    private static readonly GameSettings Addresses = new()
    {
        ShareUrl = "https://meadowdash.test/download",
        StoreAppDetailsUrl = "https://store.test/apps/details",
        PrivacyPolicyUrl = "https://meadowdash.test/privacy",
    };

    private GameHost Launch(GameSettings settings) => TestLaunch.NewHost(_store,
        new GameServices { Browser = _browser, Clipboard = _clipboard, Settings = settings },
        GameScenes.BuildList(), _keys, firstPlayDone: true);

    /// <summary>
    /// Read back from the running host, so after a relaunch it gives the new host's settings and
    /// not Addresses.
    /// </summary>
    private GameSettings Settings => GameServices.Of(_host).Settings;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes both figures on every call, so a value a test stored under these two keys beforehand
    /// is lost; pass it as an argument instead. Other keys, such as the coin total, are left alone
    /// and have to be set before the call.
    /// </summary>
    private void StartHome(int unlocked = 1, int best = 0)
    {
        _store.SetInt("Unlock level", unlocked);
        _store.SetInt("Best Meter", best);
        _host.Start(HomeScene.Name);
        _host.RunFor(3f); // past the startup cover
    }

    /// <summary>
    /// The first row is a player with no progress, where the level shown is 1 and not 0. The second
    /// uses three different numbers, so a figure that lands in the wrong label fails the test.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "High Score 0", "Level 1", "0")]
    [InlineData(137, 4, 42, "High Score 137", "Level 4", "42")]
    public void Start_up_writes_the_stored_figures_and_hides_the_reward_popup(int best, int unlocked, int coins, string high,
        string level, string balance)
    {
        _store.SetInt("Total Coin", coins);
        // StartHome takes the level first and the best second, the reverse of this test's
        // parameters. Both are int, so a swap would compile.
        StartHome(unlocked, best);
        var home = HomeManager.instance!;
        Assert.Equal(balance, home.txt_totlecoin!.text);
        Assert.Equal(high, home.txt_highscore!.text);
        Assert.Equal(level, home.txt_level_completed!.text);
        Assert.False(home.Reward_Popup!.activeSelf);
        Assert.False(home.LEVEL_SELECTION!.activeSelf);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void Back_key_closes_the_level_map_first_then_quits()
    {
        using var log = Debug.Capture();
        StartHome();
        // The daily bonus lies over the home screen and would take the first Escape itself.
        CloseDailyBonus();
        HomeManager.instance!.Stage();
        Assert.True(HomeManager.instance.LEVEL_SELECTION!.activeSelf);
        // Opening the map leaves the endless flag off, whereas PlayGame turns it on.
        Assert.False(GlobaleValue.isInfinity);
        _keys.Tap(_host, Key.Escape);
        Assert.False(HomeManager.instance.LEVEL_SELECTION.activeSelf);
        Assert.True(_host.IsRunning);
        _keys.Tap(_host, Key.Escape);
        Assert.True(HomeManager.instance.quitQuestion!.activeInHierarchy); // asked first
        Assert.True(_host.IsRunning);
        _keys.Tap(_host, Key.Escape);
        Assert.False(_host.IsRunning);
        // The line logged on quitting, spelled as the game writes it. Other tests check for its
        // absence to show that no quit was asked for.
        Assert.Contains("quite", log.Lines);
    }

    [Fact]
    public void The_back_key_answers_in_the_frame_it_goes_down_and_holding_or_letting_go_does_nothing_more()
    {
        using var log = Debug.Capture();
        StartHome();
        CloseDailyBonus();
        var question = HomeManager.instance!.quitQuestion!;
        // Press and a single frame instead of Tap, so the result is seen before the key is
        // released.
        _keys.Press(Key.Escape);
        _host.Frame(GameHost.FrameLength);
        Assert.True(question.activeInHierarchy); // asked at once, the key still down
        // A full second of holding spans many frames. If the held key counted as a new press, the
        // second frame would already answer the question and quit.
        _host.RunFor(1f);
        _keys.Release(Key.Escape);
        _host.RunFor(0.2f);
        Assert.True(question.activeInHierarchy); // the press that asked is not the answer
        Assert.True(_host.IsRunning);
        _keys.Press(Key.Escape);
        _host.Frame(GameHost.FrameLength);
        Assert.False(_host.IsRunning); // Escape again quits as it goes down
        Assert.Contains("quite", log.Lines);
    }

    [Fact]
    public void The_level_map_is_the_settings_menu_s_level_panel_and_its_back_button_closes_it_through_the_menu()
    {
        StartHome();
        CloseDailyBonus();
        var home = HomeManager.instance!;
        var menu = home.Canvas_Setting!.GetComponent<MenuController>()!;
        // Home and menu must share one panel object; with two, closing the map through the menu
        // would leave the one the back key looks at open.
        Assert.Same(home.LEVEL_SELECTION, menu.levelPanel);
        menu.PlayStageGame();
        Assert.True(home.LEVEL_SELECTION!.activeInHierarchy);
        var back = GameObject.Find("LevelBack")!.GetComponent<Button>()!;
        back.onClick.Invoke();
        Assert.False(home.LEVEL_SELECTION.activeInHierarchy);
        Assert.Contains(back, home.backButtons); // the back key still presses it
    }

    [Fact]
    public void Back_key_closes_pop_ups_from_the_top_down_and_quits_only_when_none_is_open()
    {
        using var log = Debug.Capture();
        // The daily bonus stays open here, as it is one of the four layers under test.
        StartHome();
        var home = HomeManager.instance!;
        var daily = GameObject.Find("Bg_Daily_Popup")!;
        Assert.True(daily.activeInHierarchy); // a fresh install opens the daily bonus over home
        home.Stage();
        home.OpenObject(home.Canvas_Setting!);
        home.Show_Get50Coin_reward_poup();

        // in the order they are drawn, top first (the settings, opened after the map, lie under it)
        GameObject[] order = [home.Reward_Popup!, daily, home.LEVEL_SELECTION!, home.Canvas_Setting!];
        Assert.True(order.All(o => o.activeInHierarchy));
        for (var i = 0; i < order.Length; i++)
        {
            _keys.Tap(_host, Key.Escape);
            Assert.True(_host.IsRunning);
            // After tap i the panels 0 to i are closed and the rest still open. With i = 1 the
            // reward pop-up and the daily bonus are gone, while the map and the settings remain.
            for (var k = 0; k < order.Length; k++) Assert.Equal(k > i, order[k].activeInHierarchy);
        }
        Assert.DoesNotContain("quite", log.Lines);
        _keys.Tap(_host, Key.Escape);
        Assert.True(home.quitQuestion!.activeInHierarchy);
        Assert.True(_host.IsRunning);
        _keys.Tap(_host, Key.Escape);
        Assert.False(_host.IsRunning);
        Assert.Contains("quite", log.Lines);
    }

    [Fact]
    public void Back_key_on_the_wheel_takes_the_topmost_of_its_screens_and_waits_while_the_wheel_spins()
    {
        using var log = Debug.Capture();
        StartHome();
        CloseDailyBonus();
        var wheel = Spinner.Instance!;
        wheel.TurnOnSpinner();
        wheel.FreeButtonLandscape!.onClick.Invoke();
        _host.RunFor(1f);
        Assert.False(wheel.CloseButton!.interactable);
        _keys.Tap(_host, Key.Escape); // the close button is locked while it spins: nothing, and no quit
        Assert.True(wheel.SpinnerHolder!.activeInHierarchy);
        Assert.True(_host.IsRunning);

        var before = GlobaleValue.TotalCoin;
        _host.RunFor(5f);
        Assert.True(wheel.winpop!.activeInHierarchy);
        var paid = GlobaleValue.TotalCoin; // the win is paid as the wheel stops
        Assert.True(paid > before);
        _keys.Tap(_host, Key.Escape); // the win pop-up: closes as "Collect" does
        Assert.False(wheel.winpop.activeInHierarchy);
        Assert.True(wheel.TimerPop!.activeInHierarchy);
        // Dismissing the pop-up must not pay the win a second time, so the total still equals the
        // one read before the tap.
        Assert.Equal(paid, GlobaleValue.TotalCoin);

        wheel.OpenRewradPopup_spin_again(); // the spin-again offer over the cool-down pop-up
        _keys.Tap(_host, Key.Escape);
        Assert.False(HomeManager.instance!.Reward_Popup!.activeInHierarchy);
        Assert.True(wheel.TimerPop.activeInHierarchy);
        _keys.Tap(_host, Key.Escape);
        Assert.False(wheel.SpinnerHolder.activeInHierarchy);
        Assert.True(_host.IsRunning);
        Assert.DoesNotContain("quite", log.Lines);
        _keys.Tap(_host, Key.Escape);
        Assert.True(_host.IsRunning); // the quit question
        _keys.Tap(_host, Key.Escape);
        Assert.False(_host.IsRunning);
    }

    /// <summary>
    /// Presses the real close button and runs a frame so the closing takes effect. The search may
    /// return several objects of that name, and the last one is used. Tests call this when the open
    /// pop-up would catch Escape or get in the way of what they check.
    /// </summary>
    private void CloseDailyBonus()
    {
        var close = _host.FindAllByName("CLoseBg_Daily_Popup");
        Assert.NotEmpty(close);
        close[^1].GetComponent<Button>()!.onClick.Invoke();
        _host.RunFrames(1);
    }

    /// <summary>
    /// With 3 unlocked, indices 0 to 2 are open and 3 to 9 locked. An unlocked level of 25 exceeds
    /// the ten buttons, so all ten are open and nothing is indexed past the end.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(25, 10)]
    public void The_map_unlocks_buttons_up_to_the_unlocked_level(int unlocked, int open)
    {
        using var log = Debug.Capture();
        StartHome(unlocked);
        var buttons = LevelManager.instance!.LevelButtons;
        Assert.Equal(10, buttons.Length);
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i]!;
            Assert.Equal(i < open, b.interactable);
            // Children are found by position: child 0 shows on an open button, child 2 on a locked
            // one. Reordering a button's children breaks this check.
            Assert.Equal(i < open, b.transform.GetChild(0).gameObject.activeSelf);
            Assert.Equal(i >= open, b.transform.GetChild(2).gameObject.activeSelf);
        }
        // The log carries the stored level as it is, so the last row expects 25 here and not 10.
        Assert.Contains("LEVEL--->" + unlocked, log.Lines);
    }

    [Fact]
    public void A_level_click_remembers_the_level_and_opens_its_scene_and_the_map_survives()
    {
        StartHome(3);
        var map = LevelManager.instance!;
        HomeManager.instance!.Stage();
        GameObject.Find("OnLevelClick2")!.GetComponent<LevelClickController>()!.OnLevelClick(2);
        _host.RunFrames(2);
        Assert.Equal("Level2", SceneManager.GetActiveScene().name);
        // The same map object has to outlive the change of scene, because it carries the chosen
        // level number and scene name into the level.
        Assert.Same(map, LevelManager.instance);
        Assert.Equal(2, map.LoadedLevelNumber);
        Assert.Equal("Level2", map.LoadedScene);
    }

    [Fact]
    public void Play_opens_endless_mode()
    {
        StartHome();
        HomeManager.instance!.PlayGame();
        _host.RunFrames(2);
        Assert.True(GlobaleValue.isInfinity);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Share_copies_the_text_rate_and_privacy_open_web_addresses()
    {
        StartHome();
        var home = HomeManager.instance!;
        home.share();
        Assert.Equal("Download MeadowDash from " + Settings.ShareUrl, _clipboard.Text);
        Assert.True(home.shareToast!.gameObject.activeSelf);
        Assert.Equal(HomeManager.ShareText, home.shareToast.label!.text);
        home.rate();
        home.privicypolicy();
        // Sharing only fills the clipboard, so the two addresses come from rate and privacy, in
        // that order.
        Assert.Equal(2, _browser.Opened.Count);
        // The setting holds just the store page's path; the app id and language are added by the
        // game as the query.
        Assert.Equal("id=com.meadowdash.game&hl=en", _browser.Opened[0].Query.TrimStart('?'));
        Assert.Equal(Settings.PrivacyPolicyUrl, _browser.Opened[1].AbsoluteUri);
    }

    [Fact]
    public void The_share_message_covers_none_of_the_home_buttons()
    {
        StartHome();
        CloseDailyBonus();
        var home = HomeManager.instance!;
        home.share();
        _host.RunFrames(1);
        // Resolve gives a rectangle and a transform. Applying the transform puts message and
        // buttons into the same space, so they can be compared.
        UiLayout.Resolve(home.shareToast!.transform, out var r, out var m);
        var toast = m.Apply(r);
        var buttons = home.gameObject.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy).ToList();
        // These two checks keep the loop from passing on an empty or wrong list of buttons.
        Assert.Contains(buttons, b => b.name == "Stage");
        Assert.Contains(buttons, b => b.name == "share");
        foreach (var b in buttons)
        {
            UiLayout.Resolve(b.transform, out var br, out var bm);
            var rect = bm.Apply(br);
            // Two rectangles are apart when one lies wholly to one side of the other. Touching
            // edges count as apart: a message from x = 100 with width 50 and a button at x = 150
            // pass.
            var apart = rect.x >= toast.x + toast.width || toast.x >= rect.x + rect.width ||
                rect.y >= toast.y + toast.height || toast.y >= rect.y + rect.height;
            Assert.True(apart, $"the share message covers '{b.name}'");
        }
    }

    [Theory]
    [InlineData("rate", false)]
    [InlineData("privicypolicy", false)]
    [InlineData("rate", true)]
    [InlineData("privicypolicy", true)]
    public void When_no_browser_opens_the_page_the_player_is_told_and_gets_the_address(string button, bool later)
    {
        StartHome();
        CloseDailyBonus();
        var home = HomeManager.instance!;
        // Covers both ways an opener can fail: at once, inside the call, or after it seemed to
        // start.
        _browser.Fails = !later;
        _browser.FailsLater = later;
        // Capturing starts after the home screen is up, so the single error expected below comes
        // from the button press.
        using var log = Debug.Capture();
        (button == "rate" ? (Action)home.rate : home.privicypolicy)();
        var asked = Assert.Single(_browser.Opened);
        if (later)
        {
            // While the opener still seems to work, the player must not be told that it failed.
            Assert.False(home.shareToast!.gameObject.activeSelf);
            _browser.GiveUp();
        }
        Assert.True(home.shareToast!.gameObject.activeSelf);
        Assert.Equal(HomeManager.NoBrowserText, home.shareToast.label!.text);
        Assert.Equal(asked.AbsoluteUri, _clipboard.Text);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Without_addresses_the_three_buttons_are_hidden_and_their_actions_open_and_copy_nothing()
    {
        // Settings are handed over when a host is created, so testing others takes a new launch.
        _host.Dispose();
        _host = Launch(new GameSettings());
        StartHome();
        var home = HomeManager.instance!;
        // Find may return nothing for a hidden object, and the fallback to false counts that as
        // hidden too.
        foreach (var name in (string[])["share", "rate", "privicypolicy"])
            Assert.False(GameObject.Find(name)?.activeSelf ?? false, name + " is shown without its address");
        // The actions are called directly, past the hidden buttons, so the methods themselves have
        // to cope with a missing address.
        home.share();
        home.rate();
        home.privicypolicy();
        Assert.Empty(_browser.Opened);
        Assert.Null(_clipboard.Text);
        Assert.False(home.shareToast!.gameObject.activeSelf);
    }

    [Fact]
    public void A_page_address_that_is_not_a_web_address_is_refused_and_the_player_is_told()
    {
        _host.Dispose();
        _host = Launch(new GameSettings { PrivacyPolicyUrl = "file:///etc/passwd" });
        StartHome();
        var home = HomeManager.instance!;
        home.privicypolicy();
        Assert.Empty(_browser.Opened);
        Assert.Equal(HomeManager.BadLinkText, home.shareToast!.label!.text);
        Assert.True(home.shareToast.gameObject.activeSelf);
        // Unlike the case where no browser opens, a refused address is not put on the clipboard
        // for the player.
        Assert.Null(_clipboard.Text);
    }

    /// <summary>
    /// The rows cover three other schemes, text that is no address at all, and https without a
    /// host.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("not an address")]
    [InlineData("https://")]
    public void Addresses_other_than_http_and_https_are_refused_with_an_error(string address)
    {
        using var log = Debug.Capture();
        Assert.False(ExternalLinks.Open(address));
        Assert.Empty(_browser.Opened);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_reward_popup_offers_twenty_coins_and_accepting_asks_for_that_video()
    {
        StartHome();
        var home = HomeManager.instance!;
        home.Show_Get50Coin_reward_poup();
        Assert.True(home.Reward_Popup!.activeSelf);
        Assert.Equal("Watch the Rewarded Video\n you can Get 20 Coins..", home.txt_vd_popup!.text);
        // The id is already set when the offer opens, before the player accepts.
        Assert.Equal(2, GlobaleValue.vd_id);
        home.ShowRewrd_yes();
        Assert.False(home.Reward_Popup.activeSelf);
        Assert.Equal("ShopMenuCoin", ADMANAGERADX.instance!.rewardVideoName);
    }

    [Fact]
    public void The_loading_screen_opens_index_one_and_shows_full_at_ninety_percent()
    {
        _host.Start(LoadingScene.Name);
        var bar = GameObject.Find("progressBar")!.GetComponent<Image>()!;
        var probe = bar.gameObject.AddComponent<FillProbe>();
        // The limit of 200 frames makes a load that never finishes fail on the next assertion
        // instead of hanging the run.
        for (var i = 0; i < 200 && SceneManager.GetActiveScene().name == LoadingScene.Name; i++) _host.Frame(GameHost.FrameLength);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, probe.Seen[^1]); // full in the last frame before the home screen replaced it
        Assert.Equal(0f, probe.Seen[0]);
    }

    /// <summary>
    /// Sits on the progress bar and notes its fill once per LateUpdate. It goes away with the
    /// loading scene, so its last entry belongs to that scene's last frame; the list stays readable
    /// afterwards.
    /// </summary>
    private sealed class FillProbe : Component
    {
        public readonly List<float> Seen = [];
        protected internal override void LateUpdate() => Seen.Add(GetComponent<Image>()!.fillAmount);
    }

    private sealed class RecordingBrowser : IBrowser
    {
        public readonly List<Uri> Opened = [];
        public bool Fails;
        public bool FailsLater;
        private Action? _giveUp;

        /// <summary>
        /// Records the address before reporting failure, so tests can see what was asked for even
        /// when nothing opened.
        /// </summary>
        public bool Open(Uri address)
        {
            Opened.Add(address);
            return !Fails;
        }

        /// <summary>As a system opener does: fails at once, or starts and gives up later (<see cref="GiveUp"/>).</summary>
        public void Open(Uri address, Action couldNotOpen)
        {
            // Goes through the other overload, so each request is recorded once. Fails wins over
            // FailsLater; with neither set, the callback is dropped.
            if (!Open(address)) couldNotOpen();
            else if (FailsLater) _giveUp = couldNotOpen;
        }

        /// <summary>
        /// Does nothing when no callback is waiting. The callback is not cleared, so a second call
        /// would report the failure again.
        /// </summary>
        public void GiveUp() => _giveUp?.Invoke();
    }

    private sealed class RecordingClipboard : IClipboard
    {
        /// <summary>
        /// Stays null until the first copy, which is how tests tell that nothing was copied;
        /// afterwards it holds the latest text.
        /// </summary>
        public string? Text;
        public void SetText(string text) => Text = text;
    }
}
