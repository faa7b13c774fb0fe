/*
 * Checks which window size, place and monitor WindowPlacement.Resolve picks from remembered
 * settings and the monitors now present. Each row of Cases holds a reason, the saved settings, the
 * monitors and the expected result, and the one test runs them all against a default of 1280×720.
 * No window is opened.
 */
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The second monitor begins where the first ends, at x = 1920, so a window at x = 2100 lies on
    /// it.
    /// </summary>
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring halves the spare room: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180. At x =
    /// -900 a 1000-wide window still shows 100 pixels and stays; at -960 it shows 40 and is
    /// centred. On the 1024×600 monitor the default shrinks to nine tenths of the width, 921, and
    /// keeps its shape, 518 high.
    /// </summary>
    public static TheoryData<string, WindowSettings?, MonitorArea[], WindowPlacement> Cases => new()
    {
        { "nothing remembered: default, centred", null, [Main], new(1280, 720, 320, 180, 0, false) },
        { "remembered and still fits", S(1000, 600, 100, 50, 0), [Main], new(1000, 600, 100, 50, 0, false) },
        { "remembered on the second monitor", S(1600, 900, 2100, 100, 1), [Main, Right], new(1600, 900, 2100, 100, 1, false) },
        { "second monitor unplugged: default on the first", S(1600, 900, 2100, 100, 1), [Main], new(1280, 720, 320, 180, 0, false) },
        { "place now off the monitor: centred, size kept", S(1000, 600, 3000, 50, 0), [Main], new(1000, 600, 460, 240, 0, false) },
        { "title bar above the monitor: centred", S(1000, 600, 100, -40, 0), [Main], new(1000, 600, 460, 240, 0, false) },
        { "mostly off the left edge but a strip shows", S(1000, 600, -900, 50, 0), [Main], new(1000, 600, -900, 50, 0, false) },
        { "too little showing on the left", S(1000, 600, -960, 50, 0), [Main], new(1000, 600, 460, 240, 0, false) },
        { "larger than the monitor now: default size, place kept", S(2400, 1300, 0, 0, 0), [Main], new(1280, 720, 0, 0, 0, false) },
        { "too small to be real: default size", S(10, 10, 100, 100, 0), [Main], new(1280, 720, 100, 100, 0, false) },
        { "fullscreen is remembered", S(1000, 600, 100, 50, 0, fullscreen: true), [Main], new(1000, 600, 100, 50, 0, true) },
        { "monitor smaller than the default window", null, [new(0, 0, 1024, 600)], new(921, 518, 51, 41, 0, false) },
        { "no monitor reported: default size", null, [], new(1280, 720, 0, 0, 0, false) },
        { "negative monitor index", S(1000, 600, 100, 50, -1), [Main], new(1280, 720, 320, 180, 0, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Remembered_placement_is_used_only_where_it_still_fits(string why, WindowSettings? saved, MonitorArea[] monitors,
        WindowPlacement expected)
    {
        // The reason is used just for the message, so a failure names its row and shows the
        // placement that came out.
        Assert.True(expected == WindowPlacement.Resolve(saved, monitors, 1280, 720),
            $"{why}: got {WindowPlacement.Resolve(saved, monitors, 1280, 720)}");
    }

    private static WindowSettings S(int w, int h, int x, int y, int monitor, bool fullscreen = false) =>
        new() { Width = w, Height = h, X = x, Y = y, Monitor = monitor, Fullscreen = fullscreen };
}
