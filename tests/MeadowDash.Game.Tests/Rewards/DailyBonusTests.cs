/*
 * Checks the seven-day reward cycle by launching the home screen repeatedly over one preference
 * store and one hand-moved clock. Open ends the previous launch, builds a new one and runs a
 * frame, so a test saves state, moves the clock and calls Open to see what a later launch makes of
 * it. Day, Claimed and LastDate read the saved keys, while Popup, CollectOn and Shown read the
 * scene through the manager built last. A launch therefore has to exist before the scene helpers
 * are used.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

public sealed class DailyBonusTests : IDisposable
{
    /// <summary>
    /// The store and clock outlive each launch within a test. xUnit creates a new instance of the
    /// class for each test case, so no saved state passes from one case to the next.
    /// </summary>
    private readonly InMemoryPreferenceStore _store = new();
    private readonly ManualTimeProvider _clock = new(RewardsHost.Morning, TimeZoneInfo.Utc);
    private RewardsHost? _w;
    private DailyBonusManager _m = null!;

    public void Dispose() => _w?.Dispose();

    /// <summary>Opens the home screen (a new launch over the same store and clock) and runs its first frame.</summary>
    private RewardsHost Open()
    {
        // The old launch must end first, because a host works through static state such as
        // Application.targetFrameRate and the Debug capture.
        _w?.Dispose();
        _w = new RewardsHost(_store, _clock);
        RewardsTemplates.BuildCoinFlight(_w.Canvas.transform);
        _m = RewardsTemplates.BuildDailyBonus(_w.Canvas.transform, _w.Home);
        _w.Frames(1);
        return _w;
    }

    /// <summary>
    /// 0 means the key is missing or holds no usable day, since the cycle runs from 1 to 7.
    /// </summary>
    private int Day => _store.GetInt(DailyBonusManager.SavedDayNumberKey, 0);
    private int Claimed => _store.GetInt(DailyBonusManager.ClaimedKey, 0);
    private GameObject Popup => _m.Bg_Daily_Popup!;
    private bool CollectOn => _m.Btn_collect!.GetComponent<Button>()!.interactable;

    private DateTime LastDate
    {
        get
        {
            // Decoding in UTC matches the zone of the shared clock, so the result compares
            // directly with a clock reading.
            Assert.True(DailyBonusDate.TryDecode(_store.GetString(DailyBonusManager.LastDateKey, ""), TimeZoneInfo.Utc, out var d));
            return d;
        }
    }

    /// <summary>Which days show their claim button, claimed mark and reward label, as "1234567" strings.</summary>
    private (string Claim, string Claimed, string Labels) Shown()
    {
        // Days count from 1 and the arrays from 0, hence d - 1 in the callers. With only day one
        // showing the result is "1", and with none it is empty.
        string Of(Func<int, bool> f) => string.Concat(Enumerable.Range(1, 7).Where(f).Select(d => d.ToString()));
        return (Of(d => _m._claimButtons[d - 1]!.activeSelf), Of(d => _m._claimedButtons[d - 1]!.activeSelf),
            Of(d => _m._dailyRewards_txt[d - 1]!.enabled));
    }

    [Fact]
    public void The_first_run_starts_day_one_now_and_opens_the_pop_up()
    {
        var w = Open();
        Assert.Equal(1, _store.GetInt(DailyBonusManager.FirstTimeKey, 0));
        Assert.Equal(1, Day);
        // Claimed would read 0 for a missing key as well as for a stored 0, so the key itself is
        // checked.
        Assert.False(_store.HasKey(DailyBonusManager.ClaimedKey));
        Assert.Equal(RewardsHost.Morning.UtcDateTime, LastDate);
        Assert.Equal(("1", "", "1"), Shown());
        Assert.True(Popup.activeSelf);
        Assert.True(CollectOn);
        Assert.Equal(RewardsTemplates.DailyRewards.Select(r => r.ToString()), _m._dailyRewards_txt.Select(t => t!.text));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void LastDate_is_the_local_moment_as_a_negative_number_holding_its_UTC_ticks()
    {
        var utc = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);
        var text = DailyBonusDate.Encode(utc.Ticks);
        // A local DateTime in binary form has the top bit of its 64-bit value set, which makes the
        // number negative; the remaining bits carry the UTC ticks.
        Assert.StartsWith("-", text);
        // the same number the platform's own binary form of a local time gives
        Assert.Equal(utc.ToLocalTime().ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        var plus2 = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        Assert.True(DailyBonusDate.TryDecode(text, plus2, out var local));
        // The stored instant is 09:30 UTC, and the zone given to TryDecode adds its two hours.
        Assert.Equal(new DateTime(2026, 3, 10, 11, 30, 0), local);
    }

    [Fact]
    public void The_day_is_written_in_UTC_and_counted_in_local_time()
    {
        var plus2 = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        // Open passes the shared UTC clock, so this launch is put together by hand with a clock
        // two hours ahead.
        _w = new RewardsHost(_store, new ManualTimeProvider(RewardsHost.Morning, plus2));
        RewardsTemplates.BuildCoinFlight(_w.Canvas.transform);
        _m = RewardsTemplates.BuildDailyBonus(_w.Canvas.transform, _w.Home);
        _w.Frames(1);
        // The +2 zone leaves no trace in the saved text; it only matters when the text is read
        // back.
        Assert.Equal(DailyBonusDate.Encode(RewardsHost.Morning.UtcTicks), _store.GetString(DailyBonusManager.LastDateKey, ""));
        Assert.True(DailyBonusDate.TryDecode(_store.GetString(DailyBonusManager.LastDateKey, ""), plus2, out var local));
        Assert.Equal(new DateTime(2026, 3, 10, 11, 30, 0), local);
    }

    [Fact]
    public void Claiming_pays_the_day_marks_it_and_flies_the_coins_a_moment_later()
    {
        var w = Open();
        // Starting from 5 coins separates the balance from the reward: 5 + 10 gives 15, while
        // ScoreKey holds the 10 alone.
        GlobaleValue.TotalCoin = 5;
        // Clearing the launch's own lines lets the log be compared as a whole after the click.
        w.Log.Clear();
        w.Click("ClaimDay1");

        // No frame has run since the click, so the payment does not wait for the coins to fly.
        Assert.Equal(15, GlobaleValue.TotalCoin);
        Assert.Equal(10, _store.GetInt(DailyBonusManager.ScoreKey, 0));
        Assert.Equal(1, Claimed);
        Assert.Equal("15", w.CoinText.text);
        Assert.Equal(["Button Clicked:0", "Get Daily Bonuc--->10"], w.Log.Lines);
        Assert.Equal(("", "1", "1"), Shown());
        Assert.False(Popup.activeSelf);
        Assert.False(CollectOn);

        var coins = VFX_Coins.Instance!.coinList;
        // Coins are hidden at 0.3 s and the first is out at 0.4 s, which places the delay between
        // the two.
        w.Seconds(0.3f);
        Assert.All(coins, c => Assert.False(c.activeSelf));
        w.Seconds(0.1f);
        Assert.True(coins[0].activeSelf);
        Assert.Same(_m.dailyRewardEndVFXObj, VFX_Coins.Instance.targetPoint);
        // With the text blanked, "15" can only return if a landing coin writes it.
        w.CoinText.text = "";
        w.Seconds(1.6f);
        Assert.Equal("15", w.CoinText.text); // each landing writes the balance: the reward was already in it
        Assert.Equal(15, GlobaleValue.TotalCoin);
    }

    [Fact]
    public void The_collect_button_claims_the_day_and_a_second_claim_cannot_be_made()
    {
        var w = Open();
        // Click finds objects whether shown or hidden, so the two repeats below really try the
        // locked and the hidden button.
        w.Click("OnClaimButtonClicked");
        Assert.Equal(10, GlobaleValue.TotalCoin);
        w.Click("OnClaimButtonClicked"); // locked now
        w.Click("ClaimDay1");            // hidden now
        Assert.Equal(10, GlobaleValue.TotalCoin);
        Assert.Equal(10, _store.GetInt(DailyBonusManager.ScoreKey, 0));
    }

    [Fact]
    public void A_second_schedule_drops_the_first_and_waits_afresh()
    {
        var w = Open();
        w.Click("ClaimDay1");
        w.Seconds(0.2f);
        _m.CollectDailyRewardCoins();
        w.Seconds(0.3f); // 0.5 s after the claim, 0.3 s after the second schedule
        // The first schedule would have shown a coin by 0.4 s after the claim, so hidden coins at
        // 0.5 s prove that it was dropped.
        Assert.All(VFX_Coins.Instance!.coinList, c => Assert.False(c.activeSelf));
        w.Seconds(0.1f);
        Assert.True(VFX_Coins.Instance.coinList[0].activeSelf);
        // CollectDailyRewardCoins only schedules the flight; calling it again pays nothing more.
        Assert.Equal(10, GlobaleValue.TotalCoin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_24_hours_nothing_changes(bool claimed)
    {
        Open();
        if (claimed) _w!.Click("ClaimDay1");
        // One minute short of a day still counts as 0 whole days.
        _clock.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        var w = Open();
        Assert.Contains("Total Diff Days : 0", w.Log.Lines);
        Assert.DoesNotContain("FRESH DAY!!!", w.Log.Lines);
        Assert.Equal(1, Day);
        Assert.Equal(RewardsHost.Morning.UtcDateTime, LastDate);
        // A claimed day keeps its reward label and swaps the claim button for the claimed mark.
        Assert.Equal(claimed ? ("", "1", "1") : ("1", "", "1"), Shown());
        Assert.Equal(!claimed, Popup.activeSelf);
        Assert.Equal(!claimed, CollectOn);
    }

    /// <summary>
    /// Ten days away are logged as 10 but move the cycle by one step, from day 1 to day 2. Missed
    /// days are not skipped over.
    /// </summary>
    [Theory]
    [InlineData(24, 1, false)]
    [InlineData(24, 1, true)]
    [InlineData(240, 10, true)]
    public void From_24_hours_on_the_next_day_begins_unclaimed_whatever_the_absence(int hours, int days, bool claimed)
    {
        Open();
        if (claimed) _w!.Click("ClaimDay1");
        _clock.Advance(TimeSpan.FromHours(hours));
        var w = Open();
        Assert.Contains("Total Diff Days : " + days, w.Log.Lines);
        Assert.Contains("FRESH DAY!!!", w.Log.Lines);
        Assert.Equal(2, Day);
        Assert.Equal(0, Claimed);
        // The new day starts at the launch that found it, not at the old start plus 24 hours.
        Assert.Equal(_clock.UtcNow.UtcDateTime, LastDate);
        Assert.Equal(("2", "", "2"), Shown());
        Assert.True(Popup.activeSelf);
        Assert.True(CollectOn);
        Assert.Equal(claimed ? 10 : 0, GlobaleValue.TotalCoin); // an unclaimed day is gone unpaid
    }

    [Fact]
    public void The_day_is_counted_from_its_start_not_from_the_claim()
    {
        Open();
        _clock.Advance(TimeSpan.FromHours(20));
        Open();
        _w!.Click("ClaimDay1");
        // 20 + 4 hours make a full day since the start, though only 4 hours have passed since the
        // claim. The launch at 20 hours did not move the start.
        _clock.Advance(TimeSpan.FromHours(4));
        var w = Open();
        Assert.Contains("FRESH DAY!!!", w.Log.Lines);
        Assert.Equal(2, Day);
    }

    [Fact]
    public void Day_seven_is_followed_by_day_one()
    {
        Open();
        // Writing the store directly saves playing through six days; the next Open reads these
        // values as a later launch would.
        _store.SetInt(DailyBonusManager.SavedDayNumberKey, 7);
        _store.SetInt(DailyBonusManager.ClaimedKey, 1);
        _clock.Advance(TimeSpan.FromDays(1));
        Open();
        Assert.Equal(1, Day);
        Assert.Equal(("1", "", "1"), Shown());
        _w!.Click("ClaimDay1");
        // The payment wraps along with the day number and uses the first reward again.
        Assert.Equal(RewardsTemplates.DailyRewards[0], GlobaleValue.TotalCoin);
    }

    [Fact]
    public void A_clock_set_back_changes_nothing()
    {
        Open();
        _w!.Click("ClaimDay1");
        // The saved start now lies three days ahead of the clock. That difference is below one
        // day, so no new day begins, and it is small enough not to be reported as an error.
        _clock.Advance(TimeSpan.FromDays(-3));
        var w = Open();
        Assert.DoesNotContain("FRESH DAY!!!", w.Log.Lines);
        Assert.Equal(1, Day);
        Assert.Equal(1, Claimed);
        Assert.Equal(RewardsHost.Morning.UtcDateTime, LastDate);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Either half of the saved state can be unusable. A bad date keeps a day from 1 to 7 as it is,
    /// such as 3 or 5, while a day outside that range, such as 0, 9 or 12, becomes 1 even when the
    /// date is readable.
    /// </summary>
    public static TheoryData<string?, int, int> Unusable => new()
    {
        // LastDate text (null: absent), SavedDayNumber, the day it carries on with
        { null, 3, 3 },
        { "yesterday", 3, 3 },
        { "-12", 5, 5 },                           // a count before the first date
        { ((DateTime.MaxValue.Ticks + 1) | long.MinValue).ToString(System.Globalization.CultureInfo.InvariantCulture), 5, 5 }, // past the last date
        { DailyBonusDate.Encode(RewardsHost.Morning.AddDays(-2).UtcTicks), 0, 1 },
        { DailyBonusDate.Encode(RewardsHost.Morning.AddDays(-2).UtcTicks), 9, 1 },
        { "", 12, 1 },
        { DailyBonusDate.Encode(new DateTime(9999, 6, 1, 0, 0, 0, DateTimeKind.Utc).Ticks), 4, 4 }, // a clock once set to 9999
        { DailyBonusDate.Encode(RewardsHost.Morning.AddDays(31).UtcTicks), 4, 4 },
    };

    [Fact]
    public void A_day_that_began_less_than_a_month_ahead_is_kept_as_a_clock_set_back()
    {
        // Without this flag the launch would count as the first run and start day one.
        _store.SetInt(DailyBonusManager.FirstTimeKey, 1);
        _store.SetInt(DailyBonusManager.SavedDayNumberKey, 4);
        // 29 days ahead is accepted and 31 days is refused by the table above, so the limit lies
        // between them.
        var ahead = DailyBonusDate.Encode(RewardsHost.Morning.AddDays(29).UtcTicks);
        _store.SetString(DailyBonusManager.LastDateKey, ahead);
        var w = Open();
        Assert.Empty(w.Log.Errors);
        Assert.Equal(ahead, _store.GetString(DailyBonusManager.LastDateKey, ""));
        Assert.Equal(4, Day);
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Unusable_saved_state_is_reported_and_the_day_starts_afresh_keeping_the_rest(string? lastDate, int day, int carriesOn)
    {
        _store.SetInt(DailyBonusManager.FirstTimeKey, 1);
        _store.SetInt(DailyBonusManager.SavedDayNumberKey, day);
        // Claimed, score and balance get values that differ from their defaults, so a reset of any
        // of them would show.
        _store.SetInt(DailyBonusManager.ClaimedKey, 1);
        _store.SetInt(DailyBonusManager.ScoreKey, 70);
        _store.SetInt(GlobaleValue.TOTAL_COIN, 33);
        // The null row leaves the key out altogether, which is a different case from unreadable
        // text.
        if (lastDate is not null) _store.SetString(DailyBonusManager.LastDateKey, lastDate);

        var w = Open();

        Assert.NotEmpty(w.Log.Errors);
        Assert.DoesNotContain("FRESH DAY!!!", w.Log.Lines);
        Assert.Equal(carriesOn, Day);
        Assert.Equal(RewardsHost.Morning.UtcDateTime, LastDate);
        // The claim survives the repair, so a damaged date cannot pay the same day twice.
        Assert.Equal(1, Claimed);
        Assert.Equal(70, _store.GetInt(DailyBonusManager.ScoreKey, 0));
        Assert.Equal(33, GlobaleValue.TotalCoin);
        Assert.Equal(1, _store.GetInt(DailyBonusManager.FirstTimeKey, 0));
        Assert.Equal(("", carriesOn.ToString(), carriesOn.ToString()), Shown());
        Assert.Equal(0, w.Host.ExceptionCount);

        // a day later the cycle goes on normally
        _clock.Advance(TimeSpan.FromDays(1));
        w = Open();
        // Each launch captures its own log, so an empty list shows that the first launch left
        // usable state behind.
        Assert.Empty(w.Log.Errors);
        // The remainder wraps day 7 to 1; the rows here give 3 to 4, 5 to 6, 4 to 5 and 1 to 2.
        Assert.Equal(carriesOn % 7 + 1, Day);
    }

    [Fact]
    public void Close_hides_the_pop_up()
    {
        var w = Open();
        w.Click("CLoseBg_Daily_Popup");
        Assert.False(Popup.activeSelf);
        // The home screen must hold this same object, not another pop-up.
        Assert.Same(Popup, w.Home.Canvas_Dailyrteward);
    }
}
