/*
 * Checks the wheel's wait between free spins, which lives in two places: a countdown that runs
 * with the game's frames, and a start time saved in the store. A test launches the wheel through
 * the fixture, opens it, takes a free spin and lets the wheel stop, which is when the start is
 * saved. Launching again on the same fixture keeps the store and the clock, so it acts as a
 * restart of the game. The clock stands still while frames run, so saved time passes only through
 * Advance.
 */
using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

public sealed class WheelCooldownTests : IDisposable
{
    private readonly WheelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The viewers' text can be read even while they are hidden, as they are when the wheel is
    /// ready.
    /// </summary>
    private string Shown => _f.S.TimeViwer[0].text;

    /// <summary>
    /// The exact reverse of AssertReady on the shared widgets: the timers are shown, and the free
    /// button and its text are hidden.
    /// </summary>
    private void AssertCoolingDown()
    {
        var s = _f.S;
        Assert.True(s.TimerPop!.activeSelf);
        Assert.False(s.FreeButtonLandscape!.gameObject.activeSelf);
        Assert.False(s.mainScreenText!.gameObject.activeSelf);
        Assert.True(s.mainScreenTextTimer!.gameObject.activeSelf);
        Assert.All(s.TimeViwer, t => Assert.True(t.gameObject.activeSelf));
    }

    /// <summary>
    /// Being ready also means that the saved start is gone from the store; if it stayed, the next
    /// launch would read it again.
    /// </summary>
    private void AssertReady()
    {
        var s = _f.S;
        Assert.Equal(0f, s.spinTime);
        Assert.False(_f.Store.HasKey(Spinner.SpinTimeKey));
        Assert.False(s.TimerPop!.activeSelf);
        Assert.True(s.FreeButtonLandscape!.gameObject.activeSelf);
        Assert.True(s.mainScreenText!.gameObject.activeSelf);
        Assert.False(s.mainScreenTextTimer!.gameObject.activeSelf);
        Assert.All(s.TimeViwer, t => Assert.False(t.gameObject.activeSelf));
    }

    /// <summary>
    /// The text is the whole seconds plus one, so an exact number also moves up: 59 reads 00:01:00
    /// and 90060 reads 25:01:01. Hours go on past 24 and are not turned into days.
    /// </summary>
    [Theory]
    [InlineData(3599.5f, "01:00:00")]
    [InlineData(3598.5f, "00:59:59")]
    [InlineData(90060f, "25:01:01")]
    [InlineData(0.4f, "00:00:01")]
    [InlineData(0.5f, "00:00:01")]
    [InlineData(59f, "00:01:00")]
    [InlineData(86399.5f, "24:00:00")]
    [InlineData(450000f, "125:00:01")]
    public void The_countdown_rounds_the_time_left_up_to_the_second(float left, string text) =>
        Assert.Equal(text, Spinner.DisplayTime(left));

    [Fact]
    public void Right_after_a_free_spin_a_day_long_cool_down_reads_24_hours_then_counts_down()
    {
        var s = _f.Launch(st =>
        {
            WheelFixture.FullTurn(st);
            st.initTime = 86400f;
        });
        _f.Open();
        _f.FreeSpin();
        _f.W.Frames(1);
        // One frame has already been taken off, so a little under 86400 seconds is left, which
        // rounds up to the full day.
        Assert.Equal("24:00:00", Shown);
        Assert.Equal(Shown, _f.W.Find("TurnOnSpinner").transform.Find("Timer")!.GetComponent<Text>()!.text);
        _f.W.Seconds(1f);
        Assert.Equal("23:59:59", Shown);
        _f.RunSpin();
        // a day-long countdown keeps time to the frame
        _f.W.Seconds(60f - 1f - 5.3f);
        // Near 86400 neighbouring floats are 1/128 apart. Taking 1/60 off such a float in each
        // frame would remove only 2/128 and lag by 3.75 seconds after a minute, so this narrow
        // range rules out a plain float subtraction. The spin accounts for 5.3 of the 60 seconds.
        Assert.InRange(s.spinTime, 86340f - 0.05f, 86340f + 0.05f);
        _f.W.Click("WinClose");
        _f.W.Click("TimerPop_Close");
        Assert.False(s.SpinnerHolder!.activeSelf);
        AssertCoolingDown();
        Assert.Contains("spiner stop", _f.W.Log.Lines);
    }

    [Fact]
    public void No_saved_start_means_ready_and_the_countdown_runs_out_once()
    {
        _f.Launch();
        _f.W.Frames(5);
        AssertReady();
        // Five frames have run, yet each message appears once, so running out is handled a single
        // time and not in each frame.
        Assert.Equal(1, _f.W.Log.Lines.Count(l => l == "spiner play"));
        Assert.Equal(1, _f.W.Log.Lines.Count(l => l == "Time has run out!"));
        Assert.False(_f.S.isSpinAvilable);
        Assert.Equal("00:00:00", Shown);
    }

    [Fact]
    public void Relaunching_ten_seconds_after_a_free_spin_resumes_the_cool_down()
    {
        _f.Launch(WheelFixture.FullTurn);
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        _f.Clock.Advance(TimeSpan.FromSeconds(10));
        var s = _f.Launch();
        // The cool-down is 60 seconds and the saved start is 10 seconds old, so about 50 remain.
        Assert.InRange(s.spinTime, 49f, 50f);
        AssertCoolingDown();
        Assert.Contains("spiner stop", _f.W.Log.Lines);
        Assert.Equal("00:00:50", Shown);
    }

    [Fact]
    public void Relaunching_after_the_cool_down_has_passed_makes_the_wheel_ready_in_the_first_frames()
    {
        _f.Launch(WheelFixture.FullTurn);
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        _f.Clock.Advance(TimeSpan.FromMinutes(5));
        // The wheel's screen is opened by hand so that the test can see it being closed when the
        // wait turns out to be over.
        _f.Launch(st => st.SpinnerHolder!.SetActive(true));
        _f.W.Frames(1);
        AssertReady();
        Assert.False(_f.S.SpinnerHolder!.activeSelf);
        Assert.True(_f.S.FreeButtonLandscape!.interactable);
    }

    [Fact]
    public void A_clock_set_back_cannot_make_the_wait_longer_than_a_whole_cool_down()
    {
        _f.Launch(WheelFixture.FullTurn);
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        _f.Clock.Advance(TimeSpan.FromHours(-1));
        var s = _f.Launch();
        // The saved start now lies an hour ahead, which by plain subtraction would leave 3660
        // seconds; the wait is held to 60.
        Assert.InRange(s.spinTime, 59.9f, 60f);
        Assert.Equal("00:01:00", Shown);
    }

    [Fact]
    public void The_countdown_running_out_closes_the_screen_and_gives_the_free_spin_back()
    {
        var s = _f.Launch(st =>
        {
            WheelFixture.FullTurn(st);
            // The countdown starts with the spin, so 8 seconds outlast the turning wheel by less
            // than 3, and the 3 seconds run below see it end.
            st.initTime = 8f;
        });
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        _f.W.Click("WinClose");
        Assert.True(s.SpinnerHolder!.activeSelf);
        // A launch without a saved start logs the same two messages, so they are cleared to make
        // sure that the ones found below come from this countdown.
        _f.W.Log.Clear();
        _f.W.Seconds(3f);
        AssertReady();
        Assert.False(s.SpinnerHolder.activeSelf);
        Assert.True(_f.W.Find("HomeMain").activeSelf);
        Assert.True(s.FreeButtonLandscape!.interactable);
        Assert.Contains("Time has run out!", _f.W.Log.Lines);
        Assert.Contains("spiner play", _f.W.Log.Lines);

        // and a new free spin starts a new cool-down
        _f.W.Frames(2);
        _f.Open();
        _f.FreeSpin();
        Assert.False(_f.Store.HasKey(Spinner.SpinTimeKey)); // stored with the win, when the wheel stops
        _f.RunSpin();
        Assert.True(_f.Store.HasKey(Spinner.SpinTimeKey));
    }

    /// <summary>
    /// These cultures differ in date order and also in calendar: Thai years are counted 543 ahead,
    /// and ar-SA uses a Hijri calendar. Text written or read by the current culture would not give
    /// the same moment.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("th-TH", "ar-SA")]
    public void The_saved_start_reads_back_the_same_under_another_culture(string writeCulture, string readCulture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(writeCulture);
            _f.Launch(WheelFixture.FullTurn);
            _f.Open();
            _f.FreeSpin();
            _f.RunSpin();
            Assert.Equal(_f.Clock.GetLocalNow().DateTime.ToString(Spinner.SpinTimeFormat, CultureInfo.InvariantCulture),
                _f.Store.GetString(Spinner.SpinTimeKey, ""));

            CultureInfo.CurrentCulture = new CultureInfo(readCulture);
            _f.Clock.Advance(TimeSpan.FromSeconds(10));
            var s = _f.Launch();
            Assert.Empty(_f.W.Log.Errors);
            Assert.InRange(s.spinTime, 49f, 50f);
        }
        finally
        {
            // Put back even when an assertion fails, since later tests may run on the same thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void An_unreadable_saved_start_is_reported_and_then_cleared_so_the_wheel_is_ready()
    {
        _f.Store.SetString(Spinner.SpinTimeKey, "10.03.2026 09:30:00");
        var s = _f.Launch(st => st.spinTime = 0f);
        Assert.Contains(_f.W.Log.Errors, e => e.Contains("10.03.2026 09:30:00"));
        // Only the lines before the report are searched: the wheel must not be declared ready
        // until the bad value has been reported.
        Assert.DoesNotContain("spiner play", _f.W.Log.Lines.TakeWhile(l => !l.Contains("10.03.2026")));
        _f.W.Frames(2);
        AssertReady();
        Assert.Equal(0, _f.W.Host.ExceptionCount);
    }

    [Fact]
    public void An_unreadable_saved_start_leaves_a_running_countdown_as_it_was()
    {
        var s = _f.Launch(WheelFixture.FullTurn);
        _f.Open();
        _f.FreeSpin();
        _f.W.Seconds(2f);
        var left = s.spinTime;
        // The wheel is still turning, so the spin has not yet saved a start of its own, and the
        // bad text is what CheckTimer reads.
        _f.Store.SetString(Spinner.SpinTimeKey, "garbage");
        s.CheckTimer();
        Assert.Equal(left, s.spinTime);
        Assert.Contains(_f.W.Log.Errors, e => e.Contains("garbage"));
    }

    [Fact]
    public void A_change_of_scene_checks_the_cool_down_again()
    {
        var other = new SceneDefinition("Other", static () => { });
        var s = _f.Launch(WheelFixture.FullTurn, scenes: [other]);
        // The wheel sits on this canvas and would otherwise be destroyed with the scene, leaving
        // nothing to notice the change.
        EngineObject.DontDestroyOnLoad(_f.W.Canvas.gameObject);
        _f.Open();
        _f.FreeSpin();
        _f.W.Frames(2);
        Assert.InRange(s.spinTime, 59f, 60f);
        // the saved start moves back 20 s (as if the countdown had stood still meanwhile)
        _f.Store.SetString(Spinner.SpinTimeKey,
            _f.Clock.GetLocalNow().DateTime.AddSeconds(-20).ToString(Spinner.SpinTimeFormat, CultureInfo.InvariantCulture));
        SceneManager.LoadScene("Other");
        _f.W.Frames(1);
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        // The countdown was near 60 before the load, so a value just under 40 can only come from
        // reading the saved start again.
        Assert.InRange(s.spinTime, 39.9f, 40f);

        // once disabled the wheel no longer listens
        s.gameObject.SetActive(false);
        _f.Store.SetString(Spinner.SpinTimeKey,
            _f.Clock.GetLocalNow().DateTime.AddSeconds(-50).ToString(Spinner.SpinTimeFormat, CultureInfo.InvariantCulture));
        var before = s.spinTime;
        SceneManager.LoadScene("Other");
        _f.W.Frames(1);
        // A wheel that still listened would now show about 10 seconds. The equality is exact
        // because a disabled object does not count down either.
        Assert.Equal(before, s.spinTime);
    }
}
