/*
 * Plays the continue offer from crash to outcome: video watched, skipped, declined or left to run
 * out. The constructor starts a real dash and lets the horse run; OpenOffer then drops a rock in
 * its way and checks that the offer, its countdown and its video are ready. From there each test
 * steps time with Frames or Seconds and acts through Click, Tap and PadTap. The tests read the
 * scene's static instances, and Dispose puts time scale and window focus back for the next test.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>
/// The continue offer ("Keep running?") of the real "Gameplay" scene, opened by an obstacle in the
/// horse's way, with the local video service and its full-screen video.
/// </summary>
public sealed class ContinueOfferTests : IDisposable
{
    /// <summary>
    /// Shared by the video service and the test that waits for the video's end, so the two stay in
    /// step.
    /// </summary>
    private const double VideoSeconds = 2.0;
    private readonly GameHost _host;
    private readonly TestInput _keys = new();
    private readonly LogCapture _log;

    public ContinueOfferTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        var services = new GameServices
        {
            Videos = new LocalRewardedAdService(1.0, VideoSeconds, seed: 7, TimeSpan.FromMilliseconds(20)),
            Sounds = n => new AudioClip(n, new float[100], 44100), // so the sources play
        };
        // The first play and the help card are marked as done, so the run starts without waiting
        // for the player.
        _host = TestLaunch.NewHost(services: services, scenes: GameScenes.BuildList(), input: _keys, seed: 11, draw: true,
            firstPlayDone: true, helpSeen: true);
        _log = Debug.Capture();
        _host.Start(RunScene.Endless);
        Seconds(1.5f); // on the ground, running
    }

    public void Dispose()
    {
        _log.Dispose();
        // Time scale and focus are static and outlive the host. A test that fails while the focus
        // is away would otherwise leave the next one with a held countdown.
        Time.timeScale = 1f;
        Application.SetFocus(true);
        _host.Dispose();
    }

    private static UIController Ui => UIController.instance!;
    private static PlayerHit Hit => PlayerHit.instance!;
    /// <summary>
    /// Looked up by name on each use, so after a restart it gives the new dash's horse and not the
    /// ended one.
    /// </summary>
    private static GameObject? Horse => GameObject.Find("Horse");
    private static GameObject Offer => Ui.Savegamepopup!;
    private static RewardedVideoOverlay Video => RewardedVideoOverlay.instance!;

    /// <summary>Frames as the headless front end runs them: promised callbacks are waited for first.</summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n && _host.IsRunning; i++)
        {
            Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)), "a promised main-thread callback never came");
            _host.Frame(GameHost.FrameLength);
        }
    }

    /// <summary>
    /// Turns seconds into a number of frames, so the waits do not depend on the time scale or on
    /// the real clock.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Round(s / GameHost.FrameLength));

    /// <summary>
    /// Takes two frames, since the press and the release must each be seen by a frame of their own.
    /// </summary>
    private void Tap(Key k)
    {
        _keys.Press(k);
        Frames(1);
        _keys.Release(k);
        Frames(1);
    }

    private void PadTap(GamepadButton b)
    {
        _keys.PadPress(b);
        Frames(1);
        _keys.PadRelease(b);
        Frames(1);
    }

    private void Click(string name)
    {
        // The list is kept for the release, because the press may already hide the object and a
        // second search would then miss it. When several objects share the name, the last one is
        // pressed.
        var all = _host.FindAllByName(name);
        Assert.True(all.Count > 0, $"no active object named '{name}'");
        _host.Pointer.Press(all[^1]);
        Frames(1);
        _host.Pointer.ReleaseOn(all[^1]);
        Frames(1);
    }

    private string? Focused => FocusSystem.For(_host).focused?.name;

    /// <summary>An obstacle just ahead of the horse: the first one of a dash opens the offer.</summary>
    private void OpenOffer()
    {
        var rock = new GameObject("rock") { layer = 13 };
        rock.transform.position = Horse!.transform.position + new Vector2(0.6f, 0f);
        rock.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        Frames(6);
        // These three checks are the starting point of each test: offer up, countdown running,
        // video loaded. Without a ready video, the tests that expect none to show would prove
        // nothing.
        Assert.True(Offer.activeInHierarchy);
        Assert.True(Hit.timerIsRunning);
        Assert.True(ADMANAGERADX.instance!._rewardedAd?.CanShowAd() ?? false, "the offer's video is ready");
    }

    [Fact]
    public void A_video_taken_with_little_time_left_holds_the_countdown_and_the_dash_goes_on_only_once_it_is_closed()
    {
        OpenOffer();
        Seconds(7.5f);
        var left = Hit.timeRemaining;
        // The countdown lasts about ten seconds, so 7.5 s of waiting leaves around 2.5.
        Assert.InRange(left, 2f, 3f);

        Click("Show_Reward_SAVEGAME");
        Assert.True(Video.IsShowing);
        // That is 3.5 s in all, more than the 3 s that can be left at most, so a countdown that
        // kept running would have ended here.
        Seconds((float)VideoSeconds + 1.5f); // played out, and well past where the countdown would have ended
        Assert.Equal(RewardedVideoOverlay.EarnedText, Video.countdown!.text);
        Assert.InRange(Hit.timeRemaining, left - 0.05f, left);
        Assert.DoesNotContain("Time has run out!", _log.Lines);
        Assert.True(Horse.IsAlive());
        Assert.Equal(3, GamePreferences.Life);
        // the run stands still under the video: the offer is still up, the horse where it stopped
        Assert.True(Offer.activeInHierarchy);
        Assert.False(TheGlobals.playingMode);
        var at = Horse!.transform.position.X;

        Click("CloseAd");
        Assert.False(Offer.activeInHierarchy);
        Assert.True(TheGlobals.playingMode);
        Seconds(0.3f); // (the track's next gap lies a second or so ahead)
        Assert.True(Horse.IsAlive());
        Assert.True(Horse!.transform.position.X > at + 1f, "the horse runs on once the video is closed");
        Assert.Equal(3, GamePreferences.Life);
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("Hit ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_skipped_before_its_end_leaves_the_offer_counting_down_from_where_it_stood()
    {
        OpenOffer();
        Seconds(5f);
        Click("Show_Reward_SAVEGAME");
        // Read after the click, so the frames the click itself took are not counted against the
        // hold.
        var left = Hit.timeRemaining;
        Seconds(1f);
        Click("CloseAd"); // "Skip (no reward)"
        Assert.True(Offer.activeInHierarchy);
        Assert.False(TheGlobals.playingMode);
        Assert.InRange(Hit.timeRemaining, left - 0.1f, left);
        // Half a second more than what is left: the countdown must go on from where it stood and
        // then cost a life, 3 to 2.
        Seconds(left + 0.5f);
        Assert.Contains("Time has run out!", _log.Lines);
        Assert.Equal(2, GamePreferences.Life);
    }

    [Theory]
    [InlineData("ran out")]
    [InlineData("declined")]
    public void A_reward_never_revives_an_ended_dash(string how)
    {
        OpenOffer();
        // Both ways must end the dash: 10.5 s outlasts the countdown, and the button ends it at
        // once. The extra second below gives the dash-over panel time to come up.
        if (how == "ran out") Seconds(10.5f);
        else Click("Nothanks");
        Seconds(1f);
        Assert.True(Ui.gameoverpanel!.activeInHierarchy);
        Assert.False(Horse.IsAlive());

        Ui.Continuegame(); // a payout arriving late
        Frames(2);
        Assert.False(TheGlobals.playingMode);
        Assert.False(Offer.activeInHierarchy);
        Assert.True(Ui.gameoverpanel.activeInHierarchy);
    }

    [Fact]
    public void The_gallop_is_silent_for_the_whole_offer_and_comes_back_with_the_dash()
    {
        var run = SoundController.instance!.run!;
        // The gallop must be heard first, or the silence checked below would prove nothing.
        Assert.True(run.isPlaying && run.outputVolume > 0f); // galloping up to the obstacle
        OpenOffer();
        // Checked frame by frame, because a sound that came back for a moment would slip past a
        // single check at the end.
        for (var i = 0; i < 180; i++)
        {
            Frames(1);
            Assert.False(run.isPlaying && run.outputVolume > 0f, $"the gallop plays {i} frames into the offer");
        }
        Ui.Continuegame();
        Frames(1);
        Assert.True(run.isPlaying && run.outputVolume > 0f);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Count)] // the pad's B
    public void Back_declines_the_offer_as_No_thanks_does(Key key)
    {
        OpenOffer();
        Seconds(0.5f);
        // Key.Count is no key to press; it only marks the case that uses the pad.
        if (key == Key.Count) PadTap(GamepadButton.East);
        else Tap(key);
        Assert.False(Offer.activeInHierarchy);
        Assert.False(Horse.IsAlive());
        Seconds(0.7f);
        Assert.True(Ui.gameoverpanel!.activeInHierarchy);
        Assert.False(Ui.pausePanel!.activeInHierarchy);
        Assert.Equal(2, GamePreferences.Life);
        Assert.DoesNotContain("Time has run out!", _log.Lines);
    }

    [Fact]
    public void Back_let_go_in_the_offers_first_moments_does_nothing()
    {
        // Held through the whole of OpenOffer, so the release below lands in the offer's first
        // moments. The full tap after it comes just as early and must be ignored too.
        _keys.Press(Key.Escape); // held as the horse crashes
        OpenOffer();
        _keys.Release(Key.Escape);
        Frames(1);
        Tap(Key.Escape);
        Assert.True(Offer.activeInHierarchy);
        Assert.False(Ui.pausePanel!.activeInHierarchy);
    }

    [Fact]
    public void Losing_the_window_focus_holds_the_countdown_until_the_focus_returns()
    {
        OpenOffer();
        Seconds(2f);
        Application.SetFocus(false);
        // One frame lets the hold take effect before the time is read. The 12 s that follow would
        // outlast the whole countdown, yet the value must stay exactly equal.
        Frames(1);
        var left = Hit.timeRemaining;
        Seconds(12f);
        Assert.Equal(left, Hit.timeRemaining);
        Assert.True(Offer.activeInHierarchy);
        Assert.DoesNotContain("Time has run out!", _log.Lines);
        Assert.False(Ui.pausePanel!.activeInHierarchy);

        Application.SetFocus(true);
        Seconds(1f);
        // One second of focus costs one second, give or take 0.05, so the time spent away is not
        // made up afterwards.
        Assert.InRange(Hit.timeRemaining, left - 1.05f, left - 0.95f);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Jump_and_boost_keys_never_press_the_offer_and_other_keys_only_after_its_first_moments(Key key)
    {
        // Enter bound to boost: then it is a run key too, and Space is left to the menus
        if (key == Key.Enter)
        {
            // Both results are checked because a refused binding would leave the default keys, and
            // the Enter case would then test the wrong key.
            Assert.True(ControlBindings.Bind(ControlAction.Boost, ControlSlot.Key2, Key.Enter).Done);
            Assert.True(ControlBindings.Bind(ControlAction.Jump, ControlSlot.Key1, Key.W).Done);
        }
        Frames(2);
        OpenOffer();
        // The video button has the focus, so any key taken as a menu press would open the video
        // and be noticed.
        Assert.Equal("Show_Reward_SAVEGAME", Focused);
        for (var i = 0; i < 8; i++) Tap(key); // mashed through the crash and long after
        Seconds(0.5f);
        Tap(key);
        Assert.False(Video.IsShowing);
        Assert.DoesNotContain("Rewarded ad full screen content opened.", _log.Lines);

        var menuKey = key == Key.Enter ? Key.Space : Key.Enter;
        Tap(menuKey);
        Assert.True(Video.IsShowing, "a menu key presses the focused button once the offer has been up a moment");
    }

    [Fact]
    public void A_menu_key_or_pad_A_in_the_offers_first_moments_presses_nothing()
    {
        // No wait follows OpenOffer, so both taps fall in the moments when the offer takes no
        // presses. The same pad button works 0.3 s later.
        OpenOffer();
        Tap(Key.Enter);
        PadTap(GamepadButton.South);
        Assert.False(Video.IsShowing);
        Seconds(0.3f);
        PadTap(GamepadButton.South);
        Assert.True(Video.IsShowing);
    }

    [Fact]
    public void Jump_mashed_into_the_dash_over_panel_does_not_start_the_next_dash()
    {
        OpenOffer();
        Click("Nothanks");
        // Forty taps make eighty frames, so jump is pressed both before the panel shows and while
        // its restart button has the focus.
        for (var i = 0; i < 40; i++) Tap(Key.Space); // the panel comes up 0.6 s in
        Assert.True(Ui.gameoverpanel!.activeInHierarchy);
        Assert.Equal("RestartGame", Focused);
        Assert.Equal(2, GamePreferences.Life);
        Assert.False(Horse.IsAlive()); // still the ended dash: no new horse

        Tap(Key.Enter);
        Frames(2);
        Assert.True(Horse.IsAlive()); // "Next dash"
        Assert.False(Ui.gameoverpanel!.activeInHierarchy);
    }
}
