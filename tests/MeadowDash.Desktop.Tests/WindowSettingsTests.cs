/*
 * Checks that WindowSettings survives a save and a load, and that a missing or damaged file gives
 * null. Each test case works in a temporary folder of its own, which is deleted afterwards.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-winset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Saved_settings_read_back_the_same()
    {
        // The folder does not exist yet, so Save has to create it. The negative X stands for a
        // window partly off the left edge.
        new WindowSettings { Width = 1111, Height = 666, X = -20, Y = 40, Monitor = 1, Fullscreen = true }.Save(_dir);
        var back = WindowSettings.Load(_dir);
        Assert.NotNull(back);
        Assert.Equal((1111, 666, -20, 40, 1, true), (back.Width, back.Height, back.X, back.Y, back.Monitor, back.Fullscreen));
        // Nothing but the settings file may be left in the folder.
        Assert.Equal([WindowSettings.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_means_nothing_remembered() => Assert.Null(WindowSettings.Load(_dir));

    /// <summary>
    /// Broken syntax, a JSON null, an empty file and a value of the wrong type all have to end the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"width\": \"wide\"}")]
    public void A_damaged_file_is_ignored_with_a_warning(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, WindowSettings.FileName), content);
        // Capturing has to start before Load, or the warning would be missed.
        using var log = Debug.Capture();
        Assert.Null(WindowSettings.Load(_dir));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(WindowSettings.FileName));
    }
}
