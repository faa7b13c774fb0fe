using System.Globalization;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// Every rewarded-video offer as a player meets it, from the loading screen on a fresh install:
/// with a video ready the reward is paid and stored; with none (no fill) the player reads that
/// there is no video, and nothing is paid.
/// </summary>
[Collection("host")]
public sealed class VideoJourneyTests : IDisposable
{
    private const double VideoSeconds = 2;
    private const string NoVideo = "No video right now";
    private const string CloseDaily = "3.0 click CLoseBg_Daily_Popup\n";

    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>
    /// One offer: the way to it, the video button pressed at <c>At</c>, what follows (by whether a
    /// video played), the game's extra options, and what the player must see and the store hold.
    /// </summary>
    private sealed record Offer(string Way, double At, string Button, Func<bool, string> Then, string[] Extra, Action<Play, bool> Check);

    private static readonly Dictionary<string, Offer> Offers = new()
    {
        ["home 20 coins"] = new(CloseDaily + "3.3 click Show_Get50Coin_reward_poup\n", 3.8, "ShowRewrd_yes", _ => "7.5 quit\n", [],
            (p, video) =>
            {
                var coins = video ? 20 : 0;
                Assert.Equal(coins, p.Int("Total Coin"));
                Assert.Equal(I(coins), p.Text("txt_totlecoin"));
            }),

        // the first obstacle of a dash opens the continue offer: it comes after the opening (a hop over the
        // start's pit, then one held jump over each of the four gaps, with seed 3)
        ["continue"] = new(CloseDaily + "3.5 click PlayGame\n" + Jumps((6.2, 0.1), (10.4, 0.4), (15.8, 0.4), (20.6, 0.4), (25.9, 0.4))
            + "31.2 dump offer\n", 31.5,
            "Show_Reward_SAVEGAME", video => video ? "35 dump on\n44 quit\n" : "44 quit\n", ["--seed", "3", "--pref", "HelpSeen=1"],
            (p, video) =>
            {
                var hitAt = int.Parse(p.At("offer").Text("ScoreText")!, CultureInfo.InvariantCulture);
                Assert.True(p.At("offer").Shown("Savegamepopup"));
                Assert.True(p.Shown("gameoverpanel")); // the dash has ended by now either way
                if (video)
                {
                    var on = p.At("on");
                    Assert.False(on.Shown("Savegamepopup"));
                    Assert.False(on.Shown("gameoverpanel"));
                    Assert.True(int.Parse(on.Text("ScoreText")!, CultureInfo.InvariantCulture) > hitAt);
                    Assert.True(p.Int("First Dash") > hitAt, $"the dash went on past {hitAt} m");
                }
                else
                {
                    Assert.True(p.At("none").Shown("Savegamepopup")); // still on offer, counting down
                    Assert.Equal(hitAt, p.Int("First Dash"));
                }
            }),

        ["double coins"] = new(CloseDaily + "3.3 click Stage\n3.6 click OnLevelClick1\n55 dump panel\n", 55.5, "ShowRewardVideoWin2xReward",
            _ => "59.5 quit\n", ["--autoplay", "--seed", "1"],
            (p, video) =>
            {
                Assert.True(p.At("panel").Shown("levelPanel"));
                var runCoins = int.Parse(p.At("panel").Text("txt_lvl_coin")!, CultureInfo.InvariantCulture);
                Assert.True(runCoins > 0);
                Assert.Equal(I(video ? 2 * runCoins : runCoins), p.Text("txt_lvl_coin"));
                Assert.Equal(video ? 3 * runCoins : runCoins, p.Int("Total Coin"));
            }),

        ["spin again"] = new(CloseDaily + "3.3 click TurnOnSpinner\n3.6 click FreeSpin\n9.5 dump win1\n9.7 click WinClose\n" +
            "10 click OpenRewradPopup_spin_again\n", 10.6, "ShowRewrd_yes",
            video => video ? "19 dump win2\n19.2 click WinClose\n19.5 quit\n" : "19.5 quit\n", [],
            (p, video) =>
            {
                var first = Won(p.At("win1"));
                if (video)
                {
                    var second = Won(p.At("win2"));
                    Assert.Equal(first + second, p.Int("Total Coin"));
                }
                else
                {
                    Assert.False(p.Shown("winpop")); // no second spin
                    Assert.True(p.Shown("TimerPop"));
                    Assert.Equal(first, p.Int("Total Coin"));
                }
            }),

        ["x2 win"] = new(CloseDaily + "3.3 click TurnOnSpinner\n3.6 click FreeSpin\n9.5 dump win1\n", 10, "Reward_Ad_Win2X",
            _ => "13.5 quit\n", [],
            (p, video) =>
            {
                var won = Won(p.At("win1"));
                // the win is paid as the wheel stops; the video adds it once more
                Assert.Equal(video ? 2 * won : won, p.Int("Total Coin"));
                Assert.Equal(!video, p.Shown("winpop")); // still there to close with "Collect"
            }),
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Offers.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    /// <summary>Jump key presses: (time pressed, seconds held).</summary>
    private static string Jumps(params (double At, double Hold)[] presses) =>
        string.Concat(presses.Select(p => $"{I(p.At)} key-down Space\n{I(p.At + p.Hold)} key-up Space\n"));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_video_offer_pays_as_stored_with_a_video_and_says_so_with_none(string offer, bool video)
    {
        var o = Offers[offer];
        _j.Settings(video ? $"{{ \"AdVideoSeconds\": {I(VideoSeconds)} }}" : "{ \"AdFillRate\": 0 }");
        var take = video
            ? $"{I(o.At)} click {o.Button}\n{I(o.At + 0.4)} dump video\n{I(o.At + VideoSeconds + 0.8)} click CloseAd\n"
            : $"{I(o.At)} click {o.Button}\n{I(o.At + 0.3)} dump none\n";
        var play = _j.Run(o.Way + take + o.Then(video), o.Extra);

        if (video)
        {
            var watching = play.At("video");
            Assert.True(watching.Shown("AdVideo"));
            Assert.Equal("Skip (no reward)", watching.Text("CloseAdText"));
            Assert.False(watching.Shown("NoVideoToast"));
            Assert.False(play.Shown("AdVideo"));
            Assert.Contains("Rewarded ad full screen content opened.", play.Log);
            Assert.Contains("Rewarded ad full screen content closed.", play.Log);
        }
        else
        {
            var none = play.At("none");
            Assert.False(none.Shown("AdVideo"));
            Assert.True(none.Shown("NoVideoToast"));
            Assert.Equal(NoVideo, none.Text("NoVideoToastText"));
            Assert.Contains("Rewarded ad failed to load an ad with error : Code: 3, Message: No fill.", play.Log);
        }
        o.Check(play, video);
    }

    [Fact]
    public void Skipping_the_video_before_its_end_pays_nothing_and_the_next_video_is_loaded()
    {
        _j.Settings("{ \"AdVideoSeconds\": 4 }");
        var play = _j.Run(CloseDaily + "3.3 click Show_Get50Coin_reward_poup\n3.8 click ShowRewrd_yes\n5 click CloseAd\n9 quit\n");
        Assert.Equal(0, play.Int("Total Coin"));
        Assert.Equal("0", play.Text("txt_totlecoin"));
        Assert.Equal(2, play.Log.Split('\n').Count(l => l.EndsWith("Loading the rewarded ad.", StringComparison.Ordinal)));
        Assert.DoesNotContain(NoVideo, play.Log);
    }

    /// <summary>The coins of "You Have Won N Coins" on the wheel's win pop-up.</summary>
    private static int Won(Play p)
    {
        var text = p.Text("NumberCoinText")!;
        Assert.StartsWith("You Have Won ", text);
        return int.Parse(text["You Have Won ".Length..^" Coins".Length], CultureInfo.InvariantCulture);
    }

    private static string I(double v) => v.ToString(CultureInfo.InvariantCulture);
}
