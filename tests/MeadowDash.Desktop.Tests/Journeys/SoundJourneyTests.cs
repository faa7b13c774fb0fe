using System.Globalization;
using System.Text;
using MeadowDash.Desktop.Tests.Audio;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// What a player hears, measured in the game's own recording of its sound (--audio-capture) on
/// fresh installs from the loading screen: the music on Home, a jump, a coin and a hit at the
/// moments they happen, and the volume settings and switches.
/// </summary>
[Collection("host")]
public sealed class SoundJourneyTests(ITestOutputHelper output)
{
    private static readonly string[] Fixed = ["--seed", "7", "--now", "2026-12-24T10:00:00", "--pref", "HelpSeen=1"];

    private const string OnHome = """
        3.0 click CLoseBg_Daily_Popup
        8 quit
        """;

    // Home from 3.5 s (after the pop-up's click) to the end
    private const double HomeFrom = 3.5, HomeTo = 8.0;

    private const double RunStart = 3.5;
    private const double Dumps = 0.05;

    private static (Play Play, WavFile Wav) Capture(string script, params string[] prefs)
    {
        using var j = new Journey();
        var wav = Path.Combine(j.WorkDir, "sound.wav");
        var args = new List<string>(Fixed) { "--audio-capture", wav };
        foreach (var p in prefs) args.AddRange(["--pref", p]);
        var play = j.Run(script, [.. args]);
        return (play, WavFile.Read(wav));
    }

    /// <summary>An endless dash from Home with no input but <paramref name="extra"/>, the scene dumped every 50 ms.</summary>
    private static string Dash(double until, string extra = "")
    {
        var s = new StringBuilder();
        s.AppendLine("3.0 click CLoseBg_Daily_Popup");
        s.AppendLine(CultureInfo.InvariantCulture, $"{RunStart:0.0} click PlayGame");
        if (extra.Length > 0) s.AppendLine(extra);
        for (var i = 0; RunStart + 0.5 + i * Dumps < until; i++)
            s.AppendLine(CultureInfo.InvariantCulture, $"{RunStart + 0.5 + i * Dumps:0.00} dump t{i}");
        s.AppendLine(CultureInfo.InvariantCulture, $"{until:0.0} quit");
        return s.ToString();
    }

    private static double TimeOf(int dump) => RunStart + 0.5 + dump * Dumps;

    private static int Dumped(double until) => (int)Math.Ceiling((until - RunStart - 0.5) / Dumps - 1e-9);

    [Fact]
    public void The_music_plays_on_home_at_the_music_volume_and_only_the_music_switch_silences_it()
    {
        var (home, full) = Capture(OnHome);
        Assert.Contains(home.Scene, l => l.StartsWith("scene Home", StringComparison.Ordinal));
        var (_, half) = Capture(OnHome, "MusicVolume=50");
        var (_, off) = Capture(OnHome, "Music=1");
        var (_, effectsOff) = Capture(OnHome, "Sound=1", "SoundVolume=0");

        var level = full.Rms(HomeFrom, HomeTo);
        output.WriteLine($"home music: RMS {level:0.0000}, peak {full.Peak(HomeFrom, HomeTo):0.000}; at 50 %: RMS {half.Rms(HomeFrom, HomeTo):0.0000}");
        Assert.True(level > 0.03, $"music RMS on Home {level:0.0000}");
        // heard all along, not in bursts: every second of Home has it
        for (var t = HomeFrom; t + 1 <= HomeTo; t += 1)
            Assert.True(full.Rms(t, t + 1) > 0.02, $"music at {t:0.0} s");
        Assert.True(full.Peak() < 0.99, $"peak {full.Peak():0.000}");

        Assert.InRange(half.Rms(HomeFrom, HomeTo) / level, 0.425, 0.575);
        // switched off: nothing from the loading screen on, but the pop-up's click at 3 s
        Assert.Equal(0, off.Peak(0, 2.95));
        Assert.Equal(0, off.Peak(HomeFrom, HomeTo));
        Assert.True(off.Peak(2.95, HomeFrom) > 0.01, "the click is an effect: still heard");
        // the effect settings leave the music alone
        Assert.InRange(effectsOff.Rms(HomeFrom, HomeTo) / level, 0.99, 1.01);
    }

    [Fact]
    public void A_jump_a_coin_and_a_hit_are_heard_at_their_moments()
    {
        const double until = 20;
        var (dash, wav) = Capture(Dash(until), "Music=1");

        // the moments, from what the screen showed
        var coins = new List<double>();
        double? hit = null;
        var shown = 0;
        for (var i = 0; i < Dumped(until); i++)
        {
            var d = dash.At("t" + i);
            if (d.Line("Horse") is null || !d.Shown("Horse"))
            {
                hit = TimeOf(i);
                break;
            }
            var n = int.Parse(d.Text("txt_run_coin") ?? "0", CultureInfo.InvariantCulture);
            if (n > shown) coins.Add(TimeOf(i));
            shown = n;
        }
        Assert.True(hit is not null, "with no input the dash ends");
        Assert.NotEmpty(coins);
        var hitAt = hit.Value;

        // the coin's ping rings at 1 kHz, which the hooves hardly reach
        const double ping = 1000, pingWindow = 0.02;
        var hoovesAlone = 0.0;
        var quiet = 0.0;
        for (var t = RunStart + 0.2; t < hitAt - 0.3; t += 0.01)
        {
            if (coins.Any(c => Math.Abs(c - t) < 0.25)) continue;
            hoovesAlone = Math.Max(hoovesAlone, wav.Band(ping, t, pingWindow));
            quiet += 0.01;
        }
        Assert.True(quiet > 0.3, "a stretch of the dash without coins to compare with");
        Assert.True(wav.Rms(RunStart + 0.2, hitAt - 0.3) > 0.05, "the hooves are heard while the horse runs");
        foreach (var c in coins)
        {
            var heard = wav.MaxBand(ping, pingWindow, c - Dumps - 0.07, c + 0.03);
            output.WriteLine($"coin at {c:0.00} s: 1 kHz level {heard:0.0000} (hooves alone at most {hoovesAlone:0.0000})");
            Assert.True(heard > 4 * hoovesAlone, $"coin at {c:0.00} s: {heard:0.0000} vs {hoovesAlone:0.0000}");
        }

        // the blast's low thump, far below the hooves
        const double thump = 40, thumpWindow = 0.1;
        var hooves = wav.MaxBand(thump, thumpWindow, RunStart + 0.2, hitAt - 0.3);
        var blast = wav.MaxBand(thump, thumpWindow, hitAt - Dumps - 0.1, hitAt + 0.3);
        output.WriteLine($"hit at {hitAt:0.00} s: 40 Hz level {blast:0.0000} (hooves {hooves:0.0000}); RMS {wav.Rms(hitAt - 0.1, hitAt + 0.4):0.0000}");
        Assert.True(blast > 4 * hooves, $"hit at {hitAt:0.00} s: {blast:0.0000} vs {hooves:0.0000}");

        // the same dash with Space pressed once while the horse runs: louder just then
        var jumpAt = Math.Round(RunStart + 1.5, 1);
        Assert.True(jumpAt < hitAt - 1, "the horse still runs at the jump");
        Assert.True(wav.Rms(jumpAt - 0.5, jumpAt) > 0.05, "the horse is on the ground before the jump");
        var (_, jumped) = Capture(Dash(until, $"{jumpAt:0.0} key-down Space\n{jumpAt + 0.2:0.0} key-up Space"), "Music=1");
        var with = jumped.Rms(jumpAt, jumpAt + 0.3);
        var without = wav.Rms(jumpAt, jumpAt + 0.3);
        output.WriteLine($"jump at {jumpAt:0.00} s: RMS {with:0.0000} (without it {without:0.0000}), peak {jumped.Peak(jumpAt, jumpAt + 0.3):0.000}");
        Assert.InRange(jumped.Rms(0, jumpAt - 0.05) / wav.Rms(0, jumpAt - 0.05), 0.999, 1.001); // the same until then
        Assert.True(with > 1.4 * without, $"jump: {with:0.0000} vs {without:0.0000}");
    }

    [Fact]
    public void The_effects_volume_scales_the_effects_and_the_sound_switch_silences_them()
    {
        var script = Dash(10);
        var (_, full) = Capture(script, "Music=1");
        var (_, half) = Capture(script, "Music=1", "SoundVolume=50");
        var (_, off) = Capture(script, "Music=1", "Sound=1");
        var (withMusic, both) = Capture(script);

        var level = full.Rms(RunStart, 10);
        output.WriteLine($"effects of a dash: RMS {level:0.0000}, peak {full.Peak():0.000}; at 50 %: RMS {half.Rms(RunStart, 10):0.0000}; "
            + $"with the music: RMS {both.Rms(RunStart, 10):0.0000}, peak {both.Peak():0.000}");
        Assert.True(level > 0.05, $"effects RMS {level:0.0000}");
        Assert.InRange(half.Rms(RunStart, 10) / level, 0.425, 0.575);
        Assert.Equal(0, off.Peak());
        Assert.True(both.Peak() < 0.99, $"music and effects together peak at {both.Peak():0.000}");
        // the mix itself stays inside full scale: nothing for the limiter to bend
        Assert.Contains(" 0 sample(s) past full scale softened", withMusic.Log, StringComparison.Ordinal);
        Assert.True(both.Rms(RunStart, 10) > level, "the music plays under the dash");
    }
}
