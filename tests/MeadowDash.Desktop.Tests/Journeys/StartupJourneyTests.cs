using System.Globalization;
using System.Text.RegularExpressions;

namespace MeadowDash.Desktop.Tests.Journeys;

[Collection("host")]
public sealed partial class StartupJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [GeneratedRegex(@"First frame (\d+) ms after start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Home usable (\d+) ms after start")]
    private static partial Regex HomeUsable();

    /// <summary>
    /// Requires exactly one match, so a missing or repeated log line fails with the whole log in
    /// the message, then parses the captured milliseconds.
    /// </summary>
    private static long Once(Regex line, string log)
    {
        var all = line.Matches(log);
        Assert.True(all.Count == 1, $"expected the line once, found it {all.Count} times:\n{log}");
        return long.Parse(all[0].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_startup_cover_lifts_as_soon_as_loading_is_done_and_the_log_says_when()
    {
        // the game runs in this test process, whose clock the log counts from: the play starts now
        var startedAt = MeadowDash.Engine.ProcessClock.WholeMillisecondsSinceStart;
        var play = _j.Run("0.15 dump covered\n0.6 dump lifted\n0.7 click CLoseBg_Daily_Popup\n0.8 click PlayGame\n1.2 quit\n");

        var covered = play.At("covered");
        Assert.True(covered.Shown("Lodingscreen"));
        Assert.False(covered.Shown("canvasMain"));

        // well before the cover's 2.5 s: the load was done, so the cover went
        var lifted = play.At("lifted");
        Assert.StartsWith("scene Home", lifted.Scene[0]);
        Assert.False(lifted.Shown("Lodingscreen"));
        Assert.True(lifted.Shown("canvasMain"));
        Assert.True(lifted.Shown("Bg_Daily_Popup")); // a fresh install's bonus comes once the cover is gone
        Assert.StartsWith("scene Gameplay", play.Scene[0]);

        var first = Once(FirstFrame(), play.Log);
        var usable = Once(HomeUsable(), play.Log);
        Assert.InRange(first, 1, usable);
        Assert.True(usable - startedAt < 60_000, $"home usable {usable - startedAt} ms after the play started");
        Assert.True(play.Log.IndexOf("First frame", StringComparison.Ordinal) < play.Log.IndexOf("Home usable", StringComparison.Ordinal));
    }
}
