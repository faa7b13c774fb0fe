/*
 * Covers the AppStream metadata in two states: as shipped in the Linux archive with no address
 * set, and as metainfo.py writes it from a settings file that sets two. Both results go through
 * AssertValid, which runs appstreamcli, and are then read as XML. The generated case names the
 * pictures in Dist/screenshots, whose size and colours a test of their own checks. Unpacked and
 * generated files go under the shared release.Work, with random name parts that keep them apart.
 */
using System.Text.Json;
using System.Xml.Linq;
using MeadowDash.Desktop;

namespace MeadowDash.Release.Tests;

/// <summary>The Linux release's AppStream metadata, its screenshots and the addresses it names.</summary>
[Collection("release")]
public sealed class MetainfoTests(ReleaseBuild release)
{
    /// <summary>
    /// Keys that the shipped settings.json must contain: GetProperty throws on a missing one, so
    /// renaming a setting means changing it here too.
    /// </summary>
    private static readonly string[] Addresses = ["HomepageUrl", "ScreenshotBaseUrl", "PrivacyPolicyUrl", "StoreAppDetailsUrl", "ShareUrl"];

    /// <summary>appstreamcli's verdict; it must pass with no warning or error (notes and pedantic hints may stay).</summary>
    private static void AssertValid(string metainfo)
    {
        // --no-net keeps the verdict independent of whether the named addresses can be reached.
        var r = Proc.Run("appstreamcli", ["validate", "--no-net", "--pedantic", metainfo]);
        var findings = (r.Out + r.Err).Split('\n');
        // Exit code and output are judged separately, so a line starting with W: fails the check
        // even when the tool exits with 0.
        Assert.True(r.Code == 0 && !findings.Any(l => l.StartsWith("W:", StringComparison.Ordinal) || l.StartsWith("E:", StringComparison.Ordinal)),
            $"appstreamcli validate {metainfo}:\n{r.Out}{r.Err}");
    }

    [ReleaseFact]
    public void The_shipped_metainfo_states_the_licences_names_no_placeholder_address_and_validates_without_warnings()
    {
        var game = release.UnpackLinux();
        var metainfo = Path.Combine(game, "desktop", ReleaseBuild.AppId + ".metainfo.xml");
        AssertValid(metainfo);
        var doc = XDocument.Load(metainfo).Root!;
        Assert.Equal("MIT", doc.Element("project_license")?.Value);
        Assert.Equal("CC0-1.0", doc.Element("metadata_license")?.Value);
        // Searches the raw text rather than the parsed tree, so a match inside an XML comment or
        // attribute fails as well.
        Assert.DoesNotContain("example.org", File.ReadAllText(metainfo), StringComparison.Ordinal);
        Assert.DoesNotContain("@", File.ReadAllText(metainfo), StringComparison.Ordinal);

        // the settings beside the game hold every address, none set: no homepage, no screenshot address
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "settings.json")));
        foreach (var key in Addresses)
            Assert.Equal("", settings.RootElement.GetProperty(key).GetString());
        Assert.Empty(doc.Elements("url"));
        Assert.Empty(doc.Elements("screenshots"));
    }

    [ReleaseFact]
    public void The_release_makes_the_games_own_screenshots_beside_the_archives()
    {
        foreach (var name in (string[])["home.png", "run.png"])
        {
            var picture = RasterImage.DecodePng(File.ReadAllBytes(Path.Combine(release.Dist, "screenshots", name)))!;
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // A step of 4 samples 320 × 180 = 57,600 pixels of a 1280 × 720 picture. Count keeps 5
            // bits a channel, so near shades such as 200 and 207 merge into one, and a blank
            // picture gives 1.
            var colours = PictureColours.Count(picture, 4);
            Assert.True(colours > 300, $"{name}: only {colours} colours");
        }
    }

    [ReleaseFact]
    public void With_its_addresses_set_the_metainfo_names_the_homepage_and_the_screenshots_there_and_still_validates()
    {
        var settings = Path.Combine(release.Work, "addresses-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(settings, """{ "HomepageUrl": "https://meadowdash.test/", "ScreenshotBaseUrl": "https://meadowdash.test/media/1.0" }""");
        var metainfo = Path.Combine(release.Work, ReleaseBuild.AppId + "-" + Guid.NewGuid().ToString("N")[..8] + ".metainfo.xml");
        var shots = Path.Combine(release.Dist, "screenshots");
        // The arguments are positional: template, settings, version, release date, output file,
        // then one path=caption pair for each screenshot. The order of the pairs is the order the
        // assertions below expect.
        var r = Proc.Run("python3", [Path.Combine(release.Root, "tools", "release", "metainfo.py"),
            Path.Combine(release.Root, "tools", "release", ReleaseBuild.AppId + ".metainfo.xml"), settings, release.Version, "2027-01-05", metainfo,
            Path.Combine(shots, "home.png") + "=The home screen", Path.Combine(shots, "run.png") + "=A run"]);
        Assert.True(r.Code == 0, r.Err);
        AssertValid(metainfo);
        var doc = XDocument.Load(metainfo).Root!;
        Assert.Equal("https://meadowdash.test/", doc.Elements("url").Single(u => (string?)u.Attribute("type") == "homepage").Value);
        var screenshots = doc.Element("screenshots")!.Elements("screenshot").ToArray();
        // Only the first screenshot is marked default; the cast turns the second one's absent
        // attribute into null.
        Assert.Equal(["default", null], screenshots.Select(s => (string?)s.Attribute("type")));
        Assert.Equal(["The home screen", "A run"], screenshots.Select(s => s.Element("caption")!.Value));
        var images = screenshots.Select(s => s.Element("image")!).ToArray();
        // Each address is the base from the settings, a slash and the bare file name, without the
        // local folder.
        Assert.Equal(["https://meadowdash.test/media/1.0/home.png", "https://meadowdash.test/media/1.0/run.png"], images.Select(i => i.Value));
        Assert.All(images, i => Assert.Equal(("1280", "720"), ((string?)i.Attribute("width"), (string?)i.Attribute("height"))));
    }
}
