/*
 * Drives key and gamepad bindings through real frames and checks which pointer calls or clicks
 * reach the bound object. Each test scripts input on a UiTestHost, then runs a frame, since
 * scripted input is applied only when the host polls. Most tests read the ordered call list of a
 * PointerRecorder made by MakeJump; the others count button clicks or log them. Checking the whole
 * list after each frame proves both the order of the calls and that none came extra.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

public class KeyBindingTests
{
    /// <summary>
    /// Puts a recorder beside a plain image rather than a button, so the tests see the raw down, up
    /// and click calls. Two keys and one pad button share the one binding. The caller owns the host
    /// and must dispose it.
    /// </summary>
    private static (UiTestHost T, PointerRecorder Jump) MakeJump()
    {
        var t = new UiTestHost();
        var img = t.Canvas.CreateImage("jumpButtton", UiAnchor.BottomRight, new Vector2(-40f, -40f), new Vector2(200f, 200f),
            Color.white);
        var rec = img.gameObject.AddComponent<PointerRecorder>();
        img.BindKeys(Key.Space, Key.Up).Bind(GamepadButton.South);
        return (t, rec);
    }

    [Fact]
    public void Holding_a_key_drives_down_then_up_and_click_on_release()
    {
        var (t, jump) = MakeJump();
        // A deconstructed tuple can't be declared with using, so this second variable is what
        // disposes the host when the test ends.
        using var _ = t;
        t.Input.KeyDown(Key.Space);
        t.Frame();
        Assert.Equal(["down"], jump.Calls);
        t.Frames(10); // held: nothing repeats
        Assert.Equal(["down"], jump.Calls);
        t.Input.KeyUp(Key.Space);
        t.Frame();
        Assert.Equal(["down", "up", "click"], jump.Calls);
    }

    [Fact]
    public void A_tap_within_one_frame_still_presses_and_releases()
    {
        var (t, jump) = MakeJump();
        using var _ = t;
        // KeyTap applies Press and Release in the same poll, so the key is already up when the
        // binding looks at it. The press must come from the edge, not from the held state.
        t.Input.KeyTap(Key.Up);
        t.Frame();
        Assert.Equal(["down", "up", "click"], jump.Calls);
    }

    [Fact]
    public void A_key_let_go_and_pressed_again_within_one_frame_presses_again()
    {
        var (t, jump) = MakeJump();
        using var _ = t;
        t.Input.KeyDown(Key.Space);
        t.Frame();
        // The key is held both before and after this frame, so comparing held states would miss
        // the change. The old press has to finish with up and click before the new down is sent.
        t.Input.KeyRepress(Key.Space);
        t.Frame();
        Assert.Equal(["down", "up", "click", "down"], jump.Calls);
        t.Input.KeyUp(Key.Space);
        t.Frame();
        Assert.Equal(["down", "up", "click", "down", "up", "click"], jump.Calls);
    }

    [Fact]
    public void With_two_bound_keys_the_release_comes_when_the_last_one_lets_go()
    {
        var (t, jump) = MakeJump();
        using var _ = t;
        t.Input.KeyDown(Key.Space);
        t.Frame();
        t.Input.PadDown(GamepadButton.South);
        t.Frame();
        // South is still down here, so the binding counts as held and the list must not grow. Only
        // letting go of South, the last input held, brings up and click.
        t.Input.KeyUp(Key.Space);
        t.Frame();
        Assert.Equal(["down"], jump.Calls);
        t.Input.PadUp(GamepadButton.South);
        t.Frame();
        Assert.Equal(["down", "up", "click"], jump.Calls);
    }

    [Fact]
    public void Unbound_keys_do_nothing()
    {
        var (t, jump) = MakeJump();
        using var _ = t;
        t.Input.KeyTap(Key.Escape);
        t.Input.KeyTap(Key.Right);
        t.Frame();
        Assert.Empty(jump.Calls);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    public void A_back_key_clicks_the_button_only_when_it_is_usable(string state)
    {
        using var t = new UiTestHost();
        var clicks = 0;
        var back = t.Canvas.CreateButton("Back", UiAnchor.TopLeft, new Vector2(20f, 20f), new Vector2(120f, 120f), Color.white,
            onClick: () => clicks++);
        back.BindKeys(Key.Escape);

        // The first tap proves that the binding works while the button is usable. Without it, a
        // count that stays put after the switch could just mean a dead binding.
        t.Input.KeyTap(Key.Escape);
        t.Frame();
        Assert.Equal(1, clicks);

        switch (state)
        {
            case "hidden": back.gameObject.SetActive(false); break;
            case "not interactable": back.interactable = false; break;
            // The group sits on the canvas, not on the button, so this case checks that the state
            // of an ancestor blocks the key too.
            case "group not interactable": t.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
        }
        t.Input.KeyTap(Key.Escape);
        t.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_key_press_shows_the_button_pressed_look()
    {
        using var t = new UiTestHost();
        var b = t.Canvas.CreateButton("Boost", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 200f), Color.white);
        b.BindKeys(Key.LeftShift, Key.Right);
        t.Input.KeyDown(Key.Right);
        t.Frame();
        Assert.True(b.isPressed);
        // The button is the first UI command drawn. Its drawn size is the 200 by 200 layout size
        // times pressedScale, so the look is checked in the renderer's input and not just in the
        // flag.
        Assert.Equal(new Vector2(200f, 200f) * b.pressedScale, t.UiCommands()[0].Size);
        t.Input.KeyUp(Key.Right);
        t.Frame();
        Assert.False(b.isPressed);
    }

    [Fact]
    public void Hiding_the_object_while_the_key_is_held_lets_go_without_a_click()
    {
        var (t, jump) = MakeJump();
        using var _ = t;
        t.Input.KeyDown(Key.Space);
        t.Frame();
        jump.gameObject.SetActive(false);
        t.Frame();
        // The key goes up while the object is hidden. After it is shown again, neither an up nor a
        // click may arrive late, and isHeld must be false so that no press is left hanging.
        t.Input.KeyUp(Key.Space);
        t.Frame();
        jump.gameObject.SetActive(true);
        t.Frames(2);
        Assert.Equal(["down"], jump.Calls);
        Assert.False(jump.GetComponent<KeyBinding>()!.isHeld);
    }

    [Fact]
    public void A_click_that_opens_a_panel_does_not_also_press_the_panel_binding_for_the_same_key()
    {
        using var t = new UiTestHost();
        var log = new List<string>();
        var panel = t.Canvas.CreateUi("Panel", UiAnchor.Stretch);
        var close = panel.CreateButton("ClosePanel", UiAnchor.TopRight, Vector2.Zero, new Vector2(100f, 100f), Color.white,
            onClick: () => log.Add("close"));
        close.BindKeys(Key.Escape);
        panel.gameObject.SetActive(false);
        var open = t.Canvas.CreateButton("PauseGame", UiAnchor.TopLeft, Vector2.Zero, new Vector2(100f, 100f), Color.white,
            onClick: () =>
            {
                log.Add("open");
                panel.gameObject.SetActive(true);
            });
        open.BindKeys(Key.Escape);

        // Both buttons are bound to Escape. The click on the first activates the panel in the
        // middle of the frame, and the same key edge must not reach the close button, or the log
        // would read open, close.
        t.Input.KeyTap(Key.Escape);
        t.Frame();
        Assert.Equal(["open"], log);
    }
}
