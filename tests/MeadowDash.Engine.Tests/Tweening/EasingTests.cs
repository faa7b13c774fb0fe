/*
 * Checks Easing.Evaluate against values worked out by hand and then checks the ends of each Ease
 * member, so a new curve is covered without touching the tests.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// InOutQuad joins two halves: 2 * 0.25² = 0.125 at a quarter, and 1 - 2 * 0.25² = 0.875 at
    /// three quarters.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]   // sin(pi/4)
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]    // 1 - cos(pi/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)] // (1 - cos(pi/4)) / 2
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]    // overshoots past the end
    public void Curves_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time past the end must hold at 1, even for a curve that overshoots on the way.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.True(Easing.Evaluate(ease, 0.01f) < 0.2f && Easing.Evaluate(ease, 0.99f) > 0.8f, $"{ease} is not continuous");
    }

    [Fact]
    public void Out_quad_is_the_default() => Assert.Equal(Ease.OutQuad, default(Ease));
}
