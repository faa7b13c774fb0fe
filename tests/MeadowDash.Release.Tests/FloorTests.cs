/*
 * Checks the minimum glibc, macOS and Windows versions stated in the READMEs against what the
 * shipped native files ask for. Highest reads one platform's archive through a reader from
 * NativeFile and returns the largest version found. The glibc and macOS tests want the README
 * inside the archive and the one in the repository to state exactly that version, while the
 * Windows test only wants it to be no higher than 10.0.
 */
using System.Text.RegularExpressions;

namespace MeadowDash.Release.Tests;

/// <summary>The oldest systems the READMEs state are the ones the shipped binaries need.</summary>
[Collection("release")]
public sealed partial class FloorTests(ReleaseBuild release)
{
    /// <summary>The highest of <paramref name="read"/> over every file of a platform's archive (files it says nothing of are left out).</summary>
    public static Version Highest(ReleaseBuild release, string rid, Func<byte[], Version?> read)
    {
        // Folder entries and the game's content are skipped; the rest is handed to the reader,
        // which returns null for a file it has no version for.
        var a = ArchiveListing.Read(release.Archive(rid), k => !k.EndsWith('/') && !k.Contains("/content/", StringComparison.Ordinal));
        var found = a.Kept.Select(k => (k.Key, Version: read(k.Value))).Where(k => k.Version is not null).ToArray();
        // Too few answers would mean the reader missed native files, and the maximum could then be
        // too low without anyone noticing.
        Assert.True(found.Length >= ArchiveTests.NativeFiles[rid].Length, $"{rid}: only {found.Length} native files read");
        return found.Max(k => k.Version)!;
    }

    [ReleaseFact]
    public void The_stated_glibc_is_the_highest_any_shipped_linux_file_needs()
    {
        var needed = Highest(release, "linux-x64", NativeFile.GlibcNeeded);
        Assert.True(needed >= new Version(2, 17), $"glibc {needed}: the runtime alone needs more, so the reading is wrong");
        Assert.Equal(needed, Stated(PlayersReadme("linux-x64"), GlibcStated()));
        Assert.Equal(needed, Stated(RepoReadme(), GlibcStated()));
    }

    [ReleaseFact]
    public void The_stated_macos_is_the_highest_minimum_of_any_shipped_mach_o()
    {
        var needed = Highest(release, "osx-arm64", NativeFile.MachOMinimumMacOS);
        Assert.True(needed >= new Version(11, 0), $"macOS {needed}: Apple silicon came with 11.0, so the reading is wrong");
        Assert.Equal(needed, Stated(PlayersReadme("osx-arm64"), MacOSStated()));
        Assert.Equal(needed, Stated(RepoReadme(), MacOSStated()));
    }

    [ReleaseFact]
    public void The_stated_windows_10_is_no_older_than_any_shipped_pe_file_asks_for()
    {
        var needed = Highest(release, "win-x64", NativeFile.PeSubsystemVersion);
        Assert.True(needed <= new Version(10, 0), $"a shipped file asks for Windows {needed}");
        Assert.Contains("Windows 10 or later", PlayersReadme("win-x64"));
        Assert.Contains("Windows 10 or later", RepoReadme());
    }

    private string PlayersReadme(string rid)
    {
        var name = release.Name(rid) + "/README.txt";
        return System.Text.Encoding.UTF8.GetString(ArchiveListing.Read(release.Archive(rid), k => k == name).Kept[name]);
    }

    private string RepoReadme() => File.ReadAllText(Path.Combine(release.Root, "README.md"));

    private static Version Stated(string text, Regex statement)
    {
        // Repeats of one version count once, so a README may state it several times, but two
        // different versions or none fail. The result has two parts, and Version treats 2.35 and
        // 2.35.0 as different.
        var m = statement.Matches(text).Select(m => Version.Parse(m.Groups[1].Value)).Distinct().ToArray();
        Assert.True(m.Length == 1, $"one stated version wanted, found {m.Length} ({statement})");
        return m[0];
    }

    [GeneratedRegex(@"glibc (\d+\.\d+) or later")]
    private static partial Regex GlibcStated();

    /// <summary>
    /// A release name in brackets may stand between: "macOS 12.0 (Monterey) or later" gives 12.0.
    /// </summary>
    [GeneratedRegex(@"macOS (\d+\.\d+)(?: \([A-Za-z]+\))? or later")]
    private static partial Regex MacOSStated();
}
