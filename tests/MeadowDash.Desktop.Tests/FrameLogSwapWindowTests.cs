using MeadowDash.Bench;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// The frame log stamps each frame as its buffers are swapped: held against a glXSwapBuffers
/// hook in the game's own process (built here with gcc), every swap of the run is one line of
/// the log, and each line's time keeps step with its swap's.
/// </summary>
public sealed class FrameLogSwapWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-swaps-").FullName;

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

    [Theory]
    [InlineData("Gameplay", true)] // a live run the bot plays: a new picture every frame
    [InlineData("Home", false)] // home: pictures that move and some that hold still
    public void Every_swap_is_a_frame_log_line_stamped_within_a_millisecond_of_it(string scene, bool autoplay)
    {
        if (!DisplayRequirement.Met(output)) return;
        var hook = SwapHook.Build(Path.Combine(_dir, "hook"), out var why);
        if (hook is null)
        {
            if (Environment.GetEnvironmentVariable("MEADOWDASH_REQUIRE_DISPLAY") == "1") Assert.Fail(why);
            output.WriteLine(why + ": skipped");
            return;
        }
        var data = Path.Combine(_dir, "data");
        var config = MeadowDash.Engine.DataFolders.Config(data);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, WindowSettings.FileName), """{ "width": 640, "height": 360, "x": 0, "y": 0 }""");
        var frames = Path.Combine(_dir, "frames.txt");
        var swaps = Path.Combine(_dir, "swaps.txt");
        string[] args = ["--data-dir", data, "--scene", scene, "--seconds", "4", "--pref", "HelpSeen=1", "--frame-log", frames];
        if (autoplay) args = [.. args, "--autoplay"];
        var r = ShowcaseProcess.RunGame(args, SwapHook.Environment(hook, swaps).ToDictionary(p => p.Key, p => (string?)p.Value));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}{r.Errors}");

        var a = SwapHook.Compare(SwapHook.Returns(swaps), SwapHook.FrameLogTimes(frames));
        output.WriteLine($"{a.Frames} frames, {a.SwapsLeftOut} swaps before the first; stamp against swap: largest {a.LargestMs:0.000} ms, "
            + $"p99 {a.P99Ms:0.000} ms; p99 frame {a.LogP99FrameMs:0.00} ms in the log, {a.SwapP99FrameMs:0.00} ms at the swap");
        Assert.True(a.Frames >= 30, $"only {a.Frames} frames");
        // the window's opening may swap once before the game's first frame; nothing else goes unlogged
        Assert.InRange(a.SwapsLeftOut, 0, 1);
        Assert.True(a.P99Ms <= 1.0, $"the log's stamps drift from the swaps by up to {a.P99Ms:0.00} ms (p99; largest {a.LargestMs:0.00} ms)");
        Assert.True(Math.Abs(a.LogP99FrameMs - a.SwapP99FrameMs) <= 1.0,
            $"p99 frame length {a.LogP99FrameMs:0.00} ms in the log, {a.SwapP99FrameMs:0.00} ms at the swap");
    }
}
