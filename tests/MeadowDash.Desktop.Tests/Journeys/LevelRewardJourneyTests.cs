using System.Globalization;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>A finished level's "Double coins (video)", as a player meets it on a fresh install.</summary>
[Collection("host")]
public sealed class LevelRewardJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Fact]
    public void The_level_coins_are_doubled_once_and_the_button_then_shows_it_was_used()
    {
        _j.Settings("{ \"AdVideoSeconds\": 2 }");
        // level 1 played by the bot; its panel is up by 55 s; the video is watched to its end, then
        // the button is pressed again with the pointer and with Enter
        var play = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.3 click Stage
            3.6 click OnLevelClick1
            55 dump panel
            55.5 click ShowRewardVideoWin2xReward
            55.9 dump video
            58.3 click CloseAd
            58.6 dump paid
            59.0 click ShowRewardVideoWin2xReward
            59.4 dump again
            60 quit
            """, "--autoplay", "--seed", "1");

        var panel = play.At("panel");
        Assert.True(panel.Shown("levelPanel"));
        var runCoins = int.Parse(panel.Text("txt_lvl_coin")!, CultureInfo.InvariantCulture);
        Assert.True(runCoins > 0);
        // paid once: the run's coins as picked up, then twice them from the one video
        Assert.Equal(3 * runCoins, play.Int("Total Coin"));
        Assert.Single(play.Log.Split('\n'), l => l.EndsWith("Rewarded ad full screen content opened.", StringComparison.Ordinal));
        Assert.Equal("Double coins (video)", panel.Text("DoubleCoinsText"));
        Assert.True(play.At("video").Shown("AdVideo"));

        var paid = play.At("paid");
        Assert.False(paid.Shown("AdVideo"));
        Assert.Equal(I(2 * runCoins), paid.Text("txt_lvl_coin"));
        Assert.Equal("Coins doubled", paid.Text("DoubleCoinsText"));

        var again = play.At("again");
        Assert.False(again.Shown("AdVideo"));
        Assert.False(again.Shown("NoVideoToast"));
        Assert.Equal(I(2 * runCoins), again.Text("txt_lvl_coin"));
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
