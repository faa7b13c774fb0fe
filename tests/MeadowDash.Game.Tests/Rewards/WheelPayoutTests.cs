/*
 * Checks what a stopped reward wheel pays and when the coins are stored. The tests launch the
 * wheel through the fixture, then either set the won sector by hand and call the spin's
 * completion, or play a whole spin with clicks and simulated seconds. The result is read from the
 * pop-ups, the coin total and the preference store. A win is added as the wheel stops, doubling
 * adds the same amount again, and closing the pop-up adds nothing, so tests that read the balance
 * depend on which of these steps has run.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

public sealed class WheelPayoutTests : IDisposable
{
    private readonly WheelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives the position of the first sector with this amount, or -1 if no sector has it, so the
    /// amount asked for must be on the wheel.
    /// </summary>
    private static int IndexOf(Spinner s, int amount) => s.winParticle.FindIndex(w => w.amount == amount);

    [Theory]
    [InlineData(75, "You Have Won 75 Coins", "75 x 2 = 150 coins ")]
    [InlineData(50, "You Have Won 50 Coins", "50 x 2 = 100 coins ")]
    public void The_win_pop_up_shows_the_won_amount_and_its_double(int amount, string line1, string line2)
    {
        var s = _f.Launch();
        // Coin holds a sector index, not an amount. Setting it by hand replaces the pointer's
        // report, so no spin is needed.
        s.Coin = IndexOf(s, amount);
        s.OnSpinCompleted(Spinner.coinType.free);
        Assert.Equal(line1, s.NumberCoinText!.text);
        Assert.Equal(line2, s.Number2xCoinText!.text);
        Assert.True(s.winpop!.activeSelf);
    }

    [Theory]
    [InlineData("WinClose", 75)]
    [InlineData("WIN2X", 150)]
    public void A_payout_adds_the_win_once_or_twice_and_opens_the_cool_down_pop_up(string payout, int added)
    {
        var s = _f.Launch();
        _f.Open();
        // A balance other than zero shows that the win is added to it: 7 + 75 = 82, or 7 + 150 =
        // 157 when doubled.
        GlobaleValue.TotalCoin = 7;
        s.Coin = IndexOf(s, 75);
        s.OnSpinCompleted(Spinner.coinType.free);
        if (payout == "WinClose") _f.W.Click("WinClose");
        else s.WIN2X();
        Assert.Equal(7 + added, GlobaleValue.TotalCoin);
        Assert.Equal((7 + added).ToString(), _f.W.CoinText.text);
        Assert.False(s.winpop!.activeSelf);
        Assert.True(s.TimerPop!.activeSelf);
    }

    [Fact]
    public void The_double_button_asks_the_broker_for_2XSpinner_and_the_video_pays_twice_the_win()
    {
        // A full turn at 72 degrees per second for five seconds ends on sector 0 again, worth 50,
        // so the doubled win is 100.
        var s = _f.Launch(WheelFixture.FullTurn);
        var ads = _f.W.AddAds();
        _f.W.Frames(1);
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        Assert.True(s.winpop!.activeSelf);
        Assert.True(ads.Loads >= 1); // the win pop-up loads a video as it opens
        _f.W.Click("Reward_Ad_Win2X");
        Assert.Equal(1, ads.Shows);
        Assert.Equal(100, GlobaleValue.TotalCoin);
        Assert.False(s.winpop.activeSelf);
        Assert.True(s.TimerPop!.activeSelf);
    }

    [Fact]
    public void A_spin_again_through_the_home_reward_pop_up_pays_a_sector_already_won()
    {
        var s = _f.Launch(WheelFixture.FullTurn);
        var ads = _f.W.AddAds();
        _f.W.Frames(1);
        _f.Open();
        var won = s.winParticle[0].particle!;
        _f.FreeSpin();
        _f.RunSpin();
        Assert.Equal(0, s.Coin);
        Assert.False(won.transform.Find("Badge")!.gameObject.activeInHierarchy);
        _f.W.Click("WinClose");
        Assert.Equal(50, GlobaleValue.TotalCoin);
        // The stored cool-down and the time left are kept here to compare with after the paid
        // spin.
        var coolDown = _f.Store.GetString(Spinner.SpinTimeKey, "");
        var left = s.spinTime;

        _f.W.Click("OpenRewradPopup_spin_again");
        Assert.Equal(1, GlobaleValue.vd_id);
        Assert.Equal("Watch the Rewarded Video\n you can Get Spine again", _f.W.Home.txt_vd_popup!.text);
        Assert.True(_f.W.Home.Reward_Popup!.activeSelf);
        var loads = ads.Loads;
        Assert.True(loads >= 2);
        // Opening the wheel and the first spin may have logged the sector already. Clearing the
        // log means that the line found later comes from the second spin.
        _f.W.Log.Clear();
        // This click also starts the spin: nothing else is pressed before the seconds are run.
        _f.W.Click("ShowRewrd_yes");
        Assert.False(_f.W.Home.Reward_Popup.activeSelf);
        Assert.False(s.TimerPop!.activeSelf);
        Assert.False(s.winpop!.activeSelf);
        Assert.True(s.mainSpin[0]!.activeSelf);

        _f.RunSpin();
        Assert.Contains("0=>50", _f.W.Log.Lines);
        Assert.True(s.winpop.activeSelf);
        Assert.Equal("You Have Won 50 Coins", s.NumberCoinText!.text);
        _f.W.Click("WinClose");
        Assert.Equal(100, GlobaleValue.TotalCoin);
        // the won sector's look stays hidden, its trigger stays in place
        Assert.False(won.transform.Find("Badge")!.gameObject.activeInHierarchy);
        Assert.True(won.activeInHierarchy);
        Assert.True(won.GetComponent<PolygonCollider2D>()!.isActiveAndEnabled);
        // a paid spin starts no cool-down of its own
        Assert.Equal(coolDown, _f.Store.GetString(Spinner.SpinTimeKey, ""));
        // The running cool-down goes on during the 5.3 seconds of the paid spin, so the time left
        // drops by between 5 and 6.
        Assert.InRange(s.spinTime, left - 6f, left - 5f);
    }

    [Fact]
    public void The_win_is_stored_with_the_cool_down_as_the_wheel_stops_so_quitting_before_Collect_loses_nothing()
    {
        _f.Launch(WheelFixture.FullTurn);
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        Assert.True(_f.S.winpop!.activeSelf);
        // The store is read before WinClose is clicked, so the 50 coins can't come from closing
        // the pop-up.
        Assert.Equal(50, _f.Store.GetInt(GlobaleValue.TOTAL_COIN, 0));
        Assert.True(_f.Store.HasKey(Spinner.SpinTimeKey));
        Assert.Equal("50", _f.W.CoinText.text);

        // the game ends here; the next launch has the coins and the running cool-down
        _f.Clock.Advance(TimeSpan.FromSeconds(10));
        var s = _f.Launch();
        Assert.Equal(50, GlobaleValue.TotalCoin);
        // Of the 60 seconds, the clock's 10 leave 50, and taking off the 5.3 seconds of the spin
        // too leaves 44.7.
        Assert.InRange(s.spinTime, 44f, 50f);
        Assert.False(s.FreeButtonLandscape!.gameObject.activeSelf);
    }

    [Fact]
    public void Collect_only_closes_and_the_x2_video_adds_the_second_half_once()
    {
        var s = _f.Launch(WheelFixture.FullTurn);
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        // The stop has already paid 50. The first call adds the other 50 and the second adds none.
        s.WIN2X();
        s.WIN2X(); // a second report of the same video
        Assert.Equal(100, GlobaleValue.TotalCoin);
        _f.W.Click("WinClose");
        Assert.Equal(100, GlobaleValue.TotalCoin);
        Assert.Equal("100", _f.W.CoinText.text);
    }

    [Fact]
    public void A_spin_that_passes_no_sector_pays_the_one_reported_before()
    {
        var s = _f.Launch(st =>
        {
            st.MexSpeedRange = 0f;
            st.InitAngularVelocity = 0f;
        });
        _f.Open();
        // Must come after Open, because the pointer reports sector 0 as the screen opens and would
        // overwrite it. With no speed the wheel passes no sector that could replace it again.
        s.Coin = IndexOf(s, 75);
        _f.FreeSpin();
        _f.RunSpin();
        _f.W.Click("WinClose");
        Assert.Equal(75, GlobaleValue.TotalCoin);
    }

    [Fact]
    public void Reward_Ad_SpinAgain_asks_the_broker_at_once()
    {
        var s = _f.Launch(WheelFixture.FullTurn);
        var ads = _f.W.AddAds();
        _f.W.Frames(1);
        // No win pop-up has opened in this test to load a video, so one is requested here first.
        ADMANAGERADX.instance!.RequestRewardAd();
        _f.Open();
        s.Reward_Ad_SpinAgain();
        Assert.Equal(1, ads.Shows);
        Assert.True(s.mainSpin[0]!.activeSelf);
        Assert.False(s.CloseButton!.interactable);
    }

    [Fact]
    public void A_sector_named_without_its_index_is_an_error_and_changes_nothing()
    {
        var s = _f.Launch();
        // The rename must come before Open, which is when the pointer reads the sector's name.
        s.winParticle[0].particle!.name = "jackpot=>50";
        _f.Open();
        Assert.Equal(0, s.Coin);
        Assert.Contains(_f.W.Log.Errors, e => e.Contains("jackpot=>50"));
        Assert.Equal(0, _f.W.Host.ExceptionCount);
    }
}
