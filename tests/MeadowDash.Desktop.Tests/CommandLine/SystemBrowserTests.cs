using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>The desktop opener: a failure is reported whether it comes at once or when the opener gives up.</summary>
public sealed class SystemBrowserTests : IDisposable
{
    private static readonly Uri Page = new("https://meadowdash.example.org/privacy");
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-opener-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A stand-in for xdg-open that ends with <paramref name="exitCode"/>.</summary>
    private string Opener(int exitCode)
    {
        var path = Path.Combine(_dir, "opener-" + exitCode);
        File.WriteAllText(path, "#!/bin/sh\nexit " + exitCode + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>Opens <see cref="Page"/> and waits for the opener to finish; true when the failure was reported.</summary>
    private static bool ReportsFailure(string opener, out bool atOnce)
    {
        using var reported = new ManualResetEventSlim();
        var posted = false;
        var browser = new SystemBrowser(opener, a =>
        {
            posted = true;
            a();
        });
        browser.Open(Page, reported.Set);
        atOnce = reported.IsSet && !posted;
        return reported.Wait(TimeSpan.FromSeconds(30)); // the report comes through the thread pool, slow on a busy machine
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_reported_at_once()
    {
        Assert.True(ReportsFailure("/nonexistent/meadowdash-opener", out var atOnce));
        Assert.True(atOnce);
        Assert.False(new SystemBrowser("/nonexistent/meadowdash-opener").Open(Page));
    }

    [Fact]
    public void An_opener_that_gives_up_is_reported_through_the_main_thread()
    {
        Assert.True(ReportsFailure(Opener(3), out var atOnce)); // xdg-open: "no method available for opening"

        Assert.False(atOnce);
    }

    [Fact]
    public void An_opener_that_succeeds_reports_nothing()
    {
        using var reported = new ManualResetEventSlim();
        new SystemBrowser(Opener(0), a => a()).Open(Page, reported.Set);
        Assert.False(reported.Wait(TimeSpan.FromSeconds(2)));
    }
}
