/*
 * Drives a canvas button with simulated pointer input and checks its clicks, its held and hover
 * state, and the draw commands it emits. Make builds the host, the button and a click log. A test
 * then queues input and calls Frame, which is what delivers the input and redraws, so assertions
 * come after a Frame. Tests that call Make own the host and dispose it through a using local. The
 * last test exercises UiEvent, the listener list behind onClick, with no host.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The 200×100 button is centred on the 1920×1080 canvas, so it covers x 860 to 1060 and y 490
    /// to 590. Inside is its exact middle and Outside is well clear of it.
    /// </summary>
    private static readonly Vector2 Inside = new(960f, 540f);
    private static readonly Vector2 Outside = new(100f, 100f);

    private static (UiTestHost T, Button B, List<string> Clicks) Make()
    {
        var t = new UiTestHost();
        var clicks = new List<string>();
        var b = t.Canvas.CreateButton("PauseGame", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 100f),
            new Color(0.2f, 0.6f, 1f), label: "Pause", onClick: () => clicks.Add("click"));
        return (t, b, clicks);
    }

    [Theory]
    [InlineData(true, true, 1)]   // press and release over it
    [InlineData(true, false, 0)]  // press on it, release elsewhere
    [InlineData(false, true, 0)]  // press elsewhere, release over it
    public void Clicks_only_when_pressed_and_released_over_it(bool pressInside, bool releaseInside, int expected)
    {
        var (t, _, clicks) = Make();
        using var _ = t;
        t.Input.PointerDown(pressInside ? Inside : Outside);
        t.Frame();
        // Still empty after the press has been handled, so the click has to come from the release.
        Assert.Empty(clicks);
        t.Input.PointerUp(releaseInside ? Inside : Outside);
        t.Frame();
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_once_and_leaves_nothing_held()
    {
        var (t, b, clicks) = Make();
        using var _ = t;
        // Down and up both arrive before the next Frame, so the button must notice a press that is
        // already over when the frame runs.
        t.Input.PointerTap(Inside);
        t.Frame();
        Assert.Single(clicks);
        Assert.False(b.isPressed);
        t.Frames(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void Let_go_and_pressed_again_within_a_frame_clicks_and_stays_pressed()
    {
        var (t, b, clicks) = Make();
        using var _ = t;
        t.Input.PointerDown(Inside);
        t.Frame();
        // The release and the new press land in the same frame: the first completes a click, the
        // second leaves the button held. The later PointerUp brings the count to 2.
        t.Input.PointerRepress(Inside);
        t.Frame();
        Assert.Single(clicks); // the first press ended over the button
        Assert.True(b.isPressed); // the second one is still held
        t.Input.PointerUp(Inside);
        t.Frame();
        Assert.Equal(2, clicks.Count);
        Assert.False(b.isPressed);
    }

    [Fact]
    public void A_press_on_the_label_reaches_the_button()
    {
        var (t, b, clicks) = Make();
        using var _ = t;
        // The label is drawn over the button, so it would be the topmost hit at the centre if it
        // took raycasts.
        Assert.False(b.GetComponentInChildren<Text>()!.raycastTarget);
        t.Input.PointerDown(Inside);
        t.Frame();
        Assert.True(b.isPressed);
        t.Input.PointerUp(Inside);
        t.Frame();
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Does_not_click_when_it_or_its_group_is_not_interactable(bool interactable, bool groupInteractable)
    {
        var (t, b, clicks) = Make();
        using var _ = t;
        b.interactable = interactable;
        // The group sits on the canvas root, above the button, so its flag has to be inherited. It
        // is added in both cases; with the value true, the button's own flag is what blocks the
        // click.
        t.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        t.Input.PointerDown(Inside);
        t.Frame();
        Assert.False(b.isPressed);
        t.Input.PointerUp(Inside);
        t.Frame();
        Assert.Empty(clicks);
        Assert.Equal(b.colors.disabled, b.currentTint);
        // Command 0 is the button's background, drawn before its label. Its colour is the creation
        // colour multiplied by the current tint.
        var cmd = t.UiCommands()[0];
        Assert.Equal(new Color(0.2f, 0.6f, 1f) * b.colors.disabled, cmd.Color);
    }

    [Fact]
    public void Shows_the_pressed_look_while_held_and_the_normal_look_after()
    {
        var (t, b, _) = Make();
        using var __ = t;
        t.Frame();
        var normal = t.UiCommands()[0];
        Assert.Equal(new Vector2(200f, 100f), normal.Size);

        t.Input.PointerDown(Inside);
        t.Frames(3);
        var held = t.UiCommands();
        Assert.Equal(new Vector2(200f, 100f) * b.pressedScale, held[0].Size);
        // Position is the top-left corner, hence the centre minus half the size. A pressedScale of
        // 0.9, for instance, would give 180×90 at (870, 495).
        Assert.Equal(new Vector2(960f, 540f) - held[0].Size / 2, held[0].Position); // shrinks around its middle
        Assert.Equal(new Color(0.2f, 0.6f, 1f) * b.colors.pressed, held[0].Color);
        Assert.True(held[1].Size.X < 200f, "the label shrinks with the button");
        Assert.True(b.visibleRect().width < b.rect().width);

        // Released away from the button so that it is not hovered afterwards; the highlight tint
        // would otherwise alter the colour compared below.
        t.Input.PointerUp(Outside);
        t.Frame();
        var after = t.UiCommands()[0];
        Assert.Equal(normal.Size, after.Size);
        Assert.Equal(new Color(0.2f, 0.6f, 1f), after.Color);
    }

    [Fact]
    public void Hovering_highlights_and_leaving_restores_the_normal_tint()
    {
        var (t, b, _) = Make();
        using var __ = t;
        t.Input.MoveTo(Inside);
        t.Frame();
        Assert.True(b.isHighlighted);
        Assert.Equal(new Color(0.2f, 0.6f, 1f) * b.colors.highlighted, t.UiCommands()[0].Color);
        t.Input.MoveTo(Outside);
        t.Frame();
        Assert.False(b.isHighlighted);
        Assert.Equal(new Color(0.2f, 0.6f, 1f), t.UiCommands()[0].Color);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var (t, b, clicks) = Make();
        using var _ = t;
        // Make's own listener was added first, so the throwing one runs between two that log. Both
        // log entries plus an exception count of 1 show that the throw is caught per listener.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => clicks.Add("after"));
        t.Input.PointerDown(Inside);
        t.Frame();
        t.Input.PointerUp(Inside);
        t.Frame();
        Assert.Equal(["click", "after"], clicks);
        Assert.Equal(1, t.Host.ExceptionCount);
    }

    [Fact]
    public void Listeners_can_be_removed()
    {
        var ev = new UiEvent();
        var n = 0;
        Action a = () => n++;
        Action b = () => n += 10;
        ev.AddListener(a);
        ev.AddListener(b);
        ev.AddListener(a);
        // Removes one of the two registrations of a. The list then holds a and b, so Invoke adds 1
        // + 10 = 11; removing both would give 10, and removing none 12.
        ev.RemoveListener(a);
        ev.Invoke();
        Assert.Equal(11, n);
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(11, n);
        Assert.Equal(0, ev.listenerCount);
    }
}
