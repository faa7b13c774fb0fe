/*
 * Checks what an Image puts into the UI draw list: kind, rectangle, colour, fill values and order.
 * Tests lay out images on a UiTestHost, call Frame to rebuild the commands, then read them through
 * UiCommands. Positions are top-left corners on the 1920×1080 canvas, and colours already include
 * canvas group alpha. The last test measures memory instead, running many frames to show that
 * drawing and hit testing allocate nothing.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// A 2:1 sprite. The property asks the library again on each read, yet a test below compares it
    /// by reference, so the same key has to return the same instance.
    /// </summary>
    private static Sprite Wide => SpriteLibrary.FromSvg("ui-test-wide",
        "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='100'></svg>", 100f);

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        using var t = new UiTestHost();
        var image = t.Canvas.CreateImage("Bar", UiAnchor.Center, Vector2.Zero, new Vector2(100f, 20f), Color.red);
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 1, true, 0.25f)]
    [InlineData(FillMethod.Vertical, 0, true, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.8f)]
    public void A_filled_image_emits_its_full_rect_with_the_fill(FillMethod method, int origin, bool clockwise, float amount)
    {
        using var t = new UiTestHost();
        var image = t.Canvas.CreateImage("Timer", UiAnchor.TopLeft, new Vector2(50f, 60f), new Vector2(120f, 80f),
            Color.green, Wide);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        t.Frame();

        var cmd = Assert.Single(t.UiCommands());
        Assert.Equal(DrawKind.Sprite, cmd.Kind);
        Assert.Same(Wide, cmd.Sprite);
        // Position and size stay those of the whole image whatever the amount. The cut is left to
        // the renderer, which gets method, origin, direction and amount as separate values.
        Assert.Equal(new Vector2(50f, 60f), cmd.Position);
        Assert.Equal(new Vector2(120f, 80f), cmd.Size);
        Assert.Equal(method, cmd.Fill);
        Assert.Equal(origin, cmd.FillOrigin);
        Assert.Equal(clockwise, cmd.FillClockwise);
        Assert.Equal(amount, cmd.FillAmount);
    }

    [Fact]
    public void A_simple_image_carries_no_fill_and_an_empty_fill_draws_nothing()
    {
        using var t = new UiTestHost();
        var image = t.Canvas.CreateImage("Panel", UiAnchor.Center, Vector2.Zero, new Vector2(300f, 200f),
            new Color(0.2f, 0.4f, 0.6f), cornerRadius: 24f);
        image.fillAmount = 0.3f; // ignored while Simple
        t.Frame();
        var cmd = Assert.Single(t.UiCommands());
        // With no sprite the image is emitted as a Rect, which carries the corner radius. Its
        // corner is (960 - 150, 540 - 100) = (810, 440).
        Assert.Equal(DrawKind.Rect, cmd.Kind);
        Assert.Equal(FillMethod.None, cmd.Fill);
        Assert.Equal(24f, cmd.Radius);
        Assert.Equal(new Vector2(810f, 440f), cmd.Position);

        image.type = ImageType.Filled;
        // The type is now Filled, so the amount counts, and at 0 the command is left out
        // altogether instead of being emitted with an empty fill.
        image.fillAmount = 0f;
        t.Frame();
        Assert.Empty(t.UiCommands());
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_in_the_middle_of_the_rect()
    {
        using var t = new UiTestHost();
        var image = t.Canvas.CreateImage("Logo", UiAnchor.TopLeft, Vector2.Zero, new Vector2(400f, 400f), Color.white, Wide);
        image.preserveAspect = true;
        t.Frame();
        var cmd = Assert.Single(t.UiCommands());
        // The 2:1 sprite in a 400×400 rect is limited by width: 400×200, with the spare 200 of
        // height split into 100 above and 100 below.
        Assert.Equal(new Vector2(0f, 100f), cmd.Position);
        Assert.Equal(new Vector2(400f, 200f), cmd.Size);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_zero_hides_it()
    {
        using var t = new UiTestHost();
        var panel = t.Canvas.CreateImage("Panel", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0.8f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        panel.CreateText("Label", UiAnchor.Center, Vector2.Zero, new Vector2(300f, 80f), "Hi", 40f, Color.black);
        t.Frame();
        var cmds = t.UiCommands();
        Assert.Equal(2, cmds.Count);
        // The group affects the image on its own object as well as the children: 0.8 × 0.5 = 0.4
        // for the panel and 1 × 0.5 = 0.5 for the label.
        Assert.Equal(0.4f, cmds[0].Color.a, 1e-5f);
        Assert.Equal(DrawKind.Text, cmds[1].Kind);
        Assert.Equal("Hi", cmds[1].Text);
        Assert.Equal(0.5f, cmds[1].Color.a, 1e-5f);

        group.alpha = 0f;
        t.Frame();
        Assert.Empty(t.UiCommands());
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_subtrees_in_hierarchy_order()
    {
        using var t = new UiTestHost(sortingOrder: 5);
        var low = UiFactory.CreateCanvas("Low", sortingOrder: -1);
        var a = t.Canvas.CreateImage("A", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.1f, 0, 0));
        a.CreateImage("A1", UiAnchor.Center, Vector2.Zero, new Vector2(10f, 10f), new Color(0.2f, 0, 0));
        t.Canvas.CreateImage("B", UiAnchor.Center, Vector2.Zero, new Vector2(10f, 10f), new Color(0.3f, 0, 0));
        low.CreateImage("L", UiAnchor.Center, Vector2.Zero, new Vector2(10f, 10f), new Color(0.4f, 0, 0));
        var hidden = t.Canvas.CreateImage("Hidden", UiAnchor.Center, Vector2.Zero, new Vector2(10f, 10f), Color.red);
        hidden.gameObject.SetActive(false);
        t.Frame();
        // The red channel identifies each image. Low comes first with order -1, then A, its child
        // A1, and A's sibling B; the inactive image's 1.0 is absent.
        Assert.Equal([0.4f, 0.1f, 0.2f, 0.3f], t.UiCommands().Select(c => c.Color.r));
    }

    [Fact]
    public void Drawing_and_hit_testing_allocate_nothing_per_frame()
    {
        using var t = new UiTestHost();
        for (var i = 0; i < 60; i++)
        {
            var b = t.Canvas.CreateButton("Button" + i, UiAnchor.TopLeft, new Vector2(i * 30f, i * 15f), new Vector2(120f, 60f),
                Color.white, cornerRadius: 12f, label: "Go " + i);
            var bar = b.CreateImage("Bar", UiAnchor.StretchBottom, Vector2.Zero, new Vector2(0f, 8f), Color.green);
            bar.type = ImageType.Filled;
            bar.fillAmount = 0.5f;
            // Ten digit keys are shared among 60 buttons, so key bindings are part of the measured
            // frames too.
            b.BindKeys(Key.Digit0 + i % 10);
        }
        // Over button 30, whose corner is at (900, 450), so one button is hovered during the
        // measurement.
        t.Input.MoveTo(new Vector2(905f, 455f));
        // Warm-up frames, so that one-time costs such as growing lists and filling caches fall
        // before the first reading.
        t.Frames(30);
        var ui = UiSystem.For(t.Host);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            t.Frame();
            // The point moves from (0, 0) to (833, 476) along the staircase of buttons, so the
            // search ends at different objects.
            ui.HitTest(new Vector2(i * 7f, i * 4f));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sixty buttons with a background, a label and a bar make 180 commands. Without this
        // check, zero bytes could simply mean that nothing was drawn.
        Assert.True(t.Host.Draw.Ui.Count >= 180, $"only {t.Host.Draw.Ui.Count} commands");
        Assert.Equal(0, allocated);
    }
}
