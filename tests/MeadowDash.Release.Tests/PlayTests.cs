using System.Text.Json;

namespace MeadowDash.Release.Tests;

/// <summary>
/// The shipped Linux build played: what the game finds by name (delayed calls, animation events,
/// lifecycle methods) and the files it reads and writes as JSON work in the published (trimmed)
/// build, not only in a developer's.
/// </summary>
[Collection("release")]
public sealed class PlayTests(ReleaseBuild release)
{
    private static string Escape(double at) => $"{at:0.0} key-down Escape\n{at + 0.1:0.0} key-up Escape\n";

    /// <summary>Runs the unpacked game headless on PLAYER's data folder with SCRIPT; returns the exit, the log and the stored prefs.</summary>
    private static (Proc.Result Run, string[] Log, JsonElement Prefs) Play(string game, PlayerMachine player, string script, params string[] extra)
    {
        Directory.CreateDirectory(player.GameData);
        var scriptFile = Path.Combine(player.Home, "script.txt");
        var prefsFile = Path.Combine(player.Home, "prefs.json");
        File.WriteAllText(scriptFile, script);
        var r = Proc.Run(Path.Combine(game, "MeadowDash"),
            [.. extra, "--headless", "--data-dir", player.GameData, "--script", scriptFile, "--dump-prefs", prefsFile], player.Environment, 180);
        var log = File.ReadAllLines(Path.Combine(player.GameData, "meadowdash.log"));
        using var doc = JsonDocument.Parse(File.Exists(prefsFile) ? File.ReadAllText(prefsFile) : "{}");
        return (r, log, doc.RootElement.Clone());
    }

    private static void Clean(Proc.Result r, string[] log)
    {
        Assert.True(r.Code == 0, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        // a method called by name that the build lacks is logged as an error ("couldn't be called")
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [ReleaseFact]
    public void A_level_played_from_the_map_completes_by_its_delayed_call_and_unlocks_the_next()
    {
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "level-" + Guid.NewGuid().ToString("N")[..8]));
        var (r, log, prefs) = Play(game, player, "3.0 click CLoseBg_Daily_Popup\n3.5 click Stage\n4.0 click OnLevelClick1\n60 quit\n",
            "--autoplay", "--seed", "13");
        Clean(r, log);
        // the level's end calls LevelComplete by name 2 s after the horse passes it
        Assert.Single(log, l => l.EndsWith("level complete", StringComparison.Ordinal));
        Assert.Equal(2, prefs.GetProperty("Unlock level").GetInt32());
        Assert.True(prefs.GetProperty("Total Coin").GetInt32() > 0, "no coin was picked up");
    }

    [ReleaseFact]
    public void A_minute_of_endless_runs_plays_every_delayed_call_without_an_error()
    {
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "endless-" + Guid.NewGuid().ToString("N")[..8]));
        var (r, log, prefs) = Play(game, player, "3.0 click CLoseBg_Daily_Popup\n3.5 click PlayGame\n64 quit\n", "--autoplay", "--seed", "7");
        Clean(r, log);
        // the horse went far (a segment placed per line) and jumped
        Assert.True(log.Count(l => l.Contains("Lasobstrcale Name-->", StringComparison.Ordinal)) >= 10, "the run never went far");
        Assert.Contains(log, l => l.Contains("Jumping air", StringComparison.Ordinal));
        Assert.True(prefs.GetProperty("Total Coin").GetInt32() > 0, "no coin was picked up");
    }

    [ReleaseFact]
    public void The_consent_answer_is_written_and_read_again_at_the_next_start()
    {
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "consent-" + Guid.NewGuid().ToString("N")[..8]));
        Directory.CreateDirectory(player.GameData);
        File.WriteAllText(Path.Combine(player.GameData, "settings.json"), "{ \"ConsentMode\": \"required\" }");
        var (first, firstLog, _) = Play(game, player, "1.0 dump card\n" + Escape(1.2) + "3 quit\n");
        Clean(first, firstLog);
        var answer = Path.Combine(player.GameData, "consent.json");
        Assert.Matches("\"Personalised\"\\s*:\\s*false", File.ReadAllText(answer));
        // read again: the card does not ask a second time, and nothing is reported unreadable
        var (second, secondLog, _) = Play(game, player, "3 quit\n");
        Clean(second, secondLog);
        Assert.DoesNotContain(secondLog, l => l.Contains("consent", StringComparison.OrdinalIgnoreCase) && l.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Matches("\"Personalised\"\\s*:\\s*false", File.ReadAllText(answer));
    }

    [ReleaseFact]
    public void The_shipped_build_draws_every_picture_byte_for_byte_as_the_bake_that_made_its_content()
    {
        // the whole SVG, text and Skia stack of the published build: a window size without baked
        // pictures draws them at run time
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "bake-" + Guid.NewGuid().ToString("N")[..8]));
        var again = Path.Combine(player.Home, "art-cache");
        var r = Proc.Run(Path.Combine(game, "MeadowDash"), ["--bake-art", again], player.Environment, 120);
        Assert.True(r.Code == 0, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        var shipped = Path.Combine(game, "content", "art-cache");
        string[] Names(string dir) => [.. Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];
        Assert.Equal(Names(shipped), Names(again));
        Assert.True(Names(shipped).Length > 100, "the release holds few pictures");
        foreach (var name in Names(shipped))
            Assert.True(File.ReadAllBytes(Path.Combine(shipped, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, name))), $"{name} differs");
    }

    [ReleaseFact]
    public void The_window_keeps_its_placement_file_between_two_starts()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the release tests run under a display (xvfb-run)");
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "window-" + Guid.NewGuid().ToString("N")[..8]));
        var first = Proc.Run(Path.Combine(game, "MeadowDash"), ["--seconds", "3"], player.Environment, 90);
        Assert.True(first.Code == 0, $"exit {first.Code}\n{first.Out}\n{first.Err}");
        var placement = Assert.Single(Directory.GetFiles(player.Home, "window.json", SearchOption.AllDirectories));
        using (var doc = JsonDocument.Parse(File.ReadAllText(placement)))
            Assert.True(doc.RootElement.GetProperty("width").GetInt32() > 0, File.ReadAllText(placement));
        var second = Proc.Run(Path.Combine(game, "MeadowDash"), ["--seconds", "3"], player.Environment, 90);
        Assert.True(second.Code == 0, $"exit {second.Code}\n{second.Out}\n{second.Err}");
        Assert.DoesNotContain("is unreadable", second.Out + second.Err, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(player.GameData, "crash-*"));
    }
}
