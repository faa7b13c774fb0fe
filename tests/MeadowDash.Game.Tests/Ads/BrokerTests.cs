/*
 * Runs the rewarded-video broker through request, load, show, payout and reload, with a fake
 * service whose answers the test gives by hand. AdsFixture starts a bare home scene with 35 coins,
 * and the broker is reached through it. Loads are answered by their index in the service's list,
 * so a test can answer them late, out of order, with an error or from another thread. Results are
 * read from the coin balance, the coin text, the captured log and the state of each fake video.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Ads;

/// <summary>The broker's load/show/pay cycle against a service the test completes by hand.</summary>
public sealed class BrokerTests : IDisposable
{
    private readonly FakeAdService _service = new();
    private readonly AdsFixture _f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own service,
    /// host and broker. The service field is initialised before this runs.
    /// </summary>
    public BrokerTests() => _f = new AdsFixture(_service, startCoins: 35);

    public void Dispose() => _f.Dispose();

    private ADMANAGERADX Broker => _f.Broker;

    /// <summary>Requests a video and completes the load: the broker then holds it.</summary>
    private FakeAd Loaded()
    {
        Broker.RequestRewardAd();
        // Answers the newest load, since a test may have started others before. The fill is
        // handled at once on this thread, so the broker holds the video without a frame being run.
        var ad = _service.Fill(_service.Loads.Count - 1);
        Assert.Same(ad, Broker._rewardedAd);
        return ad;
    }

    [Fact]
    public void The_first_broker_is_kept_across_loads_initialises_the_service_and_requests_nothing_at_start()
    {
        var first = Broker;
        Assert.Equal(1, _service.Initializations);
        Assert.Empty(_service.Loads);
        Assert.Null(first._rewardedAd);
        Assert.Equal("", first.rewardVideoName);

        SceneManager.LoadScene("Home"); // builds a second broker
        _f.Frames(2);
        Assert.Same(first, ADMANAGERADX.instance);
        Assert.True(first.IsAlive());
        // The first broker outlives its scene and the reloaded scene adds its own, so two exist.
        // The instance must still be the first one, or the video and pending name it holds would
        // be lost to callers.
        Assert.Equal(2, GameObject.FindObjectsOfType<ADMANAGERADX>().Count);
        Assert.Equal(2, _service.Initializations); // each broker initialises
        Assert.Empty(_service.Loads);

        SceneManager.LoadScene("Other");
        _f.Frames(2);
        Assert.Same(first, ADMANAGERADX.instance);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void A_request_names_the_configured_unit_with_an_empty_request_and_logs_it()
    {
        Broker.RequestRewardAd();
        var load = Assert.Single(_service.Loads);
        // The unit is checked against the settings and then against the literal, so a changed
        // setting shows up here as well.
        Assert.Equal(_f.Services.Settings.Rewarded_adUnitId, load.AdUnitId);
        Assert.Equal("meadowdash-rewarded-1", load.AdUnitId);
        Assert.NotNull(load.Request);
        Assert.Equal(["Loading the rewarded ad."], _f.Log.Lines);
        Assert.Null(Broker._rewardedAd);
    }

    [Fact]
    public void Show_with_nothing_loaded_shows_and_pays_nothing_keeps_the_name_tells_the_player_and_asks_for_a_video()
    {
        var notice = NoticeOnScreen();
        Broker.ShowRewardVideo("ShopMenuCoin");
        // Extra frames give a late payout or a second load the chance to show itself.
        _f.Frames(3);
        Assert.Equal("ShopMenuCoin", Broker.rewardVideoName);
        Assert.Equal(35, GlobaleValue.TotalCoin);
        Assert.True(notice.gameObject.activeSelf);
        Assert.Equal(ADMANAGERADX.NoVideoText, notice.label!.text);
        Assert.Single(_service.Loads); // the next try finds one
        Assert.Equal(["No rewarded video ready for ShopMenuCoin", "Loading the rewarded ad."], _f.Log.Lines);

        // a second try while that load is under way tells the player again and asks for nothing more
        notice.gameObject.SetActive(false);
        Broker.ShowRewardVideo("ShopMenuCoin");
        Assert.True(notice.gameObject.activeSelf);
        Assert.Single(_service.Loads);

        // a held video that cannot be shown now is the same: replaced by a fresh one
        var ad = _service.Fill(0);
        // A video can be held and still not be showable. The broker must then destroy it and start
        // load number two, not keep offering it.
        ad.Ready = false;
        notice.gameObject.SetActive(false);
        Broker.ShowRewardVideo("SpinAgain");
        Assert.Equal(0, ad.Shows);
        Assert.Equal("SpinAgain", Broker.rewardVideoName);
        Assert.True(notice.gameObject.activeSelf);
        Assert.True(ad.Destroyed);
        Assert.Equal(2, _service.Loads.Count);
    }

    [Fact]
    public void Preparing_asks_for_a_video_only_when_none_is_held_or_on_its_way()
    {
        Broker.PrepareRewardAd();
        Assert.Single(_service.Loads);
        Broker.PrepareRewardAd(); // on its way
        Assert.Single(_service.Loads);
        var ad = _service.Fill(0);
        Broker.PrepareRewardAd(); // held: kept, not dropped
        Assert.Single(_service.Loads);
        Assert.False(ad.Destroyed);
        Assert.Same(ad, Broker._rewardedAd);

        // This drops the held video and starts the load with index 1, which is then failed. A
        // failed load no longer counts as on its way, so the next call starts a third.
        Broker.RequestRewardAd();
        _service.Fail(1, new AdError(3, "No fill."));
        Broker.PrepareRewardAd(); // the last load failed: try again
        Assert.Equal(3, _service.Loads.Count);
    }

    /// <summary>A notice for the broker to show, as the video overlay's canvas holds one in the game.</summary>
    private Toast NoticeOnScreen()
    {
        var canvas = UiFactory.CreateCanvas("Notice Canvas", 1000);
        var toast = canvas.CreateUi("NoVideoToast", UiAnchor.Top).gameObject.AddComponent<Toast>();
        toast.label = toast.CreateText("NoVideoToastText", UiAnchor.Stretch, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            "", 30f, Color.white);
        // Starts hidden, so that an active notice later proves that the broker showed it.
        toast.gameObject.SetActive(false);
        Broker.noVideoToast = toast;
        return toast;
    }

    [Fact]
    public void Two_quick_requests_destroy_the_first_video_and_a_show_before_the_second_load_completes_does_nothing()
    {
        var first = Loaded();
        // The held video is destroyed as soon as the new request is made, not when its answer
        // comes, so there is a gap with nothing to show.
        Broker.RequestRewardAd();
        Assert.True(first.Destroyed);
        Assert.Null(Broker._rewardedAd);

        Broker.ShowRewardVideo("ShopMenuCoin");
        Assert.Equal(0, first.Shows);
        Assert.Equal(35, GlobaleValue.TotalCoin);

        // Index 1 is still the newest load because the show in the gap started none: one was
        // already on its way.
        var second = _service.Fill(1);
        Assert.Same(second, Broker._rewardedAd);
        Broker.ShowRewardVideo("ShopMenuCoin");
        Assert.Equal(1, second.Shows);
    }

    [Fact]
    public void A_load_answered_after_a_newer_request_is_dropped_and_only_the_newer_video_is_held()
    {
        Broker.RequestRewardAd();
        Broker.RequestRewardAd();
        // The older load is answered first. Its video must be destroyed rather than held, since
        // the broker waits only for the newest request.
        var stale = _service.Fill(0);
        Assert.True(stale.Destroyed);
        Assert.Null(Broker._rewardedAd);
        Broker.ShowRewardVideo("ShopMenuCoin");
        Assert.Equal(0, stale.Shows);

        var fresh = _service.Fill(1);
        Assert.Same(fresh, Broker._rewardedAd);
        Assert.False(fresh.Destroyed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("shopmenucoin")]
    [InlineData("ShopMenuCoin ")]
    [InlineData("Coins")]
    [InlineData("win2xreward")]
    public void A_name_not_in_the_table_pays_nothing_and_is_cleared(string name)
    {
        // Names must match exactly: the cases include wrong letter case and a trailing space. The
        // video is still shown, and the name is looked up only when the reward is earned; it is
        // cleared even though nothing is paid.
        var ad = Loaded();
        Broker.ShowRewardVideo(name);
        Assert.Equal(1, ad.Shows);
        ad.Earn();
        Assert.Equal(35, GlobaleValue.TotalCoin);
        Assert.Equal("35", _f.Home.txt_totlecoin!.text);
        Assert.Equal("", Broker.rewardVideoName);
    }

    [Fact]
    public void ShopMenuCoin_pays_exactly_20_per_video_and_writes_the_new_balance_into_the_home_coin_text()
    {
        Assert.Equal("35", _f.CoinText);
        for (var i = 1; i <= 2; i++)
        {
            var ad = Loaded();
            // Goes through the home screen's own handler, which sets the reward name. Two rounds
            // take the balance from 35 to 55 to 75, so the amount is added each time and the name
            // is set anew.
            _f.Home.GetCoin_50_videoad();
            Assert.Equal("ShopMenuCoin", Broker.rewardVideoName);
            ad.Earn();
            Assert.Equal(35 + 20 * i, GlobaleValue.TotalCoin);
            Assert.Equal(IntText.Of(35 + 20 * i), _f.CoinText);
            Assert.Equal("", Broker.rewardVideoName);
        }
    }

    [Fact]
    public void ShopMenuCoin_without_a_home_screen_still_pays_the_balance()
    {
        var ad = Loaded();
        Broker.ShowRewardVideo("ShopMenuCoin");
        // Leaving the scene removes the home screen while the broker lives on with its pending
        // reward. The payout must then skip the coin text without throwing, which the exception
        // count confirms.
        SceneManager.LoadScene("Other");
        _f.Frames(2);
        Assert.False(HomeManager.instance.IsAlive());
        ad.Earn();
        Assert.Equal(55, GlobaleValue.TotalCoin);
        Assert.Equal(0, _f.Host.ExceptionCount);
    }

    [Fact]
    public void The_reward_is_paid_when_earned_and_closing_afterwards_only_reloads()
    {
        var ad = Loaded();
        Broker.ShowRewardVideo("ShopMenuCoin");
        ad.Opened();
        Assert.Equal(35, GlobaleValue.TotalCoin);
        ad.Earn();
        Assert.Equal(55, GlobaleValue.TotalCoin);
        // Earning alone starts no load; the next video is requested when this one closes. Closing
        // must not pay a second time either.
        Assert.Single(_service.Loads);

        ad.Closed();
        Assert.Equal(55, GlobaleValue.TotalCoin);
        Assert.Equal(2, _service.Loads.Count);
        Assert.True(ad.Destroyed);
        Assert.Null(Broker._rewardedAd);
    }

    [Fact]
    public void Closing_before_the_reward_pays_nothing_keeps_the_name_and_loads_the_next_video()
    {
        var ad = Loaded();
        Broker.ShowRewardVideo("ShopMenuCoin");
        ad.Opened();
        ad.Closed();
        Assert.Equal(35, GlobaleValue.TotalCoin);
        // The name is cleared by the payout, not by closing, so without a reward it stays until
        // the next show replaces it.
        Assert.Equal("ShopMenuCoin", Broker.rewardVideoName);
        Assert.Equal(2, _service.Loads.Count);
        var next = _service.Fill(1);
        Assert.Same(next, Broker._rewardedAd);
    }

    [Theory]
    [InlineData(3, "No fill.", "Rewarded ad failed to load an ad with error : Code: 3, Message: No fill.")]
    [InlineData(0, null, "Rewarded ad failed to load an ad with error : ")]
    public void A_failed_load_logs_the_error_line_holds_nothing_and_does_not_retry(int code, string? message, string line)
    {
        Broker.RequestRewardAd();
        // Drops the line written by the request, so that the error must be the only entry left.
        _f.Log.Clear();
        _service.Fail(0, message is null ? null : new AdError(code, message));
        // Three seconds of frames would reveal a delayed retry. With a null error the log line
        // simply ends after the colon.
        _f.Seconds(3f);

        var error = Assert.Single(_f.Log.Entries);
        Assert.Equal((LogLevel.Error, line), error);
        Assert.Null(Broker._rewardedAd);
        Assert.Single(_service.Loads);

        // only a caller starts the next load: here the player's next try at an offer
        Broker.ShowRewardVideo("ShopMenuCoin");
        Assert.Equal(35, GlobaleValue.TotalCoin);
        Assert.Equal(2, _service.Loads.Count);
    }

    [Theory]
    [InlineData("fake-response", "Rewarded ad loaded with response : { ResponseId: fake-response, Source: fake, Latency: 12 ms }")]
    [InlineData(null, "Rewarded ad loaded with response : ")]
    public void A_completed_load_logs_its_response(string? response, string line)
    {
        Broker.RequestRewardAd();
        // The response is optional: with null the line keeps its prefix and ends there, and
        // nothing throws.
        _service.Fill(0, response);
        Assert.Equal(["Loading the rewarded ad.", line], _f.Log.Lines);
    }

    [Fact]
    public void The_events_of_a_held_video_write_their_exact_lines()
    {
        // The video is never shown here, so its event handlers must have been attached when the
        // load completed.
        var ad = Loaded();
        _f.Log.Clear();
        ad.Paid(1500, "USD");
        // The largest long shows that the amount is written in full as a whole number, with no
        // rounding or overflow.
        ad.Paid(long.MaxValue, "EUR");
        ad.Impression();
        ad.Clicked();
        ad.Opened();
        ad.Closed();
        Assert.Equal(
        [
            (LogLevel.Info, "Rewarded ad paid 1500 USD."),
            (LogLevel.Info, "Rewarded ad paid 9223372036854775807 EUR."),
            (LogLevel.Info, "Rewarded ad recorded an impression."),
            (LogLevel.Info, "Rewarded ad was clicked."),
            (LogLevel.Info, "Rewarded ad full screen content opened."),
            (LogLevel.Info, "Rewarded ad full screen content closed."),
            (LogLevel.Info, "Loading the rewarded ad."),
        ], _f.Log.Entries);
    }

    [Fact]
    public void A_video_that_fails_to_open_logs_the_error_pays_nothing_and_loads_the_next()
    {
        var ad = Loaded();
        Broker.ShowRewardVideo("ShopMenuCoin");
        _f.Log.Clear();
        // Failing to open ends the video just as closing does: the next load starts at once, but
        // the reward is not paid.
        ad.FailedToOpen(new AdError(4, "No video player is available."));
        Assert.Equal(
        [
            (LogLevel.Error, "Rewarded ad failed to open full screen content with error : Code: 4, Message: No video player is available."),
            (LogLevel.Info, "Loading the rewarded ad."),
        ], _f.Log.Entries);
        Assert.Equal(35, GlobaleValue.TotalCoin);
        Assert.Equal(2, _service.Loads.Count);
    }

    [Fact]
    public void Callbacks_from_the_service_thread_run_on_the_main_thread_at_the_next_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        Broker.RequestRewardAd();
        var ad = _service.FillFromWorker(0);
        Assert.Null(Broker._rewardedAd); // not yet: handed to the main thread
        _f.Frames(1);
        Assert.Same(ad, Broker._rewardedAd);

        Broker.ShowRewardVideo("ShopMenuCoin");
        using var sink = new ThreadLog();
        // Three events are raised off the main thread in the order a real viewing gives. Until a
        // frame runs, neither the balance nor the log may change.
        ad.RaiseFromWorker(a => a.Opened());
        ad.EarnFromWorker();
        ad.RaiseFromWorker(a => a.Closed());
        Assert.Equal(35, GlobaleValue.TotalCoin);
        Assert.Empty(sink.Lines);
        // Frames waits for promised callbacks before it runs the frame, so one frame is enough for
        // all three, and they keep their order.
        _f.Frames(1);

        Assert.Equal(55, GlobaleValue.TotalCoin);
        Assert.Equal("55", _f.CoinText);
        Assert.Equal(
            ["Rewarded ad full screen content opened.", "Rewarded ad full screen content closed.", "Loading the rewarded ad."],
            sink.Lines.Select(l => l.Message));
        Assert.All(sink.Lines, l => Assert.Equal(main, l.ThreadId));
        Assert.Equal(2, _service.Loads.Count);
    }

    [Fact]
    public void The_payout_writes_the_balance_on_the_main_thread_when_the_reward_arrives_from_another_thread()
    {
        // Ends the class's own host before a second one starts with the recording store. Dispose
        // runs again after the test, so the fixture has to bear being disposed twice.
        _f.Dispose();
        var store = new ThreadRecordingStore();
        using var f = new AdsFixture(_service, store: store, startCoins: 5);
        var main = Environment.CurrentManagedThreadId;
        f.Broker.RequestRewardAd();
        // The service is shared with the first fixture, so the load is found by the current count
        // and not by a fixed index.
        var ad = _service.FillFromWorker(_service.Loads.Count - 1);
        f.Frames(1);
        f.Broker.ShowRewardVideo("ShopMenuCoin");
        // Forgets what was written during startup, such as the starting coins, so that only the
        // payout's write is counted.
        store.Writes.Clear();
        ad.EarnFromWorker();
        f.Frames(1);

        // One reward makes exactly one write, on the main thread, and takes the balance from 5 to
        // 25.
        var write = Assert.Single(store.Writes);
        Assert.Equal((GlobaleValue.TOTAL_COIN, main), write);
        Assert.Equal(25, GlobaleValue.TotalCoin);
    }

    /// <summary>Log lines with the thread that wrote them.</summary>
    private sealed class ThreadLog : ILogSink, IDisposable
    {
        /// <summary>
        /// Registers itself at once, so it hears only lines written after it is made. It must be
        /// disposed, or it stays among the sinks after the test.
        /// </summary>
        public ThreadLog() => Debug.AddSink(this);

        public List<(string Message, int ThreadId)> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            // Lines may arrive from several threads and List is not made for concurrent adds,
            // hence the lock.
            lock (Lines) Lines.Add((message, Environment.CurrentManagedThreadId));
        }

        public void Dispose() => Debug.RemoveSink(this);
    }
}
