using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.Journeys;

[Collection("host")]
public sealed class WheelJourneyTests
{
    /// <summary>
    /// A new player's free spin, seed by seed: home, close the daily bonus, open the wheel, spin,
    /// read the win pop-up and collect. With eight even sectors, 48 spins miss one of them about
    /// once in 75 tries (8 × (7/8)^48) and fill none beyond 15 (20 is over 5 deviations above the
    /// mean of 6); the seeds are fixed, so the result is too.
    /// </summary>
    [Fact]
    public void Free_spins_over_many_seeds_reach_every_sector_about_evenly_and_pay_what_they_show()
    {
        const int seeds = 48;
        var amounts = RewardsTemplates.WheelAmounts;
        var wins = new Dictionary<int, int>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var j = new Journey();
            var play = j.Run("""
                2.7 click CLoseBg_Daily_Popup
                2.9 click TurnOnSpinner
                3.1 click FreeSpin
                8.3 dump won
                8.4 click WinClose
                8.6 quit
                """, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var shown = play.At("won").Text("NumberCoinText");
            Assert.NotNull(shown);
            Assert.StartsWith("You Have Won ", shown);
            var won = int.Parse(shown["You Have Won ".Length..^" Coins".Length], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Contains(won, amounts);
            Assert.Equal(won, play.Int("Total Coin"));
            Assert.True(play.Prefs.TryGetProperty("spinTime", out _), "a free spin starts the cool-down");
            wins[won] = wins.GetValueOrDefault(won) + 1;
        }
        var summary = string.Join(", ", amounts.Select(a => $"{a}: {wins.GetValueOrDefault(a)}"));
        Assert.All(amounts, a => Assert.True(wins.GetValueOrDefault(a) > 0, "never won " + a + " (" + summary + ")"));
        Assert.True(wins.Values.Max() <= 15, summary);
    }
}
