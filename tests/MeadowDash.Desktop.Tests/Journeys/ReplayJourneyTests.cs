/*
 * Plays scripted or autoplayed dashes, then follows the replay files they leave from the saved
 * preferences to the data folder and on into the verifier. A game run has to come first in each
 * test, since it writes both the files and the preference keys that name them. Verify calls the
 * launcher with in-memory writers, so exit code, output and error text can be compared exactly.
 * Flip and Version make altered copies of good files for the refusal tests.
 */
using MeadowDash.Desktop;
using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// Runs played from the loading screen leave their replays in "replays" in the data folder, named
/// by the stored results, and each verifies with --verify-replay in a process of its own; a file
/// that is not a readable replay is refused by name.
/// </summary>
[Collection("host")]
public sealed class ReplayJourneyTests : IDisposable
{
    /// <summary>
    /// Seed, date and the help flag are pinned, so both runs that share a data folder start from
    /// the same conditions.
    /// </summary>
    private static readonly string[] Fixed = ["--seed", "7", "--now", "2026-12-24T10:00:00", "--pref", "HelpSeen=1"];

    // the three dashes of one run: a boost and jumps, then none (the horse runs into the first gap)
    private const string ThreeDashes = """
        3.0 click CLoseBg_Daily_Popup
        3.5 click PlayGame
        5.0 key-down LeftShift
        5.1 key-up LeftShift
        5.95 key-down Space
        6.05 key-up Space
        33.5 click RestartGame
        36.2 key-down Space
        36.3 key-up Space
        40.3 key-down Space
        40.7 key-up Space
        63.5 click RestartGame
        93.5 click Menu
        95 quit
        """;

    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>
    /// The preferences hold bare file names, which are combined with this folder to reach the
    /// files.
    /// </summary>
    private string Replays => Path.Combine(_j.DataDir, ReplayKeeper.Folder);

    /// <summary>
    /// Trimming removes the final line break, which lets callers compare whole messages and check
    /// that an error is a single line.
    /// </summary>
    private static (int Code, string Out, string Err) Verify(string file)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Launcher.Run(["--verify-replay", file], stdout, stderr);
        return (code, stdout.ToString().Trim(), stderr.ToString().Trim());
    }

    [Fact]
    public void Three_dashes_keep_their_replays_under_the_results_and_each_verifies()
    {
        var play = _j.Run(ThreeDashes, Fixed);
        // The list is separated by semicolons with the newest dash first.
        var recent = play.Prefs.GetProperty(ReplayKeeper.RecentKey).GetString()!.Split(';');
        Assert.Equal(3, recent.Length);
        var best = play.Prefs.GetProperty(ReplayKeeper.BestDashKey).GetString()!;
        var total = play.Prefs.GetProperty(ReplayKeeper.BestTotalKey).GetString()!.Split(';');
        // The best total lists its dashes in playing order, so recent "c;b;a" has to match total
        // "a;b;c". On a fresh folder the only run is also the best one.
        Assert.Equal(recent.Reverse(), total); // the run's three dashes, first to last
        Assert.Contains(best, recent);
        Assert.Equal(play.Int("Best Meter"), play.Int(ReplayKeeper.BestTotalMetersKey));
        // Distances are read back from the files and checked against the saved results: their sum
        // is the run's total, their maximum the best dash.
        var meters = recent.Select(n => ReplayFile.Read(Path.Combine(Replays, n)).Meters).ToList();
        Assert.Equal(play.Int("Best Meter"), meters.Sum());
        Assert.Equal(meters.Max(), play.Int(ReplayKeeper.BestDashMetersKey));
        Assert.Equal(meters.Max(), ReplayFile.Read(Path.Combine(Replays, best)).Meters);
        // Both sides are sorted because a directory listing has no promised order. Equality also
        // rules out extra files, such as a leftover temporary one.
        Assert.Equal(recent.Order(), Directory.GetFiles(Replays).Select(Path.GetFileName).Order());

        foreach (var name in recent)
        {
            var path = Path.Combine(Replays, name);
            var replay = ReplayFile.Read(path);
            Assert.Equal(ReplayEnd.DashOver, replay.End);
            Assert.True(new FileInfo(path).Length < 50_000);
            var (code, output, err) = Verify(path);
            Assert.True(code == 0, err);
            Assert.StartsWith($"replay {path} verified: Gameplay", output);
        }
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void An_autoplayed_run_left_by_quitting_verifies(int seed)
    {
        // The script has no quit step: the 40-second limit ends the game, and the replay has to be
        // complete even so.
        var play = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.5 click PlayGame
            """, "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "40", "--pref", "HelpSeen=1");
        // Used whole as a file name, without splitting, so it relies on the session leaving
        // exactly one replay.
        var name = play.Prefs.GetProperty(ReplayKeeper.RecentKey).GetString()!;
        var replay = ReplayFile.Read(Path.Combine(Replays, name));
        Assert.True(replay.Autoplay);
        Assert.True(replay.FrameCount > 900, replay.ToString()); // most of the 40 s, less the loading and home screens
        var (code, _, err) = Verify(Path.Combine(Replays, name));
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_replay_that_plays_differently_names_the_first_frame_that_differs_and_by_how_much()
    {
        // The run must last beyond frame 100, the one altered below.
        var play = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.5 click PlayGame
            """, "--autoplay", "--seed", "5", "--seconds", "20", "--pref", "HelpSeen=1");
        var path = Path.Combine(Replays, play.Prefs.GetProperty(ReplayKeeper.RecentKey).GetString()!);
        var replay = ReplayFile.Read(path);
        // frame 100 of the track, a few centimetres off: a checksum that matches, a run that does not
        var moved = new ReplayTrack(replay.FrameCount);
        // Only x at frame 100 is raised. The expected message gives a negative difference, since
        // the replayed x is then smaller than the one in the file, and it names frame 100 because
        // the frames before it still agree.
        for (var i = 0; i < replay.FrameCount; i++)
            moved.Add(replay.Track.X(i) + (i == 100 ? 42 : 0), replay.Track.Y(i), replay.Track.Rotation(i), replay.Track.Animation(i));
        replay.Track = moved;
        var forged = Path.Combine(_j.DataDir, "forged.mdreplay");
        File.WriteAllBytes(forged, ReplayFile.Write(replay));

        var (code, output, err) = Verify(forged);

        // A readable replay that plays differently has its own exit code, apart from the one for
        // files that cannot be accepted at all.
        Assert.Equal(Launcher.ExitReplayDiffers, code);
        Assert.Equal("", output);
        Assert.Equal("MeadowDash: replay " + forged + ": frame 100 differs: x by -0.0410 m", err);
    }

    /// <summary>
    /// Each row pairs a kind of damage, turned into bytes by the test's switch, with the start of
    /// the reason expected in the refusal. "newer" has no arm of its own there and takes the
    /// default one.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        { "bit", "damaged: its checksum does not match" },
        { "cut", "cut short" },
        { "foreign", "not a MeadowDash replay" },
        { "newer", "made by a newer game (replay format 9; this game reads 1)" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_by_name_with_its_own_exit_code(string damage, string message)
    {
        var play = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.5 click PlayGame
            """, "--autoplay", "--seed", "5", "--seconds", "10", "--pref", "HelpSeen=1");
        var good = File.ReadAllBytes(Path.Combine(Replays, play.Prefs.GetProperty(ReplayKeeper.RecentKey).GetString()!));
        // Each case alters a real replay or replaces it. The cut and the version change leave the
        // other bytes as they were, yet expect their own messages, so length and format must be
        // judged before a checksum mismatch is reported.
        var bad = damage switch
        {
            "bit" => Flip(good, good.Length / 2),
            "cut" => good[..(good.Length - 7)],
            "foreign" => "\x89PNG\r\n\x1a\n not a replay at all"u8.ToArray(),
            _ => Version(good, 9),
        };
        var path = Path.Combine(_j.DataDir, damage + ".mdreplay");
        File.WriteAllBytes(path, bad);

        var (code, output, err) = Verify(path);

        Assert.Equal(Launcher.ExitNotAReplay, code);
        Assert.Equal("", output);
        Assert.StartsWith($"MeadowDash: replay {path} refused: {message}", err);
        Assert.DoesNotContain('\n', err);
    }

    /// <summary>
    /// Works on a clone, so the caller's bytes stay intact. The XOR turns over a single bit, for
    /// example 0x41 becomes 0x51, which is the smallest change the checksum has to catch.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x10;
        return c;
    }

    /// <summary>
    /// The format number is a 16-bit little-endian value at offset 8, so 9 is stored as the bytes
    /// 09 00.
    /// </summary>
    private static byte[] Version(byte[] b, ushort v)
    {
        var c = (byte[])b.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(8), v);
        return c;
    }

    [Fact]
    public void At_the_next_start_a_damaged_kept_replay_is_refused_by_name_and_a_stray_file_pruned_and_the_game_plays_on()
    {
        // Both runs use the same Journey and so the same data folder; the second start finds what
        // the first left, plus the changes made in between.
        var first = _j.Run(ThreeDashes, Fixed);
        var recent = first.Prefs.GetProperty(ReplayKeeper.RecentKey).GetString()!.Split(';');
        // the newest dash's file damaged; one a kill left before its result was committed; a temporary one
        var damaged = Path.Combine(Replays, recent[0]);
        File.WriteAllBytes(damaged, Flip(File.ReadAllBytes(damaged), 40));
        // The copy is a valid replay under a name that the saved results do not list, so it has to
        // go for being unlisted and not for being unreadable.
        File.WriteAllBytes(Path.Combine(Replays, "dash-000099.mdreplay"), File.ReadAllBytes(Path.Combine(Replays, recent[1])));
        File.WriteAllText(Path.Combine(Replays, "dash-000100.mdreplay.tmp"), "half");

        var second = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.5 click PlayGame
            8 quit
            """, Fixed);

        // The log names the file relative to the data folder, unlike the verifier, which repeats
        // the full path it was given.
        Assert.Contains($"Replay {Path.Combine(ReplayKeeper.Folder, recent[0])} refused: damaged: its checksum does not match", second.Log);
        var now = second.Prefs.GetProperty(ReplayKeeper.RecentKey).GetString()!.Split(';');
        Assert.DoesNotContain(recent[0], now);
        Assert.Contains(recent[1], now);
        // The second run may add a replay of its own, so the folder is compared with the updated
        // list instead of a fixed count. A match shows that the damaged file, the unlisted copy
        // and the temporary file are gone.
        Assert.Equal(now.Order(), Directory.GetFiles(Replays).Select(Path.GetFileName).Order());
    }
}
