/*
 * Checks the osx-arm64 archive of the shared ReleaseBuild: where the bundle's files lie, what its
 * native code targets, and what Info.plist and the icon say. Each test reads the archive afresh
 * through ArchiveListing, with a predicate that picks the entries whose bytes it then takes from
 * Kept, so the tests need no order among themselves. NativeFile decodes the Mach-O headers, and
 * ReadPlist flattens the property list into strings to compare.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;

namespace MeadowDash.Release.Tests;

/// <summary>The macOS archive holds an app bundle Finder opens, puts in Applications and the Dock.</summary>
[Collection("release")]
public sealed class MacBundleTests(ReleaseBuild release)
{
    private string Top => release.Name("osx-arm64") + "/";

    private string Contents => Top + "MeadowDash.app/Contents/";

    [ReleaseFact]
    public void The_macos_archive_holds_an_app_bundle_with_the_game_its_natives_and_content_inside()
    {
        var a = ArchiveListing.Read(release.Archive("osx-arm64"), _ => false);
        var macos = Contents + "MacOS/";
        foreach (var n in ArchiveTests.NativeFiles["osx-arm64"])
            Assert.Contains(macos + n, a.Entries.Keys);
        Assert.Contains(macos + "MeadowDash.dll", a.Entries.Keys);
        // The mode is nullable: an entry listed without one throws here instead of failing with
        // the message.
        Assert.True(a.Entries[macos + "MeadowDash"]!.Value.HasFlag(UnixFileMode.UserExecute), "the executable keeps its x bit");
        Assert.Contains(Contents + "Info.plist", a.Entries.Keys);
        Assert.Contains(Contents + "Resources/content/art/ui/", a.Entries.Keys);
        Assert.Contains(a.Files, f => f.StartsWith(Contents + "Resources/content/art-cache/", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Entries.Keys, k => k.StartsWith(macos + "content/", StringComparison.Ordinal));
        // beside the bundle what a player reads, no part of the game loose in the folder
        Assert.Contains(Top + "README.txt", a.Entries.Keys);
        // && binds tighter than ||, so the slash count governs only the three suffixes. A loose
        // Top + "x.dll" has one slash and fails the test, while MeadowDash.dll inside
        // Contents/MacOS has four and passes.
        Assert.DoesNotContain(a.Entries.Keys, k => k == Top + "MeadowDash" || k == Top + "content/"
            || k.Count(c => c == '/') == 1 && (k.EndsWith(".dll", StringComparison.Ordinal) || k.EndsWith(".dylib", StringComparison.Ordinal) || k.EndsWith(".json", StringComparison.Ordinal)));
    }

    [ReleaseFact]
    public void Every_native_file_in_the_bundle_is_apple_silicon_code_and_signed()
    {
        var a = ArchiveListing.Read(release.Archive("osx-arm64"), k => k.StartsWith(Contents + "MacOS/", StringComparison.Ordinal));
        // Targets goes by header, not by name, so managed assemblies (PE files) and text files
        // drop out here.
        var natives = a.Kept.Where(k => NativeFile.Targets(k.Value).Any(t => t.StartsWith("osx-", StringComparison.Ordinal))).ToArray();
        // Without this lower bound the Assert.All below would pass on an empty list.
        Assert.True(natives.Length >= ArchiveTests.NativeFiles["osx-arm64"].Length, string.Join(", ", natives.Select(n => n.Key)));
        Assert.All(natives, n =>
        {
            // A universal file lists each of its parts: osx-x64 together with osx-arm64 passes,
            // osx-x64 alone fails.
            Assert.Contains("osx-arm64", NativeFile.Targets(n.Value));
            Assert.True(NativeFile.MachOSigned(n.Value), $"{n.Key} is signed (ad hoc)");
        });
    }

    [ReleaseFact]
    public void The_bundles_info_names_the_game_its_version_icon_category_and_oldest_macos()
    {
        var plist = Contents + "Info.plist";
        // The icon's name is known only once the plist is read, so each .icns under Resources is
        // kept for the lookup below.
        var a = ArchiveListing.Read(release.Archive("osx-arm64"), k => k == plist || k.StartsWith(Contents + "Resources/", StringComparison.Ordinal) && k.EndsWith(".icns", StringComparison.Ordinal));
        var info = ReadPlist(a.Kept[plist]);
        Assert.Equal(ReleaseBuild.AppId, info["CFBundleIdentifier"]);
        Assert.Equal("MeadowDash", info["CFBundleName"]);
        Assert.Equal("MeadowDash", info["CFBundleDisplayName"]);
        Assert.Equal("APPL", info["CFBundlePackageType"]);
        Assert.Equal(release.Version, info["CFBundleShortVersionString"]);
        Assert.Equal(release.Version, info["CFBundleVersion"]);
        Assert.Equal("true", info["NSHighResolutionCapable"]);
        Assert.Equal("public.app-category.games", info["LSApplicationCategoryType"]);
        Assert.Contains(Contents + "MacOS/" + info["CFBundleExecutable"], a.Entries.Keys);
        // Compared as text, so a floor of 11.0 does not match a plist that says 11 or 11.0.0.
        Assert.Equal(FloorTests.Highest(release, "osx-arm64", NativeFile.MachOMinimumMacOS).ToString(), info["LSMinimumSystemVersion"]);

        var icon = info["CFBundleIconFile"];
        // The plist may name the icon with or without its extension; both forms lead to the same
        // key.
        var icns = a.Kept[Contents + "Resources/" + (icon.EndsWith(".icns", StringComparison.Ordinal) ? icon : icon + ".icns")];
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // Bytes 4 to 7 of an icns file hold the length of the whole file, header included, so a
        // truncated icon fails.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        Assert.True(icns.AsSpan().IndexOf("ic10"u8) > 0, "the icon has its 1024-pixel picture");
    }

    /// <summary>A property list's top-level keys with their values (true/false as "true"/"false").</summary>
    private static Dictionary<string, string> ReadPlist(byte[] xml)
    {
        var dict = XDocument.Parse(Encoding.UTF8.GetString(xml)).Root!.Element("dict")!.Elements().ToArray();
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Children alternate key, value, key, value, hence the step of two; an empty dict gives an
        // empty map.
        for (var i = 0; i + 1 < dict.Length; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            // A true or false element has no text, so its element name is stored. A nested array
            // or dict collapses to its joined text, and a repeated key throws.
            map.Add(dict[i].Value, value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value);
        }
        return map;
    }
}
