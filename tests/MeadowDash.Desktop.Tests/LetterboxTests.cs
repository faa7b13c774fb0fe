using System.Numerics;
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window w, h → viewport x, y, width, height
    [InlineData(1920, 1080, 0f, 0f, 1920f, 1080f)]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    [InlineData(3840, 2160, 0f, 0f, 3840f, 2160f)]
    [InlineData(1280, 800, 0f, 0f, 1280f, 800f)] // 16:10: the canvas grows to 1920×1200, no bars
    [InlineData(1000, 800, 0f, 87f, 1000f, 625f)] // taller than 16:10: bars above and below
    [InlineData(1080, 1920, 0f, 622f, 1080f, 675f)] // portrait
    [InlineData(2560, 1080, 320f, 0f, 1920f, 1080f)] // wider: bars left and right
    [InlineData(1921, 1080, 0f, 0f, 1920f, 1080f)] // one spare column: the canvas keeps whole-pixel offset 0
    [InlineData(800, 200, 222f, 0f, 355.5556f, 200f)]
    public void Fits_the_canvas_centred_keeping_its_shape(int w, int h, float x, float y, float vw, float vh)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(vw, box.Width, 3);
        Assert.Equal(vh, box.Height, 3);
        Assert.Equal(vw / 1920f, box.Scale, 5);
        Assert.True(box.X + box.Width <= w + 1e-3f && box.Y + box.Height <= h + 1e-3f, "viewport inside the window");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1000, 800)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    public void Window_and_canvas_pixels_map_both_ways(int w, int h)
    {
        var box = new Letterbox(w, h);
        foreach (var canvas in (Vector2[])[new(0, 0), new(960, 540), new(1919, 1079), new(123.5f, 1000.25f)])
        {
            var window = box.CanvasToWindow(canvas);
            var back = box.WindowToCanvas(window);
            Assert.NotNull(back);
            Assert.Equal(canvas.X, back.Value.X, 2);
            Assert.Equal(canvas.Y, back.Value.Y, 2);
        }
    }

    [Theory]
    // points on the bars or outside the window hit nothing
    [InlineData(1000, 800, 500f, 50f)] // top bar
    [InlineData(1000, 800, 500f, 790f)] // bottom bar
    [InlineData(1000, 800, 500f, 86.5f)] // just above the canvas
    [InlineData(1280, 800, 640f, 800f)] // below the window
    [InlineData(2560, 1080, 100f, 540f)] // left bar
    [InlineData(2560, 1080, 2300f, 540f)] // right bar
    [InlineData(2560, 1080, 2240f, 540f)] // the canvas's right edge is outside it
    [InlineData(1280, 720, -1f, 300f)]
    [InlineData(1280, 720, 640f, 720f)]
    [InlineData(0, 0, 0f, 0f)] // minimised
    public void Pointer_over_the_bars_is_off_the_canvas(int w, int h, float px, float py)
    {
        Assert.Null(new Letterbox(w, h).WindowToCanvas(new Vector2(px, py)));
    }

    [Fact]
    public void Pointer_in_a_letterboxed_window_lands_on_the_right_canvas_pixel()
    {
        // 1000×800: the 1920×1200 canvas is 1000×625 from y=87; a button at canvas (1600, 900) is at window (833.3, 555.75)
        var box = new Letterbox(1000, 800);
        var p = box.WindowToCanvas(new Vector2(833.3333f, 555.75f));
        Assert.NotNull(p);
        Assert.Equal(1600f, p.Value.X, 1);
        Assert.Equal(900f, p.Value.Y, 1);
    }

    [Fact]
    public void At_16_10_the_bottom_rows_of_the_window_are_the_canvas_bottom()
    {
        var box = new Letterbox(1280, 800);
        Assert.Equal((1920f, 1200f), (box.CanvasWidth, box.CanvasHeight));
        var p = box.WindowToCanvas(new Vector2(640f, 799.5f));
        Assert.NotNull(p);
        Assert.Equal(1199.25f, p.Value.Y, 2);
        Assert.Equal(new Vector2(1280f, 800f), box.CanvasToWindow(new Vector2(1920f, 1200f)));
    }

    [Fact]
    public void A_minimised_window_is_empty()
    {
        Assert.True(new Letterbox(0, 0).IsEmpty);
        Assert.True(new Letterbox(0, 720).IsEmpty);
        Assert.False(new Letterbox(320, 180).IsEmpty);
    }
}
