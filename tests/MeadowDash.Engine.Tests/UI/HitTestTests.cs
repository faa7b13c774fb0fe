/*
 * Checks which object a canvas point hits, and that UI takes a press before the world behind it.
 * The first tests build overlapping boxes and call UiSystem.HitTest directly, with no Frame in
 * between, so the answer has to reflect the hierarchy as it stands. The last two send a press and
 * release through the host, with a FixedTarget standing for the world and a PointerRecorder on its
 * object noting the calls that reach it.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Middle = new(960f, 540f);

    private static Image Box(Component parent, string name, float size = 200f) =>
        parent.CreateImage(name, UiAnchor.Center, Vector2.Zero, new Vector2(size, size), Color.white);

    [Fact]
    public void The_last_drawn_object_under_the_point_is_hit()
    {
        using var t = new UiTestHost();
        var back = Box(t.Canvas, "Back", 400f);
        var child = Box(back, "Child");
        var sibling = Box(t.Canvas, "Sibling", 100f);
        var ui = UiSystem.For(t.Host);

        // Boxes share a centre, so the offset decides which are under the point. Half widths are
        // 50 for Sibling, 100 for Child and 200 for Back: +80 leaves Child over Back, +150 leaves
        // Back alone, and +250 misses them all.
        Assert.Same(sibling.gameObject, ui.HitTest(Middle));
        Assert.Same(child.gameObject, ui.HitTest(Middle + new Vector2(80f, 0f)));
        Assert.Same(back.gameObject, ui.HitTest(Middle + new Vector2(150f, 0f)));
        Assert.Null(ui.HitTest(Middle + new Vector2(250f, 0f)));

        sibling.transform.SetAsFirstSibling(); // now drawn before Back
        // The drawing order is now Sibling, Back, Child. Child wins at the centre although Sibling
        // is still under the point.
        Assert.Same(child.gameObject, ui.HitTest(Middle));
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_on_top_even_if_made_first()
    {
        using var t = new UiTestHost(sortingOrder: 10);
        var top = Box(t.Canvas, "Top");
        // Low is created after the host's canvas, so a test that went by creation order would
        // wrongly find Bottom.
        var low = UiFactory.CreateCanvas("Low", sortingOrder: 0);
        Box(low, "Bottom");
        Assert.Same(top.gameObject, UiSystem.For(t.Host).HitTest(Middle));
    }

    [Theory]
    [InlineData("raycastTarget")]
    [InlineData("inactive")]
    [InlineData("disabled graphic")]
    [InlineData("group passes hits")]
    [InlineData("inactive parent")]
    public void Objects_that_do_not_take_hits_are_passed_over(string how)
    {
        using var t = new UiTestHost();
        var under = Box(t.Canvas, "Under", 400f);
        // Holder stretches over the canvas but has no graphic, so it takes no hit itself. It lets
        // the group and parent cases switch Over off from above.
        var holder = t.Canvas.CreateUi("Holder", UiAnchor.Stretch);
        var over = Box(holder, "Over");
        // An unlisted name would change nothing, and the assertion would then fail because Over
        // covers the point.
        switch (how)
        {
            case "raycastTarget": over.raycastTarget = false; break;
            case "inactive": over.gameObject.SetActive(false); break;
            case "disabled graphic": over.enabled = false; break;
            case "group passes hits": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "inactive parent": holder.gameObject.SetActive(false); break;
        }
        Assert.Same(under.gameObject, UiSystem.For(t.Host).HitTest(Middle));
    }

    [Fact]
    public void A_hidden_canvas_takes_no_hits()
    {
        using var t = new UiTestHost();
        Box(t.Canvas, "Box");
        t.Canvas.gameObject.SetActive(false);
        Assert.Null(UiSystem.For(t.Host).HitTest(Middle));
        t.Canvas.gameObject.SetActive(true);
        Assert.NotNull(UiSystem.For(t.Host).HitTest(Middle));
    }

    [Theory]
    [InlineData(true, false)]  // a plain UI panel over the world object blocks it
    [InlineData(false, true)]  // a panel that does not take hits lets the press through
    public void A_UI_hit_blocks_a_world_hit(bool panelTakesHits, bool worldPressed)
    {
        using var t = new UiTestHost();
        var world = new GameObject("Sheep");
        var recorder = world.AddComponent<PointerRecorder>();
        // Priority 100 does not lift the world object above UI: in the first case the panel still
        // blocks it.
        t.Host.Pointer.AddTarget(new FixedTarget(world, priority: 100));
        // The panel is half transparent; whether it blocks depends on raycastTarget, not on how
        // solid it looks.
        var panel = t.Canvas.CreateImage("Panel", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
        panel.raycastTarget = panelTakesHits;

        t.Input.PointerDown(Middle);
        t.Frame();
        t.Input.PointerUp(Middle);
        t.Frame();
        Assert.Equal(worldPressed ? ["down", "up", "click"] : [], recorder.Calls);
    }

    [Fact]
    public void A_UI_button_gets_the_press_before_the_world()
    {
        using var t = new UiTestHost();
        var world = new GameObject("Sheep");
        var recorder = world.AddComponent<PointerRecorder>();
        t.Host.Pointer.AddTarget(new FixedTarget(world, priority: 100));
        var clicks = 0;
        t.Canvas.CreateButton("Jump", UiAnchor.Center, Vector2.Zero, new Vector2(300f, 300f), Color.white, onClick: () => clicks++);

        t.Input.PointerDown(Middle);
        t.Frame();
        t.Input.PointerUp(Middle);
        t.Frame();
        Assert.Equal(1, clicks);
        Assert.Empty(recorder.Calls);
    }

    /// <summary>A world that has one object everywhere.</summary>
    private sealed class FixedTarget(GameObject go, int priority) : IPointerTarget
    {
        public int Priority => priority;
        /// <summary>
        /// The point is ignored, so an empty recorder means the UI took the press and not that the
        /// pointer missed the object.
        /// </summary>
        public GameObject? HitTest(Vector2 canvasPoint) => go;
    }
}
