/*
 * Checks the licence texts and fonts inside the three platform archives. The first test reads the
 * package list from the archive's own deps.json and looks for a heading in the notices for each
 * package and runtime pack, so a newly shipped dependency without a notice fails. The second needs
 * only entry names and checks where the two fonts lie. Both find files through Entry, because the
 * platforms lay out their archives differently.
 */
using System.Text;
using System.Text.Json;

namespace MeadowDash.Release.Tests;

/// <summary>Each archive carries the game's licence, the notices of everything it ships and the font it draws with.</summary>
[Collection("release")]
public sealed class LicenceTests(ReleaseBuild release)
{
    /// <summary>
    /// The files whose contents are kept when an archive is read. Text can only return these, so a
    /// new file to read must be added here first.
    /// </summary>
    private static readonly string[] Carried = ["LICENSE", "THIRD-PARTY-NOTICES.txt", "MeadowDash.deps.json", "README.txt"];

    /// <summary>The one entry named <paramref name="file"/> (wherever the platform's layout puts it).</summary>
    private static string Entry(ArchiveListing a, string file, string rid)
    {
        // The leading slash makes the whole file name match, so "/LICENSE" does not find an entry
        // ending in "MY-LICENSE". Two copies fail just as a missing one does.
        var found = a.Files.Where(f => f.EndsWith("/" + file, StringComparison.Ordinal)).ToArray();
        Assert.True(found.Length == 1, $"{rid}: {found.Length} entries named {file}");
        return found[0];
    }

    [ReleaseTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Each_archive_holds_the_licence_and_notices_naming_every_shipped_package_and_the_font(string rid)
    {
        var a = ArchiveListing.Read(release.Archive(rid), k => Carried.Any(c => k.EndsWith("/" + c, StringComparison.Ordinal)));
        string Text(string file) => Encoding.UTF8.GetString(a.Kept[Entry(a, file, rid)]);

        var licence = Text("LICENSE");
        Assert.Equal(File.ReadAllText(Path.Combine(release.Root, "LICENSE")), licence);
        Assert.Contains("Copyright (c) 2027 The MeadowDash developers", licence);

        var notices = Text("THIRD-PARTY-NOTICES.txt");
        // Whole lines, compared exactly: a package named only within a sentence, or with another
        // version, does not count as having a section.
        var headings = notices.Split('\n').ToHashSet(StringComparer.Ordinal);
        using var deps = JsonDocument.Parse(Text("MeadowDash.deps.json"));
        var shipped = new List<string>();
        foreach (var lib in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var kind = lib.Value.GetProperty("type").GetString();
            // Other kinds of library, such as the game's own projects, need no third-party notice.
            if (kind is not ("package" or "runtimepack")) continue;
            // The key is name and version joined by a slash: "SkiaSharp/1.2.3" gives "SkiaSharp"
            // and "1.2.3".
            var (name, version) = (lib.Name[..lib.Name.IndexOf('/')], lib.Name[(lib.Name.IndexOf('/') + 1)..]);
            // "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64" loses its prefix, which leaves
            // the name the notices use.
            if (kind == "runtimepack") name = name["runtimepack.".Length..];
            shipped.Add(name);
            Assert.True(headings.Contains($"{name} {version}"), $"{rid}: the notices have no section for {name} {version}");
        }
        // Shows that the loop really saw the bundled runtime for this platform; an empty library
        // list would otherwise pass it without a single check.
        Assert.Contains($"Microsoft.NETCore.App.Runtime.{rid}", shipped);
        foreach (var package in (string[])["Raylib-cs", "SkiaSharp", "HarfBuzzSharp", "SQLitePCLRaw.core", "Microsoft.Data.Sqlite", "Aether.Physics2D", "Svg.Skia", "System.CommandLine", "ppy.SDL3-CS"])
            Assert.Contains(package, shipped);
        // the natives inside the packages, the runtime's own notices and the font
        foreach (var part in (string[])["Ramon Santamaria", "Sam Lantinga", "Copyright (c) 2011 Google Inc.", "HarfBuzz", "SQLite is Public Domain",
                     ".NET Runtime uses third-party libraries", "Bitstream Vera", "DejaVu fonts"])
            Assert.Contains(part, notices);
        Assert.DoesNotContain("@ZLIB@", notices);
        Assert.Contains("THIRD-PARTY-NOTICES.txt holds each one's licence", Text("README.txt"));
    }

    [ReleaseTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Each_archive_ships_the_regular_and_bold_font_in_its_content(string rid)
    {
        // No contents are kept, since the entry names are enough here.
        var a = ArchiveListing.Read(release.Archive(rid), _ => false);
        foreach (var font in (string[])["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"])
            Assert.EndsWith("/content/fonts/" + font, Entry(a, font, rid));
    }
}
