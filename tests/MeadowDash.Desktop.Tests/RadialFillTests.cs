using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests;

public class RadialFillTests
{
    [Theory]
    // degrees, y down (clockwise on screen grows) → where the ray leaves the unit rectangle
    [InlineData(0f, 1f, 0.5f)] // right
    [InlineData(90f, 0.5f, 1f)] // bottom
    [InlineData(180f, 0f, 0.5f)] // left
    [InlineData(270f, 0.5f, 0f)] // top
    [InlineData(45f, 1f, 1f)] // bottom-right corner
    [InlineData(-45f, 1f, 0f)] // top-right corner
    [InlineData(225f, 0f, 0f)] // top-left corner
    [InlineData(30f, 1f, 0.7887f)] // right edge, below the middle
    [InlineData(630f, 0.5f, 0f)] // angles wrap
    public void Rays_from_the_centre_meet_the_rectangle_edge(float degrees, float x, float y)
    {
        var p = RaylibRenderer.EdgePoint(degrees);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }
}
