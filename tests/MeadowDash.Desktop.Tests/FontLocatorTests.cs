/*
 * Checks which font file FontLocator.Find returns for a given folder: a font shipped there comes
 * before the system's, and without a usable one the search falls through. Each test gets its own
 * randomly named temp path, which stays a bare path until the test creates the folder, and Dispose
 * removes whatever was made.
 */
using MeadowDash.Desktop;
using Xunit;

namespace MeadowDash.Desktop.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "md-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that returned early never created the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData(false, FontLocator.ShippedRegular)]
    [InlineData(true, FontLocator.ShippedBold)]
    public void The_shipped_font_wins_over_the_systems(bool bold, string file)
    {
        // The folder does not exist yet, so this result comes from the machine; copied under the
        // shipped name, it gives the second search a real font to prefer.
        var system = FontLocator.Find(bold, _folder);
        if (system is null) return; // no font on this machine to copy as the shipped one
        Directory.CreateDirectory(_folder);
        File.Copy(system, Path.Combine(_folder, file));
        Assert.Equal(Path.Combine(_folder, file), FontLocator.Find(bold, _folder));
    }

    [Fact]
    public void Without_a_shipped_font_the_system_one_is_found_as_before()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "no font here");
        var found = FontLocator.Find(bold: false, _folder);
        if (OperatingSystem.IsLinux()) Assert.NotNull(found); // tools/setup.sh installs fonts-dejavu-core
        if (found is not null) Assert.False(found.StartsWith(_folder, StringComparison.Ordinal), found);
    }

    [Fact]
    public void A_shipped_file_that_is_not_a_font_file_is_passed_over()
    {
        Directory.CreateDirectory(Path.Combine(_folder, FontLocator.ShippedRegular)); // a folder of that name
        var found = FontLocator.Find(bold: false, _folder);
        Assert.NotEqual(Path.Combine(_folder, FontLocator.ShippedRegular), found);
    }
}
