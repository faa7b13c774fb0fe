/*
 * Holds an open, idle wheel screen to zero managed bytes over 240 frames, counted on the test's
 * own thread.
 */
namespace MeadowDash.Game.Tests.Rewards;

public sealed class RewardsAllocationTests : IDisposable
{
    private readonly WheelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_open_wheel_screen_at_rest_allocates_nothing_per_frame()
    {
        _f.Launch();
        RewardsTemplates.BuildCoinFlight(_f.W.Canvas.transform);
        _f.Open();
        // Warm-up frames keep one-time allocations out of the measured span.
        _f.W.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _f.W.Frames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
