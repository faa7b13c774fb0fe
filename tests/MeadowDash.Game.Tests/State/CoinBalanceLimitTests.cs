/*
 * Pushes the coin balance against both ends of the int range, first by calling AddToTotalCoin
 * directly and then through a video reward and the coin effect, and expects it to stop at the
 * limit.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>The coin balance holds at the integer limits instead of wrapping round.</summary>
public sealed class CoinBalanceLimitTests : IDisposable
{
    private readonly GameHost _host;

    public CoinBalanceLimitTests()
    {
        _host = TestLaunch.NewHost();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// From 2147483640, adding 7 lands exactly on the maximum and adding 20 would pass it by 13. At
    /// the other end, 3 above the minimum less 10 would fall 7 below it.
    /// </summary>
    [Theory]
    [InlineData(2147483640, 1, 2147483641)]
    [InlineData(2147483640, 7, int.MaxValue)]
    [InlineData(2147483640, 20, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void Adding_saturates(int balance, int amount, int expected)
    {
        GlobaleValue.TotalCoin = balance;
        Assert.Equal(expected, GlobaleValue.AddToTotalCoin(amount));
        // The stored value is checked besides the returned one, so clamping only the result would
        // fail.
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
        // The balance already stands at the maximum here, so adding 500 must leave it unchanged.
        coins.AddCoins(500, null, new GameObject("target"), null);
        Assert.Equal(int.MaxValue, GlobaleValue.TotalCoin);
    }
}
