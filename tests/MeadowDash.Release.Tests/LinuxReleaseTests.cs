/*
 * Starts the unpacked Linux release as a child process and checks its exit code, its output and
 * the files it leaves behind. Each test gets its own PlayerMachine, whose environment sets the
 * home, data and cache folders the game sees, while the unpacked game folder is shared. The tests
 * cover the version line, a normal windowed start and a crash provoked through an environment
 * variable. The start test also compares Snapshot before and after, because the game must not
 * write into its own folder.
 */
using System.Text.RegularExpressions;
using MeadowDash.Desktop;

namespace MeadowDash.Release.Tests;

/// <summary>The Linux release unpacked into a fresh folder and started as a player would, with no .NET on the machine.</summary>
[Collection("release")]
public sealed class LinuxReleaseTests(ReleaseBuild release)
{
    /// <summary>
    /// Relative paths in a fixed order, so two snapshots can be compared as arrays. It sees files
    /// and folders that come or go, not changed contents.
    /// </summary>
    private static string[] Snapshot(string folder) =>
        [.. Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal)];

    [ReleaseFact]
    public void Version_prints_the_version_of_the_archives_name()
    {
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "version-" + Guid.NewGuid().ToString("N")[..8]));
        var r = Proc.Run(Path.Combine(game, "MeadowDash"), ["--version"], player.Environment);
        Assert.True(r.Code == 0, r.Err);
        // The version is whatever stands between the fixed parts:
        // "MeadowDash-1.2.3-linux-x64.tar.gz" gives 1.2.3. The program's output and the build's
        // version must both agree with it.
        var m = Regex.Match(Path.GetFileName(release.Archive("linux-x64")), @"^MeadowDash-(.+)-linux-x64\.tar\.gz$");
        Assert.Equal($"MeadowDash {m.Groups[1].Value}\n", r.Out);
        Assert.Equal(release.Version, m.Groups[1].Value);
    }

    [ReleaseFact]
    public void Unpacked_it_starts_without_dotnet_shows_the_home_screen_from_its_own_pictures_and_exits_cleanly()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the release tests run under a display (xvfb-run)");
        var game = release.UnpackLinux();
        var before = Snapshot(game);
        var player = new PlayerMachine(Path.Combine(release.Work, "start-" + Guid.NewGuid().ToString("N")[..8]));
        var env = player.Environment;
        // Checked with the player's environment, not the test's: if a dotnet could be found here,
        // a good start would prove nothing about the bundled runtime.
        Assert.NotEqual(0, Proc.Run("/bin/sh", ["-c", "command -v dotnet"], env).Code); // no dotnet on this PATH
        var shot = Path.Combine(player.Home, "home.png");
        var mapped = new List<string>();
        // The memory map can only be read while the game lives, so the callback looks up to 40
        // times, 100 ms apart. That is about four seconds of the five the game runs, and it stops
        // early once the runtime library shows up or the game has exited.
        var r = Proc.Run(Path.Combine(game, "MeadowDash"), ["--seconds", "5", "--screenshot", shot], env, 90, whileRunning: p =>
        {
            // the runtime the game loads is its own
            for (var i = 0; i < 40 && !p.HasExited && !mapped.Any(l => l.EndsWith("/libcoreclr.so", StringComparison.Ordinal)); i++)
            {
#pragma warning disable RS0030 // polling another process from the test, not game code
                Thread.Sleep(100);
#pragma warning restore RS0030
                // The game can exit between the check and the read, and its maps file then
                // disappears. The list from the last good read is kept and judged after the run.
                try
                {
                    // The last column of a maps line is the mapped file's path. Lines without a
                    // path yield some other column, which matches none of the checks below.
                    mapped = [.. File.ReadAllLines($"/proc/{p.Id}/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Last())];
                }
                catch (IOException)
                {
                }
            }
        });
        Assert.True(r.Code == 0, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        // The full path matters: a runtime loaded from elsewhere on the machine would have the
        // same file name.
        Assert.Contains(Path.Combine(game, "libcoreclr.so"), mapped);
        Assert.DoesNotContain(mapped, l => l.StartsWith("/usr/share/dotnet", StringComparison.Ordinal) || l.StartsWith("/usr/lib/dotnet", StringComparison.Ordinal));

        Assert.Matches(@"Scene 'Home' first drawn \d+ ms", r.Out);
        var picture = RasterImage.DecodePng(File.ReadAllBytes(shot))!;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = PictureColours.Count(picture, 3);
        // A blank or half-drawn window would also give a picture of the right size, so the number
        // of colours stands in for real content.
        Assert.True(colours > 300, $"only {colours} colours on the home screen");

        // a clean run: version first in the log, no error, no crash report
        var log = File.ReadAllLines(Path.Combine(player.GameData, "meadowdash.log"));
        // The log's first line has to carry the version, so a log sent in by a player can be
        // matched to its release.
        Assert.Contains($"MeadowDash {release.Version} (linux-x64, .NET ", log[0]);
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(player.GameData, "crash-*"));
        // text is drawn with the shipped font, not the machine's
        var fonts = Path.Combine(game, "content", "fonts");
        Assert.Contains(log, l => l.EndsWith($"Text: font {fonts}/DejaVuSans.ttf, bold {fonts}/DejaVuSans-Bold.ttf", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(player.GameData, "progress.db")));
        // the home screen came from the shipped pictures: nothing was rasterised into the player's cache
        var art = Path.Combine(player.Cache, "MeadowDash", "art");
        // A missing folder and an empty one are both fine; only files in it mean that pictures had
        // to be drawn afresh.
        Assert.False(Directory.Exists(art) && Directory.GetFiles(art).Length > 0, "pictures were rasterised at the first start");
        // and the game wrote nothing into its own folder
        Assert.Equal(before, Snapshot(game));
    }

    /// <summary>
    /// One crash on the main thread and one on a thread of its own, chosen by the ":thread" suffix.
    /// An exit code of -1 means that any code but zero will do.
    /// </summary>
    [ReleaseTheory]
    [InlineData("6", "main", CrashReporterExit)] // well after the home screen, even on a slow machine
    [InlineData("6:thread", "crash test", -1)]
    public void A_crash_leaves_a_report_in_the_data_folder_and_says_where(string when, string thread, int exitCode)
    {
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "crash-" + Guid.NewGuid().ToString("N")[..8]));
        // The run is given 15 seconds so that the crash asked for at 6 comes before the normal
        // end.
        var r = Proc.Run(Path.Combine(game, "MeadowDash"), ["--seconds", "15"], player.With("MEADOWDASH_CRASH_AFTER", when), 90);
        if (exitCode >= 0) Assert.Equal(exitCode, r.Code);
        else Assert.NotEqual(0, r.Code); // the runtime ends a process whose thread threw
        // Exactly one report, and the error output must name its full path so the player can find
        // it.
        var report = Assert.Single(Directory.GetFiles(player.GameData, "crash-*.txt"));
        Assert.Contains($"MeadowDash stopped on an unexpected error; a report is in {report}", r.Err);
        var text = File.ReadAllText(report);
        Assert.Contains($"Version: {release.Version} (linux-x64", text);
        Assert.Matches(@"Time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d", text);
        Assert.Contains("Scene: Home", text);
        Assert.Contains($"Thread: {thread}", text);
        // Carriage returns are removed so that the line break in the pattern matches, and the
        // version is escaped because its dots would otherwise match any character.
        Assert.Matches(@"Last log lines \(\d+\):\n  .*MeadowDash " + Regex.Escape(release.Version), text.Replace("\r", "", StringComparison.Ordinal));
        Assert.Contains("System.InvalidOperationException: crash test: MEADOWDASH_CRASH_AFTER=" + when, text);
        Assert.Contains("   at MeadowDash.Desktop.CrashReporter", text);
        // the trace names the sources from the repository's root, not the folder they were built in
        Assert.Contains(" in /_/src/Desktop/CommandLine/CrashReporter.cs:line ", text);
        // The build machine's folder must not show up anywhere in a report that players may pass
        // on.
        Assert.DoesNotContain(release.Root, text);
    }

    /// <summary>
    /// The exit code expected when the main thread crashes. It has to be a constant because an
    /// attribute above uses it.
    /// </summary>
    private const int CrashReporterExit = 5;
}
