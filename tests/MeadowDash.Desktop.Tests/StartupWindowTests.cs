/*
 * Times the game's start from the two lines it prints, for the first frame and for the usable home
 * screen. The game runs twice on one data folder: the first run fills the picture cache,
 * everything else is then deleted, and the second run is measured. Without a usable display the
 * test returns early.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>The start in a real window: how soon the first frame and a usable home screen come.</summary>
public sealed partial class StartupWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Generous for a busy test machine: the game itself is usable in about a second.</summary>
    private const int UsableBoundMs = 3000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Multiline lets ^ and $ match around a single line inside the whole output; the group
    /// captures the milliseconds.
    /// </summary>
    [GeneratedRegex(@"^First frame (\d+) ms after start$", RegexOptions.Multiline)]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"^Home usable (\d+) ms after start$", RegexOptions.Multiline)]
    private static partial Regex HomeUsable();

    /// <summary>
    /// Exactly one line is demanded: none means the game never got that far, and two would leave it
    /// open which one to trust.
    /// </summary>
    private static long Ms(Regex line, string log)
    {
        var all = line.Matches(log);
        Assert.True(all.Count == 1, $"expected one '{line}' line, found {all.Count}");
        return long.Parse(all[0].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_home_screen_is_usable_soon_after_start_with_the_art_cache_warm()
    {
        if (!DisplayRequirement.Met(output)) return;
        string[] args = ["--data-dir", Path.Combine(_dir, "data"), "--seconds", "4"];
        var cold = ShowcaseProcess.RunGame(args); // fills the picture cache
        Assert.True(cold.ExitCode == 0, $"exit code {cold.ExitCode}: {cold.Errors}");
        // a fresh install but for the picture cache
        var data = Path.Combine(_dir, "data");
        // Made a full path, as each entry is below, so that the two can be compared as text.
        var cache = Path.GetFullPath(MeadowDash.Engine.DataFolders.Cache(data));
        foreach (var entry in Directory.EnumerateFileSystemEntries(data))
        {
            var full = Path.GetFullPath(entry);
            // Keeps the top-level entry that is the cache or contains it. With a cache at
            // data/a/b, the entry data/a is kept whole and data/c is deleted.
            if (cache.StartsWith(full, StringComparison.Ordinal)) continue;
            if (Directory.Exists(full)) Directory.Delete(full, true);
            else File.Delete(full);
        }
        var r = ShowcaseProcess.RunGame(args);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var first = Ms(FirstFrame(), r.Output);
        var usable = Ms(HomeUsable(), r.Output);
        output.WriteLine($"first frame {first} ms, home usable {usable} ms after start");
        // Both ends are inclusive: home may become usable on the first frame, but not before it.
        Assert.InRange(first, 1, usable);
        Assert.True(usable <= UsableBoundMs, $"the home screen became usable {usable} ms after start");
    }
}
