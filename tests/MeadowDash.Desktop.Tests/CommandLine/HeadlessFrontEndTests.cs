/*
 * Runs a host through HeadlessFrontEnd and checks how its frames wait for background work. The one
 * scene builds a SlowWorker, whose Start announces a callback and, if told to, posts it from a
 * task after a delay. The scene makes the component itself, so the tests steer it through static
 * fields, which have to be set before Host() starts the scene.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters because Time and
/// SlowWorker's fields are static.
/// </summary>
[Collection("host")]
public sealed class HeadlessFrontEndTests
{
    /// <summary>Starts background work in its first frame that posts back after <see cref="DelayMs"/> of wall time.</summary>
    private sealed class SlowWorker : Component
    {
        public static int DelayMs;
        public static bool Settle = true;
        public static readonly List<int> RanInFrames = [];

        protected internal override void Start()
        {
            var post = MainThread.Expect();
            // Returning after Expect leaves the callback owed and never posted.
            if (!Settle) return;
            _ = Task.Run(async () =>
            {
                await Task.Delay(DelayMs);
                post.Post(() => RanInFrames.Add(Time.frameCount));
            });
        }
    }

    private static GameHost Host()
    {
        var host = new GameHost(new HostOptions
        {
            Draw = false,
            BuildList = [new SceneDefinition("S", () => new GameObject("w").AddComponent<SlowWorker>())],
        });
        host.Start("S");
        return host;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void Work_started_in_a_frame_lands_in_the_next_frame_however_long_it_takes_in_wall_time(int delayMs)
    {
        SlowWorker.RanInFrames.Clear();
        SlowWorker.DelayMs = delayMs;
        SlowWorker.Settle = true;
        using var host = Host();
        using var front = new HeadlessFrontEnd();
        front.Run(host, 0.5f, null);
        // Start runs in frame 1, so the callback belongs in frame 2 for both delays.
        Assert.Equal([2], SlowWorker.RanInFrames);
        Assert.Equal(30, Time.frameCount);
    }

    [Fact]
    public void A_promise_never_kept_costs_one_bounded_wait_and_one_warning()
    {
        SlowWorker.RanInFrames.Clear();
        SlowWorker.Settle = false;
        using var log = Debug.Capture();
        using var host = Host();
        using var front = new HeadlessFrontEnd(TimeSpan.FromMilliseconds(100));
        var started = DateTime.UtcNow;
        front.Run(host, 1f, null);
        var took = DateTime.UtcNow - started;
        // Put back before the asserts, so a failing one cannot leave the switch off.
        SlowWorker.Settle = true;

        Assert.Equal(60, Time.frameCount);
        // One wait of 100 ms fits; a wait in each of the 60 frames would take 6 s.
        Assert.InRange(took, TimeSpan.FromMilliseconds(90), TimeSpan.FromSeconds(3));
        var warning = Assert.Single(log.Entries, e => e.Message.StartsWith("headless: gave up", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal(
            "headless: gave up after 0.1 s waiting for background work (1 expected callback(s)); the run goes on without them",
            warning.Message);
        Assert.Empty(SlowWorker.RanInFrames);
    }
}
