/*
 * Drives the rewarded-video offer from the home screen's pop-up through the broker to the
 * full-screen video, and checks what is paid, logged and loaded next. The constructor launches a
 * game whose local service fills requests, with a 2-second video and 10 starting coins, so a
 * completed view ends at 30 coins and an abandoned one at 10. Tests usually call OpenOfferAndLoad,
 * press ShowRewrd_yes, advance time through the fixture, and then read the overlay, the broker and
 * the captured log. The overlay, the broker and the coin total are reached through statics, so one
 * launch is disposed before another starts.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Ads;

/// <summary>The home screen, the broker, the local video service and its full-screen video together.</summary>
public sealed class VideoOverlayTests : IDisposable
{
    private const double VideoSeconds = 2.0;
    /// <summary>
    /// Not readonly because the no-fill test disposes this launch and stores a second one here;
    /// Dispose then releases whichever launch is current.
    /// </summary>
    private AdsFixture _f;

    public VideoOverlayTests() => _f = Launch(fillRate: 1.0);

    public void Dispose() => _f.Dispose();

    private static AdsFixture Launch(double fillRate) =>
        new(new LocalRewardedAdService(fillRate, VideoSeconds, seed: 7, TimeSpan.FromMilliseconds(40)), realHome: true, startCoins: 10);

    /// <summary>
    /// Looked up afresh at each use, so a test that relaunches the game does not hold on to an old
    /// overlay.
    /// </summary>
    private RewardedVideoOverlay Overlay => RewardedVideoOverlay.instance!;
    private GameObject AdVideo => Overlay.root!;

    /// <summary>Past the startup cover, the reward pop-up opened and its video loaded.</summary>
    private void OpenOfferAndLoad()
    {
        _f.Seconds(2.6f);
        _f.Click("CLoseBg_Daily_Popup"); // a fresh launch opens the daily bonus over home
        _f.Click("Show_Get50Coin_reward_poup");
        Assert.True(_f.Home.Reward_Popup!.activeSelf);
        Assert.Equal("Watch the Rewarded Video\n you can Get 20 Coins..", _f.Home.txt_vd_popup!.text);
        Assert.Equal(2, GlobaleValue.vd_id);
        // The offer's load has to be finished here: pressing yes with no video held shows a notice
        // instead, as the no-fill test does.
        Assert.IsType<LocalRewardedAd>(_f.Broker._rewardedAd);
    }

    [Fact]
    public void Watching_to_the_end_pays_20_coins_when_the_video_plays_out_and_closing_loads_the_next()
    {
        OpenOfferAndLoad();
        Assert.Contains(_f.Log.Lines, l => l.StartsWith("Rewarded ad loaded with response : { ResponseId: local-1, Source: local video service, Latency: ", StringComparison.Ordinal));
        _f.Log.Clear();

        _f.Click("ShowRewrd_yes");
        Assert.False(_f.Home.Reward_Popup!.activeSelf);
        Assert.True(AdVideo.activeInHierarchy);
        Assert.Equal(
            ["Rewarded ad full screen content opened.", "Rewarded ad recorded an impression.", "Rewarded ad paid 1500 USD."],
            _f.Log.Lines);

        // shown for two frames so far; just short of the end nothing is paid
        _f.Seconds((float)VideoSeconds - 0.1f);
        // 1.9 s and the opening frames leave less than 0.1 s to run, and the countdown rounds up,
        // so it still reads 1 rather than 0.
        Assert.Equal("Reward in 1 s", Overlay.countdown!.text);
        Assert.Equal("1", Overlay.seconds!.text);
        Assert.Equal(10, GlobaleValue.TotalCoin);

        // The last 0.1 s carries the play time past 2.0 s, which pays 20 on top of the 10 starting
        // coins without any press.
        _f.Seconds(0.1f);
        Assert.Equal(30, GlobaleValue.TotalCoin);
        Assert.Equal("30", _f.CoinText);
        Assert.True(AdVideo.activeInHierarchy); // paid before it closes
        Assert.Equal(RewardedVideoOverlay.EarnedText, Overlay.countdown.text);
        Assert.Equal(1f, Overlay.progress!.fillAmount);

        _f.Log.Clear();
        _f.Click("CloseAd");
        Assert.False(AdVideo.activeInHierarchy);
        // Just the first two lines are compared, since their order is the point: closing is
        // reported before the next load starts, and the load's result may add lines after them.
        Assert.Equal(["Rewarded ad full screen content closed.", "Loading the rewarded ad."], _f.Log.Lines.Take(2));
        _f.Frames(1);
        Assert.Equal(30, GlobaleValue.TotalCoin);
        Assert.IsType<LocalRewardedAd>(_f.Broker._rewardedAd);
        Assert.True(_f.Broker._rewardedAd!.CanShowAd());
        Assert.Equal(0, _f.Host.ExceptionCount);
    }

    [Fact]
    public void Closing_early_pays_nothing_and_loads_the_next_video()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        var shown = _f.Broker._rewardedAd;
        _f.Seconds(1f);
        Assert.Equal("Reward in 1 s", Overlay.countdown!.text);
        _f.Click("CloseAd");
        // Waiting a full video length after the close would expose a reward timer that kept
        // running.
        _f.Seconds((float)VideoSeconds);

        Assert.False(AdVideo.activeInHierarchy);
        Assert.Equal(10, GlobaleValue.TotalCoin);
        Assert.Equal("10", _f.CoinText);
        // The reward name stays set because nothing was paid; the countdown test relies on it
        // turning empty when the reward is granted.
        Assert.Equal("ShopMenuCoin", _f.Broker.rewardVideoName);
        Assert.NotSame(shown, _f.Broker._rewardedAd);
        Assert.True(_f.Broker._rewardedAd!.CanShowAd());
        // The log was not cleared, so the count covers one load for the offer and one after the
        // close.
        Assert.Equal(2, _f.Log.Lines.Count(l => l == "Loading the rewarded ad."));
    }

    [Fact]
    public void The_video_plays_on_while_the_game_is_paused()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        // Scaled time now stands still, so the video can reach its end only if it runs on unscaled
        // time.
        Time.timeScale = 0f;
        _f.Seconds((float)VideoSeconds + 0.1f);
        Assert.Equal(30, GlobaleValue.TotalCoin);
    }

    [Fact]
    public void The_back_key_closes_the_video_without_reaching_the_home_screen_and_quits_again_once_it_is_gone()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        _f.Seconds(0.5f);
        _f.Tap(Key.Escape);
        Assert.False(AdVideo.activeInHierarchy);
        Assert.True(_f.Host.IsRunning);
        Assert.DoesNotContain("quite", _f.Log.Lines);
        Assert.Contains("Rewarded ad full screen content closed.", _f.Log.Lines);
        Assert.Equal(10, GlobaleValue.TotalCoin);
        // The filter keeps input from the game while the video is up; left in place after closing,
        // it would go on swallowing keys.
        Assert.Null(_f.Host.InputFilter);

        _f.Frames(1);
        _f.Tap(Key.Escape); // no video now: the home screen's back key asks, and again quits
        Assert.True(HomeManager.instance!.quitQuestion!.activeInHierarchy);
        _f.Frames(1);
        _f.Tap(Key.Escape);
        Assert.Contains("quite", _f.Log.Lines);
        Assert.False(_f.Host.IsRunning);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.Count, true)] // the pad's A
    [InlineData(Key.Enter, false)]
    public void Enter_Space_and_A_press_the_focused_close_button_once_the_video_has_been_up_a_moment(Key key, bool earned)
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        // Press and release get a frame each, because input changes are seen when a frame runs;
        // without the frame between them the press could go unnoticed.
        void Press()
        {
            if (key == Key.Count) _f.Keys.PadPress(GamepadButton.South);
            else _f.Keys.Press(key);
            _f.Frames(1);
            if (key == Key.Count) _f.Keys.PadRelease(GamepadButton.South);
            else _f.Keys.Release(key);
            _f.Frames(1);
        }
        Press(); // as it opens: a key mashed into the offer does not skip the video
        Assert.True(AdVideo.activeInHierarchy);
        // The flag picks the moment of the second press: true waits 2.2 s, past the reward, for 30
        // coins; false waits 0.5 s and closes early with 10.
        _f.Seconds(earned ? (float)VideoSeconds + 0.2f : 0.5f);
        Assert.Equal("CloseAd", FocusSystem.For(_f.Host).focused?.name);

        Press();
        Assert.False(AdVideo.activeInHierarchy);
        Assert.Contains("Rewarded ad full screen content closed.", _f.Log.Lines);
        Assert.Equal(earned ? 30 : 10, GlobaleValue.TotalCoin);
        Assert.Null(_f.Host.InputFilter);
    }

    [Fact]
    public void Keys_pressed_during_the_video_do_not_reach_the_game()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        // The press comes right after opening, too early for the focused close button to answer,
        // so the video stays up while the game sees neither the key going down nor coming up.
        _f.Keys.Press(Key.Space);
        _f.Frames(1);
        Assert.False(Input.GetKeyDown(Key.Space));
        _f.Keys.Release(Key.Space);
        _f.Frames(1);
        Assert.False(Input.GetKeyUp(Key.Space));
        Assert.True(AdVideo.activeInHierarchy);

        _f.Seconds((float)VideoSeconds);
        _f.Click("CloseAd");
        _f.Keys.Press(Key.P); // a key no home control answers (Space would press the focused button)
        _f.Frames(1);
        Assert.True(Input.GetKeyDown(Key.P)); // given back once it is closed
    }

    [Fact]
    public void A_click_on_the_video_counts_as_an_ad_click()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        _f.Log.Clear();
        _f.Click("Video");
        Assert.Equal(["Rewarded ad was clicked."], _f.Log.Lines);
        Assert.True(AdVideo.activeInHierarchy);
    }

    [Fact]
    public void The_close_button_says_skip_before_the_reward_and_close_after_and_the_countdown_is_no_button()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        _f.Log.Clear();
        var label = Overlay.closeLabel!;
        Assert.Equal("Skip (no reward)", label.text);
        // A few frames at most have played, so slightly less than 2 s remain and round up to 2.
        Assert.Equal("2", Overlay.seconds!.text);
        Assert.False(Overlay.earnedMark!.activeInHierarchy);

        _f.ClickAtCentreOf("Timer"); // a real press on the countdown ring: nothing at all
        Assert.Empty(_f.Log.Lines);
        Assert.True(AdVideo.activeInHierarchy);

        _f.Seconds((float)VideoSeconds);
        Assert.Equal(30, GlobaleValue.TotalCoin);
        Assert.Equal("Close", label.text);
        Assert.Equal("", Overlay.seconds.text);
        Assert.True(Overlay.earnedMark.activeInHierarchy); // a tick, not a word that looks like a button
        Assert.DoesNotContain(AdVideo.GetComponentsInChildren<Text>(), t => t.gameObject.activeInHierarchy && t.text == "OK");

        _f.Log.Clear();
        _f.ClickAtCentreOf("Timer");
        Assert.Empty(_f.Log.Lines);
        Assert.True(AdVideo.activeInHierarchy);
        _f.ClickAtCentreOf("Video"); // the film itself is the ad
        Assert.Equal(["Rewarded ad was clicked."], _f.Log.Lines);
        _f.ClickAtCentreOf("CloseAd");
        Assert.False(AdVideo.activeInHierarchy);
        Assert.Equal(30, GlobaleValue.TotalCoin);
    }

    [Fact]
    public void The_countdown_counts_whole_seconds_down_and_the_ring_empties()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        var texts = new List<string>();
        var lastRing = 2f;
        // The empty reward name ends the loop when the reward is paid. The 130-frame cap stops a
        // video that never pays from hanging the test, which then fails because the last text
        // would be a repeated countdown.
        for (var i = 0; i < 130 && _f.Broker.rewardVideoName != ""; i++)
        {
            var t = Overlay.countdown!.text;
            if (texts.Count == 0 || texts[^1] != t) texts.Add(t);
            Assert.True(Overlay.ring!.fillAmount <= lastRing);
            lastRing = Overlay.ring.fillAmount;
            _f.Frames(1);
        }
        // The paying frame ends the loop before its text is read, so the earned text is added
        // here.
        texts.Add(Overlay.countdown!.text);
        Assert.Equal(["Reward in 2 s", "Reward in 1 s", RewardedVideoOverlay.EarnedText], texts);
    }

    [Fact]
    public void A_held_video_survives_a_scene_load_and_plays_in_the_next_scene()
    {
        OpenOfferAndLoad();
        var held = _f.Broker._rewardedAd;
        SceneManager.LoadScene("Other");
        // The load happens at the end of the first frame, so the second is the new scene's first.
        _f.Frames(2);
        Assert.Same(held, ADMANAGERADX.instance!._rewardedAd);

        ADMANAGERADX.instance.ShowRewardVideo("ShopMenuCoin");
        Assert.True(AdVideo.activeInHierarchy);
        _f.Seconds((float)VideoSeconds + 0.1f);
        Assert.Equal(30, GlobaleValue.TotalCoin);
        Assert.Equal(0, _f.Host.ExceptionCount);
    }

    [Fact]
    public void With_no_fill_the_load_fails_with_its_line_and_accepting_shows_no_video_but_says_so_and_asks_again()
    {
        _f.Dispose();
        _f = Launch(fillRate: 0.0);
        _f.Seconds(2.6f);
        _f.Click("CLoseBg_Daily_Popup");
        _f.Log.Clear();
        _f.Click("Show_Get50Coin_reward_poup");
        _f.Seconds(3f);
        Assert.Equal(
        [
            (LogLevel.Info, "Loading the rewarded ad."),
            (LogLevel.Error, "Rewarded ad failed to load an ad with error : Code: 3, Message: No fill."),
        ], _f.Log.Entries);
        var notice = Overlay.noVideoToast!;
        Assert.False(notice.gameObject.activeSelf);

        _f.Click("ShowRewrd_yes");
        Assert.False(_f.Home.Reward_Popup!.activeSelf);
        Assert.False(AdVideo.activeInHierarchy);
        Assert.True(notice.gameObject.activeInHierarchy);
        Assert.Equal(ADMANAGERADX.NoVideoText, notice.label!.text);
        Assert.Equal(10, GlobaleValue.TotalCoin);
        // Skipping two passes over the first load's entries checked above, leaving what accepting
        // the offer wrote: no video ready, then a new request that fails too.
        Assert.Equal(
        [
            (LogLevel.Info, "No rewarded video ready for ShopMenuCoin"),
            (LogLevel.Info, "Loading the rewarded ad."),
            (LogLevel.Error, "Rewarded ad failed to load an ad with error : Code: 3, Message: No fill."),
        ], _f.Log.Entries.Skip(2));

        _f.Seconds(3f); // the notice goes by itself
        Assert.False(notice.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_video_player_the_show_fails_with_its_line_and_the_next_video_is_loaded()
    {
        OpenOfferAndLoad();
        ((LocalRewardedAdService)_f.Services.Videos!).Presenter = null;
        // The video was already loaded when its player was taken away, so the failure comes at
        // showing, not at loading.
        _f.Log.Clear();
        _f.Click("ShowRewrd_yes");
        Assert.Equal(
        [
            (LogLevel.Error, "Rewarded ad failed to open full screen content with error : Code: 4, Message: No video player is available."),
            (LogLevel.Info, "Loading the rewarded ad."),
        ], _f.Log.Entries.Take(2));
        Assert.Equal(10, GlobaleValue.TotalCoin);
    }

    [Fact]
    public void A_playing_video_allocates_nothing_per_frame()
    {
        OpenOfferAndLoad();
        _f.Click("ShowRewrd_yes");
        // Ten frames let the one-time work of opening finish before the allocation count is read.
        _f.Frames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(50); // crosses a whole-second change of the countdown
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(AdVideo.activeInHierarchy);
        Assert.Equal(0, allocated);
    }
}
