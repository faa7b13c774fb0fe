using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests;

public sealed class PresentRateTests
{
    [Theory]
    [InlineData(0, 144, 144)] // no cap: the display's rate
    [InlineData(0, 0, 60)] // a display that gives no rate
    [InlineData(0, -1, 60)]
    [InlineData(-5, 75, 75)] // a stored value below 0 counts as no cap
    [InlineData(30, 144, 30)]
    [InlineData(144, 60, 144)] // above the display: presented at the cap, the display shows what it can
    [InlineData(100000, 60, 1000)] // a nonsense cap is held to 1000
    public void The_presented_rate_is_the_cap_or_else_the_display_s(int cap, int display, int expected) =>
        Assert.Equal(expected, DesktopWindow.PresentRate(cap, display));
}
