/*
 * Checks how window size turns into canvas size, and that layout, hit testing, drawing and the
 * camera agree on the result. The first test calls the size calculation directly; the others run a
 * UiTestHost, where Screen.SetSize changes the window and the next Frame carries the new size into
 * the draw list. Expected numbers come from a canvas 1920 wide whose height lies between 1080 and
 * 1200.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

/// <summary>The canvas takes the window's shape between 16:9 and 16:10; anchors, hits and the camera follow it.</summary>
public class CanvasShapeTests
{
    [Theory]
    // window → canvas
    [InlineData(1280, 720, 1920f, 1080f)] // 16:9: the reference canvas
    [InlineData(1920, 1080, 1920f, 1080f)]
    [InlineData(1280, 800, 1920f, 1200f)] // 16:10: taller, no bars
    [InlineData(1440, 900, 1920f, 1200f)]
    [InlineData(1280, 768, 1920f, 1152f)] // 5:3: in between
    [InlineData(1000, 800, 1920f, 1200f)] // taller than 16:10: the tallest canvas, bars for the rest
    [InlineData(2560, 1080, 1920f, 1080f)] // wider: the reference canvas, bars at the sides
    [InlineData(0, 0, 1920f, 1080f)] // minimised
    public void The_canvas_follows_the_window_shape(int w, int h, float cw, float ch)
    {
        // Height is 1920 × h / w held between 1080 and 1200: 1280×768 gives 1152, 1000×800 would
        // give 1536 and stops at 1200, 2560×1080 would give 810 and is raised to 1080. A 0×0
        // window has no ratio and gets the reference size.
        Assert.Equal(new Vector2(cw, ch), DrawList.CanvasSizeFor(w, h));
    }

    [Fact]
    public void A_headless_host_keeps_the_reference_canvas()
    {
        using var t = new UiTestHost();
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), Canvas.FullRect);
        t.Frame();
        Assert.Equal(new Vector2(1920f, 1080f), t.Host.Draw.CanvasSize);
    }

    [Fact]
    public void At_16_10_bottom_anchored_ui_sits_at_the_real_bottom_and_takes_hits_there()
    {
        using var t = new UiTestHost();
        Screen.SetSize(1280, 800);
        var bar = t.Canvas.CreateImage("Bar", UiAnchor.StretchBottom, Vector2.Zero, new Vector2(0f, 100f), Color.white);
        bar.raycastTarget = true;
        var top = t.Canvas.CreateUi("Top", UiAnchor.TopRight, new Vector2(-20f, 20f), new Vector2(100f, 100f));
        t.Frame();

        // The canvas is 1200 high here, so the 100-high bar starts at 1100, and its zero width
        // means the full stretch. Top ends 20 short of the right edge: 1920 - 20 - 100 = 1800.
        Assert.Equal(new Rect(0f, 1100f, 1920f, 100f), bar.rectTransform!.rect);
        Assert.Equal(new Rect(1800f, 20f, 100f, 100f), top.rect);
        Assert.Same(bar.gameObject, UiSystem.Current.HitTest(new Vector2(960f, 1150f)));
        // On a 1080-high canvas the bar would cover 980 to 1080 and this point would hit it. The
        // miss shows that hits use the new layout.
        Assert.Null(UiSystem.Current.HitTest(new Vector2(960f, 1050f)));
        var drawn = t.UiCommands().Single(c => c.Kind == DrawKind.Rect);
        Assert.Equal(1100f, drawn.Position.Y, 3);
        Assert.Equal(new Vector2(1920f, 1200f), t.Host.Draw.CanvasSize);
    }

    [Fact]
    public void At_16_10_the_camera_shows_the_same_width_and_more_height()
    {
        using var t = new UiTestHost();
        var go = new GameObject("Cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        t.Frame();
        var halfWidth169 = cam.halfHeight * cam.aspect;
        Assert.Equal(5f, t.Host.Draw.CameraHalfHeight, 4);

        Screen.SetSize(1280, 800);
        t.Frame();
        // Half height grows from 5 to about 5.56 while the aspect falls from 16:9 to 16:10, so
        // half width stays at about 8.89.
        Assert.Equal(5f * 1200f / 1080f, cam.halfHeight, 4);
        Assert.Equal(cam.halfHeight, t.Host.Draw.CameraHalfHeight, 4);
        Assert.Equal(halfWidth169, cam.halfHeight * cam.aspect, 4);
        // the canvas corners are the view's corners, both ways
        var corner = cam.CanvasToWorld(new Vector2(1920f, 1200f));
        // Canvas y grows downwards and world y upwards, so the bottom-right canvas corner has a
        // positive x and a negative y.
        Assert.Equal(halfWidth169, corner.X, 3);
        Assert.Equal(-cam.halfHeight, corner.Y, 3);
        var back = cam.WorldToCanvas(new Vector2(1f, 2f));
        var again = cam.CanvasToWorld(back);
        Assert.Equal(1f, again.X, 3);
        Assert.Equal(2f, again.Y, 3);
    }
}
