/*
 * Checks where GameContent.Locate looks for the content folder, using folder layouts built under a
 * temporary directory that Dispose removes.
 */
namespace MeadowDash.Game.Tests.Track;

public sealed class ContentLocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("MeadowDash", "MeadowDash/content")] // a plain folder: content beside the executable
    [InlineData("MeadowDash.app/Contents/MacOS", "MeadowDash.app/Contents/Resources/content")] // a macOS app bundle
    public void The_content_folder_is_found_beside_the_executable_or_in_the_bundles_resources(string appDir, string content)
    {
        Directory.CreateDirectory(Path.Combine(_dir, appDir));
        Directory.CreateDirectory(Path.Combine(_dir, content));
        // The path is passed with a trailing separator, as AppContext.BaseDirectory has one.
        // GetFullPath on both sides evens out slash styles and any ".." parts before comparing.
        Assert.Equal(Path.GetFullPath(Path.Combine(_dir, content)), Path.GetFullPath(GameContent.Locate(Path.Combine(_dir, appDir) + Path.DirectorySeparatorChar)));
    }

    [Fact]
    public void With_no_content_anywhere_the_folder_beside_the_executable_is_named_so_the_error_points_there()
    {
        // Uses the bundle layout without Resources/content, so the fallback must name
        // Contents/MacOS/content, a folder that does not exist.
        var appDir = Path.Combine(_dir, "MeadowDash.app", "Contents", "MacOS");
        Directory.CreateDirectory(appDir);
        Assert.Equal(Path.Combine(appDir, "content"), GameContent.Locate(appDir));
    }
}
