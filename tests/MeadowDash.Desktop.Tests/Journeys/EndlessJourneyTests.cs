namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// A fresh install plays one endless run of three dashes, with a restart of the game between the
/// second and the third, and reads the dash-over panel, the hearts and the home screen as a player would.
/// </summary>
[Collection("host")]
public sealed class EndlessJourneyTests : IDisposable
{
    // a fixed track and clock: with no input the first dash ends in the first gap; a boost, then
    // jumps over the gaps, make the three dashes end at different distances
    private static readonly string[] Fixed = ["--seed", "7", "--now", "2026-12-24T10:00:00", "--pref", "HelpSeen=1"];

    private const string FirstTwoDashes = """
        3.0 click CLoseBg_Daily_Popup
        3.5 click PlayGame
        5.0 key-down LeftShift
        5.1 key-up LeftShift
        5.95 key-down Space
        6.05 key-up Space
        33 dump dash1
        33.5 click RestartGame
        36.2 key-down Space
        36.3 key-up Space
        40.3 key-down Space
        40.7 key-up Space
        63 dump dash2
        63.5 click Menu
        65 dump home
        65.5 quit
        """;

    private const string ThirdDash = """
        3.0 click CLoseBg_Daily_Popup
        3.5 click PlayGame
        33 dump dash3
        33.5 click Menu
        35 quit
        """;

    private const string In = "Image(ui/life-in)";
    private const string Out = "Image(ui/life-out)";

    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Fact]
    public void Three_dashes_show_the_stored_distances_the_hearts_go_out_and_home_shows_the_best_total()
    {
        var first = _j.Run(FirstTwoDashes, Fixed);
        var d1 = first.At("dash1");
        var d2 = first.At("dash2");
        int m1 = first.Int("First Dash"), m2 = first.Int("Second Dash");
        int c1 = first.Int("First Coin"), c2 = first.Int("Second Coin");

        Assert.True(d1.Shown("gameoverpanel"));
        Assert.Equal((Fig(m1), Fig(c1)), Row(d1, "Dash 1"));
        Assert.Equal(("-", "-"), Row(d1, "Dash 2"));
        Assert.Equal("0", d1.Text("BestText"));
        Assert.True(d1.Shown("img_Currunt_Dash0"));
        AssertReadOnHud(d1, m1, c1);
        Assert.Equal([Out, In, In], Hearts(d1));

        Assert.Equal((Fig(m1), Fig(c1)), Row(d2, "Dash 1"));
        Assert.Equal((Fig(m2), Fig(c2)), Row(d2, "Dash 2"));
        Assert.Equal(("-", "-"), Row(d2, "Dash 3"));
        Assert.True(d2.Shown("img_Currunt_Dash1"));
        AssertReadOnHud(d2, m2, c2);
        Assert.Equal([Out, Out, In], Hearts(d2));

        Assert.Equal("High Score 0", first.At("home").Text("txt_highscore"));
        Assert.Equal(1, first.Int("Life"));

        // the game is closed and started again before the last dash
        var last = _j.Run(ThirdDash, Fixed);
        var d3 = last.At("dash3");
        var c3 = last.Int("Third Coin");
        var m3 = Meters(d3, "Dash 3");
        var total = m1 + m2 + m3;
        Assert.Equal(3, new[] { m1, m2, m3 }.Distinct().Count()); // so a figure in the wrong row shows

        Assert.Equal((Fig(m1), Fig(c1)), Row(d3, "Dash 1"));
        Assert.Equal((Fig(m2), Fig(c2)), Row(d3, "Dash 2"));
        Assert.Equal((Fig(m3), Fig(c3)), Row(d3, "Dash 3"));
        Assert.Equal(Fig(total), d3.Text("FinalDashText"));
        Assert.Equal(Fig(c1 + c2 + c3), d3.Text("FinalDashCoin"));
        Assert.Equal(Fig(total), d3.Text("BestText"));
        Assert.True(d3.Shown("img_Currunt_Dash2"));
        AssertReadOnHud(d3, m3, c3);
        Assert.Equal([Out, Out, Out], Hearts(d3));
        Assert.Contains(d3.Scene, l => l.Trim().StartsWith("RestartGame [active]", StringComparison.Ordinal)
                                       && l.Contains("Button(pressable)", StringComparison.Ordinal));

        // stored: the best is the total, and a new three-dash run is ready
        Assert.Equal(total, last.Int("Best Meter"));
        Assert.Equal(3, last.Int("Life"));
        Assert.Equal((0, 0, 0), (last.Int("First Dash"), last.Int("Second Dash"), last.Int("Third Dash")));
        Assert.Equal(c1 + c2 + c3, last.Int("Total Coin"));

        Assert.StartsWith("scene Home", last.Scene[0]);
        Assert.Equal("High Score " + Fig(total), last.Text("txt_highscore"));
    }

    private static string Fig(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The meters and coins of the panel row labelled <paramref name="label"/>, as written.</summary>
    private static (string? Meters, string? Coins) Row(Play p, string label)
    {
        var at = Array.FindIndex(p.Scene, l => l.Trim().EndsWith("Text \"" + label + "\"", StringComparison.Ordinal)
                                              && l.TrimStart().StartsWith("Label [", StringComparison.Ordinal));
        Assert.True(at >= 0, "no row " + label);
        var row = p with { Scene = p.Scene[(at + 1)..Math.Min(p.Scene.Length, at + 3)] };
        return (row.Text("Meters"), row.Text("Coins"));
    }

    private static int Meters(Play p, string label) => int.Parse(Row(p, label).Meters!, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The panel's figures are what the HUD showed as the dash ended (the meters at most one behind).</summary>
    private static void AssertReadOnHud(Play p, int meters, int coins)
    {
        var hud = int.Parse(p.Text("ScoreText")!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(meters - hud, 0, 1);
        Assert.Equal(Fig(coins), p.Text("txt_run_coin"));
    }

    private static string[] Hearts(Play p) =>
        [.. Enumerable.Range(0, 3).Select(i => p.Line("Life" + i) is { } l && l.EndsWith(In, StringComparison.Ordinal) ? In
            : p.Line("Life" + i) is { } o && o.EndsWith(Out, StringComparison.Ordinal) ? Out : "missing")];
}
