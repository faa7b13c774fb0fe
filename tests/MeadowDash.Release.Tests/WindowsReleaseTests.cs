/*
 * Checks the win-x64 release archive from two sides. Most tests read the executable or its runtime
 * configuration straight from the archive through Exe or ArchiveListing and assert on the bytes,
 * so they need neither Windows nor Wine. The last test unpacks the whole archive into a directory
 * of its own, runs the game under Wine and then inspects the files it left behind. The archive,
 * version and work directory come from the ReleaseBuild that the "release" collection hands in,
 * and the fact attributes decide whether a test runs or is skipped.
 */
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using MeadowDash.Desktop;

namespace MeadowDash.Release.Tests;

/// <summary>The Windows release: its executable read from the archive, and the game started under Wine where Wine is installed.</summary>
[Collection("release")]
public sealed class WindowsReleaseTests(ReleaseBuild release)
{
    /// <summary>The sizes Windows shows an executable's icon at, small to large.</summary>
    private static readonly int[] IconSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    /// <summary>
    /// Archive entry names use a forward slash on every platform, so the separator is written out
    /// here instead of coming from Path.Combine.
    /// </summary>
    private string Top => release.Name("win-x64") + "/";

    /// <summary>
    /// Reads the archive again on each call and keeps just the one entry. An archive without the
    /// executable in its top folder fails at the lookup, before any assertion.
    /// </summary>
    private byte[] Exe() => ArchiveListing.Read(release.Archive("win-x64"), n => n == Top + "MeadowDash.exe").Kept[Top + "MeadowDash.exe"];

    [ReleaseFact]
    public void The_exe_is_a_windows_gui_program_opening_no_console_window()
    {
        Assert.Equal(Subsystem.WindowsGui, PeResources.Read(Exe()).Subsystem);
    }

    [ReleaseFact]
    public void The_exe_carries_the_games_icon_at_each_size_windows_shows()
    {
        var pe = PeResources.Read(Exe());
        var group = Assert.Single(pe.OfType(PeResources.GroupIcon)).Data;
        var icons = pe.OfType(PeResources.Icon).ToDictionary(i => i.Name, i => i.Data);
        // The group starts with three 16-bit words, the third of which, at offset 4, is the number
        // of images. The 14-byte entries follow from offset 6, so entry 2 begins at 6 + 28 = 34.
        int count = BitConverter.ToUInt16(group, 4);
        Assert.Equal(IconSizes.Length, count);
        for (var i = 0; i < count; i++)
        {
            var e = 6 + 14 * i; // an icon group's entry: the icon file's, with the image's resource id for its place
            // The side is stored in one byte, which cannot hold 256, so the format writes 0 for
            // it.
            var side = group[e] == 0 ? 256 : group[e];
            // This compares by position, so the icon's images must stay in the small-to-large
            // order of IconSizes.
            Assert.Equal(IconSizes[i], side);
            // The last two bytes of an entry, at offset 12, are the id of the icon resource that
            // holds the image.
            var png = RasterImage.DecodePng(icons[BitConverter.ToUInt16(group, e + 12)]);
            Assert.NotNull(png);
            Assert.Equal((side, side), (png.Width, png.Height));
            Assert.Equal(0, png[0, 0].A); // the game's rounded tile
            Assert.Equal(255, png[side / 2, side / 2].A);
        }
    }

    [ReleaseFact]
    public void The_exe_has_the_games_manifest_for_windows_10_with_dpi_awareness_and_long_paths()
    {
        // GetString keeps a byte order mark as a character, and XDocument.Parse would reject it in
        // front of the XML, so it is trimmed first.
        var manifest = Encoding.UTF8.GetString(Assert.Single(PeResources.Read(Exe()).OfType(PeResources.Manifest)).Data).TrimStart('\uFEFF');
        // The SDK's default manifest carries this name, so finding it would mean the game's own
        // manifest was not embedded.
        Assert.DoesNotContain("MyApplication", manifest);
        var doc = XDocument.Parse(manifest);
        XNamespace asm = "urn:schemas-microsoft-com:asm.v1";
        var identity = doc.Root!.Element(asm + "assemblyIdentity")!;
        Assert.Equal("MeadowDash.MeadowDash", (string?)identity.Attribute("name"));
        Assert.Equal(release.Version + ".0", (string?)identity.Attribute("version"));
        Assert.Equal("amd64", (string?)identity.Attribute("processorArchitecture"));
        // The settings below sit in several XML namespaces, so they are matched by local name
        // alone.
        var all = doc.Descendants().ToArray();
        Assert.Contains(all, e => e.Name.LocalName == "supportedOS" && (string?)e.Attribute("Id") == "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}"); // Windows 10
        Assert.Contains(all, e => e.Name.LocalName == "dpiAwareness" && e.Value.StartsWith("PerMonitorV2", StringComparison.Ordinal));
        Assert.Contains(all, e => e.Name.LocalName == "longPathAware" && e.Value == "true");
        Assert.Contains(all, e => e.Name.LocalName == "requestedExecutionLevel" && (string?)e.Attribute("level") == "asInvoker");
    }

    [ReleaseFact]
    public void The_exe_names_the_game_and_its_version_in_its_version_information()
    {
        // The version resource is a binary block with UTF-16 strings in it. Decoding all of it as
        // UTF-16 leaves those strings readable, with a null and possible padding between a key and
        // its value. The pattern therefore allows one or more nulls there, and the null at its end
        // stops 1.2 from matching 1.2.3.
        var info = Encoding.Unicode.GetString(Assert.Single(PeResources.Read(Exe()).OfType(PeResources.Version)).Data);
        foreach (var (key, value) in ((string, string)[])[("ProductName", "MeadowDash"), ("CompanyName", "MeadowDash"), ("FileDescription", "MeadowDash"),
                     ("ProductVersion", release.Version), ("FileVersion", release.Version + ".0"), ("OriginalFilename", "MeadowDash.dll")])
            Assert.Matches($"{key}\0+{System.Text.RegularExpressions.Regex.Escape(value)}\0", info);
    }

    [ReleaseFact]
    public void The_runtime_config_turns_off_write_xor_execute_which_wine_cannot_release()
    {
        var a = ArchiveListing.Read(release.Archive("win-x64"), n => n == Top + "MeadowDash.runtimeconfig.json");
        using var rc = JsonDocument.Parse(a.Kept[Top + "MeadowDash.runtimeconfig.json"]);
        // GetProperty throws on a missing name, so the setting has to be present and false;
        // leaving it out fails too.
        Assert.False(rc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").GetProperty("System.Runtime.EnableWriteXorExecute").GetBoolean());
    }

    [WineFact]
    public void Under_wine_it_starts_with_no_setting_reaches_the_home_screen_and_keeps_progress_roaming_and_the_rest_local()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the release tests run under a display (xvfb-run)");
        // The random suffix gives each run an empty directory, since extraction throws when a file
        // already exists.
        var root = Path.Combine(release.Work, "wine-" + Guid.NewGuid().ToString("N")[..8]);
        ZipFile.ExtractToDirectory(release.Archive("win-x64"), root);
        var game = Path.Combine(root, release.Name("win-x64"));
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        var prefix = Path.Combine(root, "wine");
        // nothing but what a player's machine has: no DOTNET_ setting
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["PATH"] = "/usr/local/bin:/usr/bin:/bin",
            ["WINEPREFIX"] = prefix,
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = "mshtml=", // no offer to install Gecko in the fresh prefix
            ["LANG"] = "C.UTF-8",
            ["USER"] = "player",
        };
        foreach (var keep in (string[])["DISPLAY", "XAUTHORITY"])
            if (Environment.GetEnvironmentVariable(keep) is { Length: > 0 } v) env[keep] = v;
        var shot = Path.Combine(root, "home.png");
        var r = Proc.Run("wine", [Path.Combine(game, "MeadowDash.exe"), "--seconds", "6", "--screenshot", shot], env, 150, workingDirectory: root);
        // This comes before the exit code is checked, so a failed run also stops its server.
        Proc.Run("wineserver", ["-k"], env); // the prefix's server goes with the test
        Assert.True(r.Code == 0, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain("Internal CLR error", r.Err + r.Out);

        var users = Path.Combine(prefix, "drive_c", "users");
        // The profile folder is named by Wine, so it is found as the only one besides Public; a
        // second profile would make Single throw.
        var profile = Directory.GetDirectories(users).Single(d => Path.GetFileName(d) != "Public");
        var roaming = Path.Combine(profile, "AppData", "Roaming", "MeadowDash");
        var local = Path.Combine(profile, "AppData", "Local", "MeadowDash");
        Assert.True(File.Exists(Path.Combine(roaming, "progress.db")), "progress in Roaming AppData");
        var log = File.ReadAllLines(Path.Combine(local, "meadowdash.log"));
        Assert.Contains($"MeadowDash {release.Version} (win-x64, .NET ", log[0]);
        Assert.Contains(log, l => l.Contains("Home usable", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(local, "window.json")), "the window's placement in Local AppData");
        Assert.False(File.Exists(Path.Combine(roaming, "meadowdash.log")), "no log in Roaming");
        Assert.False(File.Exists(Path.Combine(roaming, "window.json")), "no placement in Roaming");
        Assert.Empty(Directory.GetFiles(roaming, "crash-*"));

        var picture = RasterImage.DecodePng(File.ReadAllBytes(shot))!;
        // A process can exit with 0 after drawing an empty window. Counting colours in the
        // screenshot shows that a real picture was drawn.
        var colours = PictureColours.Count(picture, 3);
        Assert.True(colours > 300, $"only {colours} colours on the home screen");
    }
}

/// <summary>A release test that runs the Windows build under Wine: skipped, with the reason, where Wine is not installed.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    /// <summary>
    /// The release switch is looked at first, so the everyday run gives the same reason as the
    /// other release tests even where Wine is missing. One existing path of the two is enough.
    /// </summary>
    public WineFactAttribute()
    {
        if (!ReleaseBuild.Enabled) Skip = "release test: run tools/test-release.sh";
        else if (!((string[])["/usr/bin/wine", "/usr/local/bin/wine"]).Any(File.Exists))
            Skip = "Wine is not installed (tools/test-release.sh installs it where apt-get can)";
    }
}
