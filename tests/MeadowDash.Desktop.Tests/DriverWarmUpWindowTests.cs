using System.Globalization;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// The graphics driver builds the drawing code the game needs behind the loading screen, not in
/// the frames a player watches: a driver that keeps a shader cache on disk (Mesa) starting with an
/// empty one has written all it builds before home's first picture.
/// </summary>
public sealed class DriverWarmUpWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-warmup-").FullName;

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

    private static double LoggedMs(string output, string line)
    {
        var at = output.IndexOf(line, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no '{line}' line:\n{output}");
        var number = output[(at + line.Length)..].TrimStart().Split(' ')[0];
        return double.Parse(number, CultureInfo.InvariantCulture);
    }

    /// <summary>When the process started (local time), from the log's time of its first-frame line and the time since the start it gives.</summary>
    private static DateTime ProcessStart(string log)
    {
        const string line = "First frame drawn ";
        var found = File.ReadLines(log).First(l => l.Contains(line, StringComparison.Ordinal));
        var at = DateTime.ParseExact(found[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return at.AddMilliseconds(-LoggedMs(found, line));
    }

    [Fact]
    public void With_an_empty_shader_cache_the_driver_builds_nothing_for_the_home_screen()
    {
        if (!DisplayRequirement.Met(output)) return;
        var cache = Path.Combine(_dir, "xdg-cache");
        var frames = Path.Combine(_dir, "frames.txt");
        var data = Path.Combine(_dir, "data");
        var r = ShowcaseProcess.RunGame(["--data-dir", data, "--seconds", "4", "--frame-log", frames],
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache });
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}{r.Errors}");
        var entries = Directory.Exists(cache)
            ? new DirectoryInfo(cache).GetFiles("*", SearchOption.AllDirectories).Where(f => f.Length > 0 && f.Name != "index").ToArray()
            : [];
        if (entries.Length == 0)
        {
            output.WriteLine("this driver keeps no shader cache in XDG_CACHE_HOME: nothing to check");
            return;
        }

        // the frame that drew home's first picture: the first presented once home was drawn
        var home = LoggedMs(r.Output, "Scene 'Home' first drawn");
        var homeFrame = File.ReadLines(frames).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .First(f => f[0] >= home - 1);
        var homeBegan = homeFrame[0] - homeFrame[1];
        // the driver writes its cache on a worker of its own, a little after it built the code: what
        // the loading screen's frames built is written before home
        var started = ProcessStart(Path.Combine(data, "meadowdash.log"));
        var written = entries.Select(f => (f.FullName, Ms: (f.LastWriteTime - started).TotalMilliseconds)).OrderBy(e => e.Ms).ToArray();
        output.WriteLine($"first frame {LoggedMs(r.Output, "First frame drawn"):0} ms, home's frame began {homeBegan:0} ms; "
            + $"{written.Length} driver cache entries, last written at {written[^1].Ms:0} ms");
        var late = written.Where(e => e.Ms >= homeBegan).ToArray();
        Assert.True(late.Length == 0, $"the driver built code in home's first frame (began {homeBegan:0} ms):\n"
            + string.Join('\n', late.Select(e => $"{e.Ms:0} ms {e.FullName}")));
    }

    [Fact]
    public void The_pads_start_in_a_frame_after_the_driver_warm_up_not_inside_it()
    {
        if (!DisplayRequirement.Met(output)) return;
        var r = ShowcaseProcess.RunGame(["--data-dir", Path.Combine(_dir, "data"), "--scene", "Home", "--seconds", "2", "--pref", "HelpSeen=1"]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}{r.Errors}");
        var said = r.Output + r.Errors;
        // both take a frame's time on the main thread: one loading frame holding both would stand out
        var warmed = System.Text.RegularExpressions.Regex.Match(said, @"Driver warm-up done in frame (\d+)");
        Assert.True(warmed.Success, "no warm-up line:\n" + said);
        var pads = said.IndexOf("Gamepads:", StringComparison.Ordinal);
        Assert.True(pads >= 0, "the pads never started:\n" + said);
        Assert.True(pads > warmed.Index, "the pads started while the driver warm-up ran:\n" + said);
    }
}
