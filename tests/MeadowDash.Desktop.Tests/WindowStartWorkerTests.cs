using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>Work the window's start does on a worker still tells its problems as before, once, and the game still starts.</summary>
public sealed class WindowStartWorkerTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-start-worker-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_damaged_remembered_placement_is_warned_of_once_and_the_default_window_opens()
    {
        if (!DisplayRequirement.Met(output)) return;
        var data = Path.Combine(_dir, "data");
        var config = MeadowDash.Engine.DataFolders.Config(data);
        Directory.CreateDirectory(config);
        var file = Path.Combine(config, WindowSettings.FileName);
        File.WriteAllText(file, "{ not json");
        var r = ShowcaseProcess.RunGame(["--data-dir", data, "--seconds", "1"]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        // the log file has every line in the order told (the console splits warnings onto stderr)
        var all = File.ReadAllText(Path.Combine(data, "meadowdash.log"));
        var warning = $"Window: {file} is unreadable (";
        var at = all.IndexOf(warning, StringComparison.Ordinal);
        Assert.True(at >= 0, "no warning about the damaged placement file");
        Assert.Equal(-1, all.IndexOf(warning, at + 1, StringComparison.Ordinal));
        Assert.Contains("; using the default window", all[at..], StringComparison.Ordinal);
        // told before the first frame, as when it was read before the window opened
        Assert.True(at < all.IndexOf("First frame ", StringComparison.Ordinal), "the warning came after the first frame");
        // the window closed normally and wrote a good placement over the damaged one
        Assert.NotNull(WindowSettings.Load(config));
    }
}
