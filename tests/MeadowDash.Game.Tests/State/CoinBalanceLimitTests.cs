/*
 * Checks the total coin balance at the edges of its range, along with the table of which saved
 * keys hold integers and within what limits. The balance is changed through GlobaleValue, a
 * rewarded video or the coin effect, and is often read back through PlayerPrefs, so that the
 * stored value is tested as well as the returned one. The constructor launches a host for each
 * test case and Dispose ends it.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>The coin balance holds at 0 and at the integer limit instead of going below or wrapping round.</summary>
public sealed class CoinBalanceLimitTests : IDisposable
{
    private readonly GameHost _host;

    public CoinBalanceLimitTests()
    {
        _host = TestLaunch.NewHost();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(2147483640, 1, 2147483641)]
    [InlineData(2147483640, 7, int.MaxValue)]
    [InlineData(2147483640, 20, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(3, -10, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(100, -30, 70)]
    [InlineData(100, -100, 0)]
    public void Adding_saturates(int balance, int amount, int expected)
    {
        // From 2147483640 there are 7 coins of room: adding 7 lands exactly on int.MaxValue, while
        // 20 would wrap to a negative number in plain int arithmetic.
        GlobaleValue.TotalCoin = balance;
        Assert.Equal(expected, GlobaleValue.AddToTotalCoin(amount));
        Assert.Equal(expected, PlayerPrefs.GetInt(GlobaleValue.TOTAL_COIN));
    }

    [Fact]
    public void Coins_picked_up_and_paid_near_the_limit_stop_at_it()
    {
        GlobaleValue.TotalCoin = 2147483640;
        var broker = new GameObject("ADMANAGERADX").AddComponent<ADMANAGERADX>();
        broker.rewardVideoName = "ShopMenuCoin";
        broker.GiveRewardedCallBack(); // +20
        Assert.Equal(int.MaxValue, GlobaleValue.TotalCoin);

        var coins = new GameObject("VFX_Coins").AddComponent<VFX_Coins>();
        // The balance is already full here. No frame is run before the check, so it looks at what
        // the call itself did, not at a later step of the effect.
        coins.AddCoins(500, null, new GameObject("target"), null);
        Assert.Equal(int.MaxValue, GlobaleValue.TotalCoin);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_negative_balance_is_never_read_nor_written(int stored)
    {
        // Written straight to the preferences, past the TotalCoin setter, to get a negative value
        // into the store at all.
        PlayerPrefs.SetInt(GlobaleValue.TOTAL_COIN, stored);
        Assert.Equal(0, GlobaleValue.TotalCoin);
        Assert.Equal(4, GlobaleValue.AddToTotalCoin(4)); // a coin picked up counts from 0, not from the debt
        GlobaleValue.TotalCoin = -20;
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(GlobaleValue.TOTAL_COIN, -1));
    }

    [Fact]
    public void Coins_kept_as_text_are_counted_on_from_not_lost_at_the_next_coin()
    {
        PlayerPrefs.SetString(GlobaleValue.TOTAL_COIN, "5000");
        Assert.Equal(5000, GlobaleValue.TotalCoin);
        Assert.Equal(5001, GlobaleValue.AddToTotalCoin(1));
        // The addition has replaced the text by an integer; the default 0 would show if it had
        // not.
        Assert.Equal(5001, PlayerPrefs.GetInt(GlobaleValue.TOTAL_COIN, 0));
    }

    [Theory]
    [InlineData("Total Coin", 0, int.MaxValue)]
    [InlineData("Best Meter", int.MinValue, int.MaxValue)]
    [InlineData("BuySkin3", int.MinValue, int.MaxValue)]
    [InlineData("BuyBg12", int.MinValue, int.MaxValue)]
    [InlineData("Life", int.MinValue, int.MaxValue)]
    [InlineData("MusicVolume", int.MinValue, int.MaxValue)]
    public void The_integer_keys_know_what_each_may_hold(string key, int min, int max)
    {
        // Numbered keys such as BuySkin3 and BuyBg12 are recognised by prefix and number. Of the
        // keys tried here, only the coin total has a floor of 0.
        Assert.True(SavedKeys.Integers.TryGetRange(key, out var lo, out var hi));
        Assert.Equal((min, max), (lo, hi));
    }

    /// <summary>
    /// BuySkin without a number and BuySkinX with a letter show that the prefix alone is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("PlayerName")]
    [InlineData("LastDate")]
    [InlineData("spinTime")]
    [InlineData("BuySkin")]
    [InlineData("BuySkinX")]
    [InlineData("BindJumpKey1")]
    public void Text_keys_are_not_integer_keys(string key) => Assert.False(SavedKeys.Integers.TryGetRange(key, out _, out _));
}
