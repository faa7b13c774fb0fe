/*
 * Checks how anchors, pivot, position and size become rectangles, first through the pure Layout
 * function and then through live objects under a canvas. Coordinates start at the top left with y
 * growing downwards, and the canvas measures 1920 by 1080. Expected values are worked out by hand
 * and compared through AssertRect, which the slider tests use as well.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

public class RectTransformTests
{
    // parent (100, 50, 800×400); anchors min/max, pivot, anchoredPosition, sizeDelta -> rect
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 400f, 200f, 200f, 100f)] // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 60f, 30f, 110f, 70f, 60f, 30f)] // top left, pivot top left
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 60f, 30f, 830f, 400f, 60f, 30f)] // bottom right, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 800f, 400f)] // stretch fills
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 120f, 60f, 760f, 380f)] // stretch with margin
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 80f, 100f, 55f, 800f, 80f)] // top strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 40f, 500f, 210f, 100f, 40f)] // pivot bottom left at centre
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0.5f, 30f, 0f, 10f, 0f, 330f, 50f, 410f, 400f)] // half-width column, moved
    public void Layout_places_the_rect_in_the_parent(float aMinX, float aMinY, float aMaxX, float aMaxY, float px,
        float py, float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var parent = new Rect(100f, 50f, 800f, 400f);
        // Size is the anchor span plus sizeDelta, and the pivot point lies at the same fraction of
        // the anchor span, moved by the position. For the half-width column the anchors span x 300
        // to 700, so the width is 400 + 10 = 410, and with pivot x 0 the left edge is 300 + 30 =
        // 330.
        var r = RectTransform.Layout(parent, new(aMinX, aMinY), new(aMaxX, aMaxY), new(px, py), new(posX, posY),
            new(sdX, sdY));
        AssertRect(new Rect(x, y, w, h), r);
    }

    [Fact]
    public void Rect_follows_the_transform_hierarchy_and_passes_through_plain_objects()
    {
        using var t = new UiTestHost();
        var panel = t.Canvas.CreateUi("Panel", UiAnchor.Center, Vector2.Zero, new Vector2(1000f, 600f));
        var plain = new GameObject("Group");
        // The group in the middle has no RectTransform, so the child must be laid out against the
        // panel above it.
        plain.transform.SetParent(panel.transform, false);
        var child = plain.transform.CreateUi("Child", UiAnchor.BottomRight, new Vector2(-20f, -20f), new Vector2(100f, 50f));

        AssertRect(new Rect(460f, 240f, 1000f, 600f), panel.rect);
        // The panel ends at (1460, 840). Inset by 20 that gives (1440, 820), and taking off the
        // child's size of 100 by 50 gives (1340, 770).
        AssertRect(new Rect(1340f, 770f, 100f, 50f), child.rect);

        panel.anchoredPosition = new Vector2(100f, -40f);
        // Only the panel was moved, yet the child shifts by the same (100, -40), so its rect can't
        // be a stale value from the earlier read.
        AssertRect(new Rect(1440f, 730f, 100f, 50f), child.rect);
    }

    [Fact]
    public void A_canvas_covers_the_whole_canvas_whatever_its_own_rect_says()
    {
        using var t = new UiTestHost();
        var rt = t.Canvas.GetComponent<RectTransform>()!;
        // Anchors and size that would make a 10 by 10 box are set on purpose; neither the canvas
        // nor its stretched child may follow them.
        rt.SetAnchor(UiAnchor.Center);
        rt.sizeDelta = new Vector2(10f, 10f);
        var child = t.Canvas.CreateUi("Full", UiAnchor.Stretch);
        AssertRect(Canvas.FullRect, rt.rect);
        AssertRect(Canvas.FullRect, child.rect);
    }

    [Fact]
    public void Offsets_and_insets_move_the_edges()
    {
        using var t = new UiTestHost();
        // An off-centre pivot makes sure that the edges come out right whatever the pivot is.
        var rt = t.Canvas.CreateUi("Box", UiAnchor.Stretch.WithPivot(0.2f, 0.7f));
        rt.SetInsets(10f, 20f, 30f, 40f);
        // The insets run left, top, right, bottom: 1920 - 10 - 30 = 1880 wide and 1080 - 20 - 40 =
        // 1020 high. The right and bottom insets read back as negative offsetMax values.
        AssertRect(new Rect(10f, 20f, 1880f, 1020f), rt.rect);
        Assert.True(Vector2.Distance(new Vector2(10f, 20f), rt.offsetMin) < 1e-3f, $"offsetMin {rt.offsetMin}");
        Assert.True(Vector2.Distance(new Vector2(-30f, -40f), rt.offsetMax) < 1e-3f, $"offsetMax {rt.offsetMax}");

        rt.offsetMin = new Vector2(100f, 0f);
        // Setting offsetMin moves the left and top edges only. The right edge stays at 1890 and
        // the bottom at 1040, hence 1790 by 1040.
        AssertRect(new Rect(100f, 0f, 1790f, 1040f), rt.rect);
        rt.offsetMax = Vector2.Zero;
        AssertRect(new Rect(100f, 0f, 1820f, 1080f), rt.rect);
    }

    [Fact]
    public void Scale_shrinks_the_visible_rect_around_the_pivot_and_carries_to_children()
    {
        using var t = new UiTestHost();
        var panel = t.Canvas.CreateUi("Panel", UiAnchor.TopLeft, Vector2.Zero, new Vector2(400f, 200f));
        var child = panel.CreateUi("Child", UiAnchor.Stretch);
        panel.transform.localScale = new Vector2(0.5f, 0.5f);

        AssertRect(new Rect(0f, 0f, 400f, 200f), panel.rect); // layout ignores scale
        AssertRect(new Rect(0f, 0f, 200f, 100f), panel.visibleRect); // pivot at the top left stays put
        AssertRect(new Rect(0f, 0f, 200f, 100f), child.visibleRect);

        panel.pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, the rect centres on the canvas corner (0, 0). Halving
        // about that point gives -100 to 100 across and -50 to 50 down.
        AssertRect(new Rect(-200f, -100f, 400f, 200f), panel.rect);
        AssertRect(new Rect(-100f, -50f, 200f, 100f), panel.visibleRect);
    }

    /// <summary>
    /// Allows for float rounding, which exact equality would not. A NaN in either rect fails,
    /// because comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        const float eps = 1e-3f;
        Assert.True(MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
            && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps,
            $"expected {expected}, got {actual}");
    }
}
