/*
 * Checks the curve of OutputLimiter.Limit: samples up to 0.8 pass unchanged, louder ones are
 * pressed towards 1, and NaN and the infinities come out as finite values.
 */
namespace MeadowDash.Desktop.Tests.Audio;

public sealed class OutputLimiterTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)] // up to the knee: untouched
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, -1f)]
    public void Quiet_samples_pass_and_odd_ones_are_held(float x, float expected) =>
        Assert.Equal(expected, OutputLimiter.Limit(x), 6);

    [Fact]
    public void Loud_samples_bend_below_full_scale_keeping_their_order_and_sign()
    {
        var last = OutputLimiter.Knee;
        for (var x = 0.81f; x < 4f; x += 0.01f)
        {
            var y = OutputLimiter.Limit(x);
            // The lower bound is the previous result, starting from the knee, so any dip in the
            // curve fails.
            Assert.InRange(y, last, 1f);
            Assert.True(y < x);
            Assert.Equal(-y, OutputLimiter.Limit(-x));
            last = y;
        }
        Assert.True(OutputLimiter.Limit(1.1f) < 0.99f, "a peak of 1.1 ends inside full scale");
        Assert.Equal(0.8f, OutputLimiter.Limit(0.8001f), 3); // no step at the knee
    }
}
