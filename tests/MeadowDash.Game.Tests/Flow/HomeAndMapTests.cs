using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The real home screen, level map and loading screen from the build list.</summary>
public sealed class HomeAndMapTests : IDisposable
{
    private readonly GameHost _host;
    private readonly InMemoryPreferenceStore _store = new();
    private readonly TestInput _keys = new();
    private readonly RecordingBrowser _browser = new();
    private readonly RecordingClipboard _clipboard = new();

    public HomeAndMapTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        GameStatics.ResetForLaunch();
        GameServices.Browser = _browser;
        GameServices.Clipboard = _clipboard;
        _store.SetInt("Game1", 1);
        _host = new GameHost(new HostOptions { Store = _store, BuildList = GameScenes.BuildList(), Input = _keys, Draw = false });
    }

    public void Dispose() => _host.Dispose();

    private void StartHome(int unlocked = 1, int best = 0)
    {
        _store.SetInt("Unlock level", unlocked);
        _store.SetInt("Best Meter", best);
        _host.Start(HomeScene.Name);
        _host.RunFor(3f); // past the startup cover
    }

    [Fact]
    public void Start_up_texts_and_the_reward_popup_hidden()
    {
        _store.SetInt("Total Coin", 42);
        StartHome();
        var home = HomeManager.instance!;
        Assert.Equal("42", home.txt_totlecoin!.text);
        Assert.Equal("High Score 0", home.txt_highscore!.text);
        Assert.Equal("Level 1", home.txt_level_completed!.text);
        Assert.False(home.Reward_Popup!.activeSelf);
        Assert.False(home.LEVEL_SELECTION!.activeSelf);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void Back_key_closes_the_level_map_first_then_quits()
    {
        using var log = Debug.Capture();
        StartHome();
        HomeManager.instance!.Stage();
        Assert.True(HomeManager.instance.LEVEL_SELECTION!.activeSelf);
        Assert.False(GlobaleValue.isInfinity);
        _keys.Tap(_host, Key.Escape);
        Assert.False(HomeManager.instance.LEVEL_SELECTION.activeSelf);
        Assert.True(_host.IsRunning);
        _keys.Tap(_host, Key.Escape);
        Assert.False(_host.IsRunning);
        Assert.Contains("quite", log.Lines);
    }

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
            Assert.Equal(i < open, b.transform.GetChild(0).gameObject.activeSelf);
            Assert.Equal(i >= open, b.transform.GetChild(2).gameObject.activeSelf);
        }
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
        Assert.Equal("Download MeadowDash from " + GameSettings.Current.ShareUrl, _clipboard.Text);
        Assert.True(home.shareToast!.gameObject.activeSelf);
        home.rate();
        home.privicypolicy();
        Assert.Equal(2, _browser.Opened.Count);
        Assert.Equal("id=com.meadowdash.game&hl=en", _browser.Opened[0].Query.TrimStart('?'));
        Assert.Equal(GameSettings.Current.PrivacyPolicyUrl, _browser.Opened[1].AbsoluteUri);
    }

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
        for (var i = 0; i < 200 && SceneManager.GetActiveScene().name == LoadingScene.Name; i++) _host.Frame(GameHost.FrameLength);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, probe.Seen[^1]); // full in the last frame before the home screen replaced it
        Assert.Equal(0f, probe.Seen[0]);
    }

    private sealed class FillProbe : Component
    {
        public readonly List<float> Seen = [];
        protected internal override void LateUpdate() => Seen.Add(GetComponent<Image>()!.fillAmount);
    }

    private sealed class RecordingBrowser : IBrowser
    {
        public readonly List<Uri> Opened = [];

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    private sealed class RecordingClipboard : IClipboard
    {
        public string? Text;
        public void SetText(string text) => Text = text;
    }
}
