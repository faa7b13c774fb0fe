namespace MeadowDash.Desktop.Tests;

/// <summary>The window's system libraries are loaded ahead only for a command line that opens a window.</summary>
public sealed class GraphicsPreloadTests
{
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--data-dir", "d", "--seconds", "3" }, true)]
    [InlineData(new[] { "--scene", "Home", "--screenshot", "a.png" }, true)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--seconds", "2", "--headless" }, false)]
    [InlineData(new[] { "--help" }, false)]
    [InlineData(new[] { "-h" }, false)]
    [InlineData(new[] { "-?" }, false)]
    [InlineData(new[] { "--version" }, false)]
    public void Only_a_command_line_that_opens_a_window_loads_ahead(string[] args, bool expected) =>
        Assert.Equal(expected, GraphicsPreload.WillOpenWindow(args));

    [Fact]
    public void Libraries_that_are_not_there_are_passed_over()
    {
        if (!OperatingSystem.IsLinux()) return;
        // the C and maths libraries are always there; the rest do not exist
        Assert.Equal(0, GraphicsPreload.LoadAll(["libno-such-library-here.so.9", "/no/such/dri/none_dri.so"]));
        Assert.Equal(2, GraphicsPreload.LoadAll(["libc.so.6", "libno-such-library-here.so.9", "libm.so.6"]));
    }

    [Fact]
    public async Task Starting_never_faults_even_without_a_display()
    {
        await GraphicsPreload.Start().WaitAsync(TimeSpan.FromSeconds(30));
    }
}
