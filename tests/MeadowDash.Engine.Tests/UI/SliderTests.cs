/*
 * Tests a slider's value rules, its drawing and its dragging on a track 1000 px wide, so that one
 * pixel is worth 0.001 of the default 0 to 1 range. Values are set either straight through the
 * property or by scripted pointer input followed by a frame. The fill and handle are then read
 * back from their rects and from the draw commands.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

public class SliderTests
{
    // slider 1000 px wide at x 460..1460, y 520..560
    private static Slider Make(UiTestHost t) =>
        t.Canvas.CreateSlider("Volume", UiAnchor.Center, Vector2.Zero, new Vector2(1000f, 40f), Color.gray, Color.green,
            handle: Color.white);

    [Theory]
    [InlineData(0f, 1f, false, 0.3f, 0.3f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(10f, 20f, false, 5f, 10f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12.2f, 10f)]
    [InlineData(-1f, 1f, false, 0.25f, 0.25f)]
    public void Value_is_clamped_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        using var t = new UiTestHost();
        var s = Make(t);
        // For the 10 to 20 row the minimum passes the default maximum of 1 until the next line
        // runs, so setting the bounds one at a time has to work. The value goes in last and is
        // held to the final range: NaN lands on the minimum, and 3.6 rounds to 4 with whole
        // numbers.
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value, 1e-5f);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        using var t = new UiTestHost();
        var s = Make(t);
        s.minValue = 0f;
        s.maxValue = 200f;
        s.value = 50f;
        var fill = s.fillRect!.GetComponent<Image>()!;
        Assert.Equal(0.25f, fill.fillAmount, 1e-5f);
        Assert.Equal(0.25f, s.handleRect!.anchorMin.X, 1e-5f);
        Assert.Equal(0.25f, s.handleRect.anchorMax.X, 1e-5f);
        // 50 of 200 is a quarter, so the handle's centre is at 460 + 250 = 710. The handle is 56
        // px square, hence the 28 taken off on both axes.
        RectTransformTests.AssertRect(new Rect(460f + 250f - 28f, 540f - 28f, 56f, 56f), s.handleRect.rect);

        t.Frame();
        var fillCmd = t.UiCommands().Single(c => c.Fill == FillMethod.Horizontal);
        Assert.Equal(0.25f, fillCmd.FillAmount, 1e-5f);

        // a plain (not Filled) fill rect is stretched instead
        fill.type = ImageType.Simple;
        s.value = 150f;
        // For a simple image the value moves the right anchor instead of the fill amount: 150 of
        // 200 gives 0.75, or 750 px of the track.
        Assert.Equal(0f, s.fillRect.anchorMin.X);
        Assert.Equal(0.75f, s.fillRect.anchorMax.X, 1e-5f);
        RectTransformTests.AssertRect(new Rect(460f, 520f, 750f, 40f), s.fillRect.rect);
    }

    [Fact]
    public void Value_change_is_announced_once_per_change()
    {
        using var t = new UiTestHost();
        var s = Make(t);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 0.5f;
        s.value = 0.5f;
        s.SetValueWithoutNotify(0.9f);
        s.value = 3f;
        // The repeated 0.5 and the quiet 0.9 add nothing. The 3 is clamped first, so listeners
        // hear 1 and not the raw input.
        Assert.Equal([0.5f, 1f], seen);
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer()
    {
        using var t = new UiTestHost();
        var s = Make(t);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        t.Input.PointerDown(new Vector2(460f + 250f, 540f));
        t.Frame();
        Assert.Equal(0.25f, s.value, 1e-4f);
        Assert.True(s.isDragging);

        t.Input.MoveTo(new Vector2(460f + 750f, 700f)); // off the slider vertically still drags
        t.Frame();
        Assert.Equal(0.75f, s.value, 1e-4f);
        t.Input.MoveTo(new Vector2(1900f, 540f));
        t.Frame();
        // x 1900 lies beyond the track's end at 1460, so the value stops at the maximum.
        Assert.Equal(1f, s.value);

        t.Input.PointerUp(new Vector2(1900f, 540f));
        t.Frame();
        t.Input.MoveTo(new Vector2(500f, 540f));
        t.Frame();
        Assert.Equal(1f, s.value);
        // The three changes are 0.25, 0.75 and 1. Releasing at 1900 gives 1 again and moving after
        // the release is no drag, so neither is announced.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        using var t = new UiTestHost();
        var s = Make(t);
        s.interactable = false;
        // This point is inside the track and would set 0.74 on a usable slider, so a value of 0
        // shows that the press was ignored.
        t.Input.PointerDown(new Vector2(1200f, 540f));
        t.Frame();
        t.Input.MoveTo(new Vector2(1300f, 540f));
        t.Frame();
        Assert.Equal(0f, s.value);
        Assert.False(s.isDragging);
    }
}
