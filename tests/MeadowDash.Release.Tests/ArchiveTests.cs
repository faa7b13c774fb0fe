/*
 * Checks the finished release archives by listing their entries and reading chosen files from
 * them, starting nothing. The shared ReleaseBuild supplies the version, the folders and the
 * archive paths. Each content test builds the full entry names it needs, passes
 * ArchiveListing.Read a filter for the files whose bytes it wants, then asserts on names, Unix
 * modes and bytes. Paths depend on the platform, because the macOS game sits inside an app bundle.
 * The last test compares the archive with the versions written in the desktop project file.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using MeadowDash.Desktop;

namespace MeadowDash.Release.Tests;

/// <summary>What each platform's archive holds; the Windows and macOS ones cannot start here, so their files are read.</summary>
[Collection("release")]
public sealed class ArchiveTests(ReleaseBuild release)
{
    /// <summary>The executable, the runtime and the native libraries the game loads, by platform.</summary>
    public static readonly Dictionary<string, string[]> NativeFiles = new()
    {
        ["linux-x64"] = ["MeadowDash", "libcoreclr.so", "libhostfxr.so", "libraylib.so", "libSDL3.so", "libSkiaSharp.so", "libHarfBuzzSharp.so", "libe_sqlite3.so"],
        ["win-x64"] = ["MeadowDash.exe", "coreclr.dll", "hostfxr.dll", "raylib.dll", "SDL3.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "e_sqlite3.dll"],
        ["osx-arm64"] = ["MeadowDash", "libcoreclr.dylib", "libhostfxr.dylib", "libraylib.dylib", "libSDL3.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib", "libe_sqlite3.dylib"],
    };

    /// <summary>
    /// The whole folder listing is compared, so a leftover archive of another version or a stray
    /// file fails too.
    /// </summary>
    [ReleaseFact]
    public void There_is_one_archive_a_platform_named_by_the_version()
    {
        // Directory.GetFiles promises no order, so the names are sorted by ordinal to match the
        // expected linux, osx, win sequence.
        var names = Directory.GetFiles(release.Dist).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        var v = release.Version;
        Assert.Equal([$"MeadowDash-{v}-linux-x64.tar.gz", $"MeadowDash-{v}-osx-arm64.tar.gz", $"MeadowDash-{v}-win-x64.zip"], names);
    }

    [ReleaseTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Each_archive_holds_the_game_its_own_native_libraries_content_and_a_players_readme(string rid)
    {
        // The closing slash makes the prefix check below demand a folder of exactly this name, not
        // one that merely begins with it.
        var top = release.Name(rid) + "/";
        // on macOS the game is an app bundle beside the README
        var game = rid == "osx-arm64" ? top + "MeadowDash.app/Contents/MacOS/" : top;
        // In the bundle, content belongs under Resources, apart from the executables; elsewhere it
        // lies beside the game.
        var content = rid == "osx-arm64" ? top + "MeadowDash.app/Contents/Resources/content/" : top + "content/";
        var natives = NativeFiles[rid];
        // The set doubles as the filter for Read: only these files have their bytes kept. A file
        // read through Kept further down must be added here first, or it will look missing.
        var wanted = natives.Select(n => game + n).Concat([top + "README.txt", game + "MeadowDash.deps.json", game + "MeadowDash.runtimeconfig.json", content + "window-icon.png"]).ToHashSet();
        var a = ArchiveListing.Read(release.Archive(rid), wanted.Contains);

        Assert.All(a.Entries.Keys, k => Assert.StartsWith(top, k)); // one folder, named like the archive
        foreach (var n in natives)
        {
            Assert.True(a.Kept.ContainsKey(game + n), $"{rid} lacks {n}");
            // A right name is not enough: the library's bytes must target this platform too, which
            // catches one copied from another platform's package.
            Assert.Contains(rid, NativeFile.Targets(a.Kept[game + n]));
        }
        // Apple silicon refuses to run unsigned native code; an ad hoc signature is enough for
        // that.
        if (rid == "osx-arm64") Assert.True(NativeFile.MachOSigned(a.Kept[game + "MeadowDash"]), "the macOS executable is signed (ad hoc)");
        // Windows has no executable bit, so its entries are left out of the mode check.
        if (rid != "win-x64")
            Assert.True(a.Entries[game + "MeadowDash"]!.Value.HasFlag(UnixFileMode.UserExecute), "the executable keeps its x bit");
        Assert.DoesNotContain(a.Files, f => f.EndsWith("libSkiaSharp.pdb", StringComparison.Ordinal));

        // self-contained: the runtime is in the folder, not asked of the machine
        using (var rc = JsonDocument.Parse(a.Kept[game + "MeadowDash.runtimeconfig.json"]))
            Assert.True(rc.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "self-contained runtimeconfig");

        // SkiaSharp and its native assets on one version
        var deps = Encoding.UTF8.GetString(a.Kept[game + "MeadowDash.deps.json"]);
        // Matches keys of the form "package/version" and splits them at the slash. The optional
        // group admits just the NativeAssets packages, so another package whose name begins with
        // SkiaSharp is ignored. Distinct is needed because deps.json names a library in more than
        // one section.
        var skia = Regex.Matches(deps, "\"(SkiaSharp(?:\\.NativeAssets\\.[A-Za-z.0-9]+)?)/([0-9][^\"]*)\"").Select(m => (m.Groups[1].Value, m.Groups[2].Value)).Distinct().ToArray();
        Assert.Contains(skia, s => s.Item1 == "SkiaSharp");
        Assert.Contains(skia, s => s.Item1.StartsWith("SkiaSharp.NativeAssets.", StringComparison.Ordinal));
        // The two checks before this one make sure both the managed and a native package were
        // found; without them a single package would trivially agree with itself.
        Assert.Single(skia.Select(s => s.Item2).Distinct());

        // the game's content, with its pictures ready-made
        Assert.Contains(content + "art/ui/", a.Entries.Keys);
        // A floor rather than an exact count, so pictures can be added without touching the test
        // while a skipped bake still fails.
        Assert.True(a.Files.Count(f => f.StartsWith(content + "art-cache/", StringComparison.Ordinal) && f.EndsWith(".png", StringComparison.Ordinal)) > 100,
            "baked pictures");
        Assert.Contains(a.Files, f => f.StartsWith(content + "track/", StringComparison.Ordinal));
        // the window's icon ready made too: drawing it at start would load the SVG libraries
        Assert.True(a.Kept.ContainsKey(content + "window-icon.png"), $"{rid} lacks the window's icon");
        // Bytes that do not decode give a null icon, which then fails the size comparison instead
        // of throwing.
        var icon = RasterImage.DecodePng(a.Kept[content + "window-icon.png"]);
        Assert.Equal((64, 64), (icon?.Width, icon?.Height));

        var readme = Encoding.UTF8.GetString(a.Kept[top + "README.txt"]);
        Assert.StartsWith($"MeadowDash {release.Version} for ", readme);
        foreach (var part in (string[])["Controls", "Space, Up", "Settings > Controls", "Where your progress is kept", "progress.db", "Uninstall", "crash-"])
            Assert.Contains(part, readme);
        // Keeps e-mail addresses out of the text players receive.
        Assert.DoesNotContain("@", readme);
        // Each readme must name its own platform's save folder; the default arm is macOS.
        Assert.Contains(rid switch
        {
            "linux-x64" => "~/.local/share/MeadowDash/",
            "win-x64" => @"%APPDATA%\MeadowDash\",
            _ => "~/Library/Application Support/MeadowDash/",
        }, readme);
    }

    /// <summary>
    /// Names and modes suffice here, so the filter keeps no bytes.
    /// </summary>
    [ReleaseFact]
    public void The_linux_archive_carries_its_installer_and_desktop_files()
    {
        var top = release.Name("linux-x64") + "/";
        var a = ArchiveListing.Read(release.Archive("linux-x64"), _ => false);
        // The scripts are run straight from the unpacked folder, so they must arrive with the
        // executable bit; a missing one already fails at the lookup.
        foreach (var script in (string[])["install.sh", "uninstall.sh"])
            Assert.True(a.Entries[top + script]!.Value.HasFlag(UnixFileMode.UserExecute), script);
        Assert.Contains(top + $"desktop/{ReleaseBuild.AppId}.desktop", a.Entries.Keys);
        Assert.Contains(top + $"desktop/{ReleaseBuild.AppId}.metainfo.xml", a.Entries.Keys);
        Assert.Contains(top + $"desktop/icons/hicolor/scalable/apps/{ReleaseBuild.AppId}.svg", a.Entries.Keys);
        // The folder name must state the picture's size, as icon themes look it up that way: 48
        // becomes hicolor/48x48/apps.
        foreach (var size in (int[])[16, 24, 32, 48, 64, 128, 256, 512])
            Assert.Contains(top + $"desktop/icons/hicolor/{size}x{size}/apps/{ReleaseBuild.AppId}.png", a.Entries.Keys);
    }

    /// <summary>
    /// No file names the folders it was built in (the checkout, the build output), and the game's
    /// debug files name its sources from the repository's root, as /_/, so a stack trace shows no build machine.
    /// </summary>
    [ReleaseTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void No_shipped_file_names_the_folders_it_was_built_in(string rid)
    {
        var a = ArchiveListing.Read(release.Archive(rid), _ => true);
        // Two folders in two encodings make four byte patterns. Native files and JSON hold paths
        // as UTF-8, while .NET string literals are UTF-16: "/a" is 2F 61 in one and 2F 00 61 00 in
        // the other.
        var folders = new[] { release.Root, release.Dist }
            .SelectMany(f => (byte[][])[Encoding.UTF8.GetBytes(f), Encoding.Unicode.GetBytes(f)]).ToArray();
        // For the message, a UTF-16 pattern is decoded as UTF-8, which leaves a NUL after each
        // ASCII letter; removing those makes the path readable.
        foreach (var (name, bytes) in a.Kept)
            foreach (var folder in folders)
                Assert.True(bytes.AsSpan().IndexOf(folder) < 0, $"{name} names {Encoding.UTF8.GetString(folder).Replace("\0", "", StringComparison.Ordinal)}");

        var pdbs = a.Kept.Where(k => Path.GetFileName(k.Key).StartsWith("MeadowDash", StringComparison.Ordinal) && k.Key.EndsWith(".pdb", StringComparison.Ordinal)).ToList();
        // The count also guards the loop below, which would pass without checking anything if no
        // debug files were shipped.
        Assert.Equal(3, pdbs.Count); // the game's, the engine's, the desktop's
        foreach (var (name, bytes) in pdbs)
        {
            // Reads the portable PDB format only; a debug file in the older Windows format would
            // throw here.
            using var pdb = System.Reflection.Metadata.MetadataReaderProvider.FromPortablePdbStream(new MemoryStream(bytes));
            var reader = pdb.GetMetadataReader();
            var documents = reader.Documents.Select(d => reader.GetString(reader.GetDocument(d).Name)).ToList();
            Assert.NotEmpty(documents);
            Assert.All(documents, d => Assert.StartsWith("/_/", d, StringComparison.Ordinal));
            // Proves that /_/ stands for the repository's root: were src itself mapped to it,
            // names like /_/Desktop/ would pass the check above but fail this one.
            Assert.Contains(documents, d => d.StartsWith("/_/src/", StringComparison.Ordinal));
        }
    }

    /// <summary>The runtime carried is the one the project names, and SkiaSharp and HarfBuzzSharp each come on one version.</summary>
    [ReleaseTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void The_archive_carries_the_runtime_and_native_packages_the_project_names(string rid)
    {
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(release.Root, "src", "Desktop", "MeadowDash.Desktop.csproj"));
        // Single makes the test fail if the property is missing or set twice, so there is no doubt
        // which version counts. The plain name works because SDK-style project files have no XML
        // namespace.
        string Property(string p) => project.Descendants(p).Single().Value.Trim();
        var top = release.Name(rid) + "/";
        if (rid == "osx-arm64") top += "MeadowDash.app/Contents/MacOS/"; // the app bundle's executable folder
        var a = ArchiveListing.Read(release.Archive(rid), n => n == top + "MeadowDash.runtimeconfig.json" || n == top + "MeadowDash.deps.json");
        using (var rc = JsonDocument.Parse(a.Kept[top + "MeadowDash.runtimeconfig.json"]))
        {
            // A self-contained build lists its frameworks in an array, so the base runtime is
            // picked by name, not by position.
            var runtime = rc.RootElement.GetProperty("runtimeOptions").GetProperty("includedFrameworks").EnumerateArray()
                .Single(f => f.GetProperty("name").GetString() == "Microsoft.NETCore.App");
            Assert.Equal(Property("RuntimeFrameworkVersion"), runtime.GetProperty("version").GetString());
        }
        var deps = Encoding.UTF8.GetString(a.Kept[top + "MeadowDash.deps.json"]);
        foreach (var (family, version) in new[] { ("SkiaSharp", Property("SkiaSharpVersion")), ("HarfBuzzSharp", Property("HarfBuzzSharpVersion")) })
        {
            // The opening quote ties the match to the start of a package name, so
            // SkiaSharp.HarfBuzz counts under SkiaSharp and not under HarfBuzzSharp.
            var found = Regex.Matches(deps, "\"(" + family + "[A-Za-z.]*)/([0-9][^\"]*)\"").Select(m => (m.Groups[1].Value, m.Groups[2].Value)).Distinct().ToList();
            // Assert.All passes on an empty list, so the family's main package must be found
            // first.
            Assert.Contains(found, f => f.Item1 == family);
            Assert.All(found, f => Assert.Equal(version, f.Item2));
        }
    }
}
