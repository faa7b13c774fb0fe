/*
 * Plays the rewarded video on the Home scene by script, through a full headless launch, and checks
 * what it pays. Play writes the script and optional settings, launches with 40 coins, and returns
 * the exit code, the stored coins, the log and the error text. The tests vary when the video is
 * closed and whether there is an ad to show.
 */
using System.Text.Json;
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>The 20-coin video watched through a headless scripted run of the whole game.</summary>
[Collection("host")]
public sealed class RewardedVideoScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-video-" + Guid.NewGuid().ToString("N"));

    public RewardedVideoScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private (int Code, int Coins, string Log, string Err) Play(string script, string? settings = null)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Without settings no file is written, and the launch runs on its defaults.
        if (settings is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var scriptFile = Path.Combine(_dir, "s.txt");
        File.WriteAllText(scriptFile, script);
        var dump = Path.Combine(_dir, "prefs.json");
        var err = new StringWriter();
        // The 11 s limit ends a script that has no quit line; the others stop at 10 s.
        var code = Launcher.Run(
        [
            "--headless", "--data-dir", data, "--scene", "Home", "--seed", "5", "--pref", "Total Coin=40",
            "--script", scriptFile, "--seconds", "11", "--dump-prefs", dump,
        ], new StringWriter(), err);
        // Read whatever the exit code was: a run that missed a name must still write its dump.
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return (code, doc.RootElement.GetProperty("Total Coin").GetInt32(), File.ReadAllText(Path.Combine(data, "meadowdash.log")),
            err.ToString());
    }

    // the startup cover lifts at 2.5 s; the video plays 5 s from its click at 3.5 s
    [Theory]
    [InlineData("9.0 click CloseAd\n", 60)]
    [InlineData("6.0 click CloseAd\n", 40)]
    public void Watching_the_video_out_pays_20_coins_and_closing_early_pays_nothing(string close, int coins)
    {
        // The video runs from 3.5 to 8.5 s. Closing at 9.0 comes after its end and gives 40 + 20 =
        // 60; closing at 6.0 comes 2.5 s in and leaves 40.
        var run = Play("2.8 click CLoseBg_Daily_Popup\n3.0 click Show_Get50Coin_reward_poup\n3.5 click ShowRewrd_yes\n" + close + "10.0 quit\n");
        Assert.True(run.Code == Launcher.ExitOk, run.Err);
        Assert.Equal(coins, run.Coins);
        Assert.Contains("Rewarded ad full screen content opened.", run.Log);
        Assert.Contains("Rewarded ad full screen content closed.", run.Log);
        // Two loads for one video shown: another ad is requested even after an early close.
        Assert.Equal(2, run.Log.Split('\n').Count(l => l.EndsWith("Loading the rewarded ad.", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_no_fill_there_is_no_video_to_close_and_no_coins()
    {
        // The CloseAd click is meant to fail, as its missing name proves that no video opened.
        var run = Play("2.8 click CLoseBg_Daily_Popup\n3.0 click Show_Get50Coin_reward_poup\n3.5 click ShowRewrd_yes\n9.0 click CloseAd\n",
            "{ \"AdFillRate\": 0 }");
        Assert.Equal(Launcher.ExitMissingName, run.Code); // CloseAd is not on screen
        Assert.Equal(40, run.Coins);
        Assert.Contains("Rewarded ad failed to load an ad with error : Code: 3, Message: No fill.", run.Log);
    }
}
