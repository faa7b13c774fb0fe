using System.Globalization;
using System.Text;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// The continue offer ("Keep running?") as a player meets it, from the loading screen on a fresh
/// install: the first obstacle of the first dash opens it (seed 3: a hop over the start's pit,
/// then one held jump over each of the four gaps, and the offer is up from about 30.7 s, its
/// countdown ending about 10 s later).
/// </summary>
[Collection("host")]
public sealed class ContinueOfferJourneyTests : IDisposable
{
    private const string ToTheOffer =
        "3.0 click CLoseBg_Daily_Popup\n3.5 click PlayGame\n" +
        "6.2 key-down Space\n6.3 key-up Space\n10.4 key-down Space\n10.8 key-up Space\n15.8 key-down Space\n16.2 key-up Space\n" +
        "20.6 key-down Space\n21.0 key-up Space\n25.9 key-down Space\n26.3 key-up Space\n" +
        "31.2 dump offer\n";

    private static readonly string[] Options = ["--seed", "3", "--pref", "HelpSeen=1"];

    private readonly Journey _j = new();

    public ContinueOfferJourneyTests() => _j.Settings("{ \"AdVideoSeconds\": 2 }");

    public void Dispose() => _j.Dispose();

    private static int Meters(Play p) => int.Parse(p.Text("ScoreText")!, CultureInfo.InvariantCulture);

    private static int Countdown(Play p) => int.Parse(p.Text("TimeText")!, CultureInfo.InvariantCulture);

    /// <summary>Taps of <paramref name="key"/> every tenth of a second from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static string Mash(string key, double from, double to)
    {
        var sb = new StringBuilder();
        for (var t = from; t < to; t += 0.1)
            sb.Append(I(t)).Append(" key-down ").Append(key).Append('\n').Append(I(t + 0.04)).Append(" key-up ").Append(key).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void A_video_taken_with_little_time_left_holds_the_offer_and_the_dash_goes_on_when_it_is_closed_with_Enter()
    {
        var play = _j.Run(ToTheOffer +
            "38.2 click Show_Reward_SAVEGAME\n38.7 dump video\n" +
            "41.3 dump held\n" + // the countdown would have ended at about 40.7
            "41.5 key-down Enter\n41.55 key-up Enter\n41.8 dump on\n42 quit\n", Options);

        var offer = play.At("offer");
        Assert.True(offer.Shown("Savegamepopup"));
        var hitAt = Meters(offer);

        var video = play.At("video");
        Assert.True(video.Shown("AdVideo"));
        Assert.InRange(Countdown(video), 1, 3);

        var held = play.At("held");
        Assert.True(held.Shown("AdVideo"));
        Assert.Equal("Close", held.Text("CloseAdText")); // the reward is earned
        Assert.True(held.Shown("Savegamepopup")); // and the offer waits under the video
        Assert.Equal(Countdown(video), Countdown(held));
        Assert.False(held.Shown("gameoverpanel"));
        Assert.Equal(hitAt, Meters(held));

        var on = play.At("on");
        Assert.False(on.Shown("AdVideo"));
        Assert.False(on.Shown("Savegamepopup"));
        Assert.False(on.Shown("gameoverpanel"));
        Assert.NotNull(on.Line("Horse"));
        Assert.True(Meters(on) > hitAt, $"the dash went on past {hitAt} m");
        Assert.Contains("Rewarded ad full screen content closed.", play.Log);
        Assert.DoesNotContain("No dash to continue", play.Log);
        Assert.Equal(0, play.Int("First Dash")); // no dash has ended
    }

    [Fact]
    public void Escape_declines_the_offer_and_the_dash_ends_where_the_horse_stopped()
    {
        var play = _j.Run(ToTheOffer + "32.0 key-down Escape\n32.05 key-up Escape\n33.0 dump over\n33.5 quit\n", Options);

        var hitAt = Meters(play.At("offer"));
        var over = play.At("over"); // long before the countdown could have ended
        Assert.False(over.Shown("Savegamepopup"));
        Assert.True(over.Shown("gameoverpanel"));
        Assert.False(over.Shown("PausePanel"));
        Assert.Null(over.Line("Horse"));
        Assert.Equal(hitAt, play.Int("First Dash"));
    }

    [Fact]
    public void Jump_mashed_into_the_offer_and_the_dash_over_panel_presses_nothing_there()
    {
        var play = _j.Run(ToTheOffer.Replace("31.2 dump offer\n", "", StringComparison.Ordinal) +
            Mash("Space", 30.7, 35.0) +
            "30.75 key-down Enter\n30.8 key-up Enter\n" + // a menu key in the offer's first moments
            "35.2 dump offer\n" +
            "35.5 pad-down B\n35.55 pad-up B\n" + // "No thanks"
            Mash("Space", 35.6, 39.0) +
            "36.3 pad-down A\n36.33 pad-up A\n" + // the pad's A as the results come up
            "39.2 dump results\n" +
            "39.5 key-down Enter\n39.55 key-up Enter\n40.5 dump next\n41 quit\n", Options);

        var offer = play.At("offer");
        Assert.True(offer.Shown("Savegamepopup"));
        Assert.False(offer.Shown("AdVideo"));
        Assert.DoesNotContain("Rewarded ad full screen content opened.", play.Log);

        var results = play.At("results");
        Assert.True(results.Shown("gameoverpanel"));
        Assert.Null(results.Line("Horse")); // still the ended dash

        var next = play.At("next");
        Assert.False(next.Shown("gameoverpanel"));
        Assert.NotNull(next.Line("Horse"));
        Assert.Equal(Meters(offer), play.Int("First Dash")); // the first dash's result, from where the horse stopped
    }

    private static string I(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
