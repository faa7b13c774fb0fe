/*
 * Plays a new data folder twice, first clicking PlayGame under the daily bonus and then after
 * closing it.
 */
namespace MeadowDash.Desktop.Tests.Journeys;

[Collection("host")]
public sealed class FirstLaunchJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Fact]
    public void A_fresh_install_shows_the_daily_bonus_over_home_and_it_must_be_closed_before_play()
    {
        // TryRun, because Run would fail the test on the non-zero exit code expected here.
        var covered = _j.TryRun("3.0 click PlayGame\n4 quit\n");
        Assert.Equal(Launcher.ExitMissingName, covered.Code);
        Assert.Contains("'PlayGame' is covered by", covered.Log);

        // The same folder is used again, and the daily bonus still opens on this second launch.
        var play = _j.Run("2.9 dump daily\n3.0 click CLoseBg_Daily_Popup\n3.3 quit\n");
        Assert.True(play.At("daily").Shown("Bg_Daily_Popup"));
        Assert.StartsWith("scene Home", play.Scene[0]);
        Assert.Contains("Button(pressable)", play.Line("PlayGame"));
        Assert.Contains(play.Scene, l => l.Trim() == "Text [active] : RectTransform Text \"Endless run\"");
        Assert.False(play.Shown("Bg_Daily_Popup"));
    }
}
