using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

public sealed class FocusSystemTests
{
    /// <summary>
    /// A small screen: three buttons in a row (A B C), two under them (D E), a slider S across
    /// the bottom, a run-style button J worked by Space, a skipped one K, and a pop-up (a dim
    /// layer over everything with P1 and P2, P2 its main action), closed at first.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly UiTestHost T = new();
        public readonly Dictionary<string, GameObject> O = [];
        public readonly List<string> Clicks = [];
        public readonly GameObject Popup;

        public Screen(bool markDefault = true)
        {
            Add("A", 100f, 100f);
            Add("B", 500f, 100f);
            Add("C", 900f, 100f);
            Add("D", 100f, 400f);
            Add("E", 500f, 400f);
            var s = T.Canvas.CreateSlider("S", UiAnchor.TopLeft, new Vector2(500f, 700f), new Vector2(400f, 60f), Color.black, Color.white,
                Color.white, 0f, 100f, 50f);
            s.wholeNumbers = true;
            SetPivot(s.gameObject);
            O["S"] = s.gameObject;
            var j = Add("J", 1500f, 800f);
            j.GetComponent<Button>()!.BindKeys(Key.Space);
            Add("K", 1500f, 100f).AddComponent<SkipFocus>();
            if (markDefault) O["E"].AddComponent<DefaultFocus>();

            var dim = T.Canvas.CreateImage("Dim", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.black.WithAlpha(0.5f));
            Popup = dim.gameObject;
            Add("P1", 800f, 500f, dim);
            Add("P2", 1100f, 500f, dim);
            dim.FocusFirst("P2");
            Popup.SetActive(false);
        }

        private GameObject Add(string name, float x, float y, Component? parent = null)
        {
            var b = (parent ?? T.Canvas).CreateButton(name, UiAnchor.TopLeft, new Vector2(x, y), new Vector2(200f, 100f), Color.white,
                onClick: () => Clicks.Add(name));
            SetPivot(b.gameObject);
            O[name] = b.gameObject;
            return b.gameObject;
        }

        private static void SetPivot(GameObject go) => go.GetComponent<RectTransform>()!.pivot = Vector2.Zero;

        public FocusSystem Focus => FocusSystem.For(T.Host);

        public string? Focused => Focus.focused?.name;

        public void Tap(Key k)
        {
            T.Input.KeyDown(k);
            T.Frame();
            T.Input.KeyUp(k);
            T.Frame();
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("C", Key.Right, "C")]   // K is skipped and J lies far below: nothing that way
    [InlineData("A", Key.Down, "D")]
    [InlineData("B", Key.Down, "E")]
    [InlineData("C", Key.Down, "S")]    // the slider lies under C; E is nearer but off to the side
    [InlineData("E", Key.Left, "D")]
    [InlineData("D", Key.Up, "A")]
    [InlineData("E", Key.Down, "S")]
    [InlineData("S", Key.Up, "E")]      // up leaves a slider; E overlaps it across, D does not
    [InlineData("A", Key.Up, "A")]
    [InlineData("A", Key.Left, "A")]
    [InlineData("D", Key.Right, "E")]
    public void Arrows_move_to_the_nearest_control_that_way(string from, Key key, string to)
    {
        using var s = new Screen();
        s.T.Frame();
        Assert.True(s.Focus.Focus(s.O[from]));
        s.Tap(key);
        Assert.Equal(to, s.Focused);
    }

    [Theory]
    [InlineData(GamepadButton.DpadRight, 0f, 0f, "B")]
    [InlineData(GamepadButton.Count, 0.9f, 0f, "B")]     // the stick pushed right
    [InlineData(GamepadButton.Count, 0f, 0.9f, "D")]     // pushed down (y grows downwards)
    [InlineData(GamepadButton.Count, 0.3f, 0f, "A")]     // not past the threshold
    [InlineData(GamepadButton.Count, 0.6f, 0.8f, "D")]   // mostly down
    public void The_d_pad_and_the_stick_move_it_too(GamepadButton pad, float x, float y, string to)
    {
        using var s = new Screen();
        s.T.Frame();
        s.Focus.Focus(s.O["A"]);
        if (pad != GamepadButton.Count) s.T.Input.PadDown(pad);
        else s.T.Input.Stick(x, y);
        s.T.Frame();
        Assert.Equal(to, s.Focused);
    }

    [Fact]
    public void Holding_a_direction_repeats_after_a_pause()
    {
        using var s = new Screen();
        s.T.Frame();
        s.Focus.Focus(s.O["D"]);
        s.T.Input.Stick(0f, -1f); // up: D, then A
        s.T.Frame();
        Assert.Equal("A", s.Focused);
        s.Focus.Focus(s.O["S"]);
        s.T.Frames(20); // 0.33 s: no repeat yet
        Assert.Equal("S", s.Focused);
        s.T.Frames(6); // past 0.4 s: S up to E
        Assert.Equal("E", s.Focused);
        s.T.Frames(8); // 0.12 s on: E up to B
        Assert.Equal("B", s.Focused);
        s.T.Input.Stick(0f, 0f);
        s.T.Frames(60);
        Assert.Equal("B", s.Focused);
    }

    [Fact]
    public void Tab_steps_in_drawing_order_and_wraps_Shift_Tab_goes_back()
    {
        using var s = new Screen(markDefault: false);
        s.T.Frame();
        Assert.Equal("A", s.Focused); // nothing marked: the first control
        var seen = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            s.Tap(Key.Tab);
            seen.Add(s.Focused);
        }
        // J has its own key and K is skipped; after S it wraps to A
        Assert.Equal(["B", "C", "D", "E", "S", "A"], seen);
        s.T.Input.KeyDown(Key.LeftShift);
        s.Tap(Key.Tab);
        Assert.Equal("S", s.Focused);
    }

    [Fact]
    public void Focus_starts_on_the_marked_main_action()
    {
        using var s = new Screen();
        s.T.Frame();
        Assert.Equal("E", s.Focused);
    }

    [Fact]
    public void A_pop_up_takes_the_focus_holds_it_and_gives_it_back_when_it_closes()
    {
        using var s = new Screen();
        s.T.Frame();
        s.Tap(Key.Left); // E to D
        Assert.Equal("D", s.Focused);
        s.Popup.SetActive(true);
        s.T.Frame();
        Assert.Equal("P2", s.Focused);
        // behind the dim layer nothing can be reached: the arrows and Tab stay in the pop-up
        foreach (var k in new[] { Key.Left, Key.Left, Key.Up, Key.Down, Key.Tab, Key.Tab, Key.Tab })
        {
            s.Tap(k);
            Assert.True(s.Focused is "P1" or "P2", $"{k} took the focus to {s.Focused}");
        }
        Assert.False(s.Focus.IsFocusable(s.O["D"]));
        s.Popup.SetActive(false);
        s.T.Frame();
        Assert.Equal("D", s.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Count)] // the pad's A
    public void Enter_Space_and_pad_A_press_the_focused_button_on_the_way_down_and_their_release_does_nothing(Key key)
    {
        using var s = new Screen();
        s.O["J"].SetActive(false); // nothing else works Space
        s.T.Frame();
        var e = s.O["E"].GetComponent<Button>()!;
        if (key == Key.Count) s.T.Input.PadDown(GamepadButton.South);
        else s.T.Input.KeyDown(key);
        s.T.Frame();
        Assert.Equal(["E"], s.Clicks); // at once, while still held
        s.T.Frames(40); // held on: no repeat
        Assert.Equal(["E"], s.Clicks);
        if (key == Key.Count) s.T.Input.PadUp(GamepadButton.South);
        else s.T.Input.KeyUp(key);
        s.T.Frame();
        Assert.Equal(["E"], s.Clicks);
        Assert.False(e.isPressed);
    }

    /// <summary>Counts the frames that see Enter go down (in a pop-up, as its own key handling would).</summary>
    private sealed class EnterProbe : Component
    {
        public int downs;

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Enter)) downs++;
        }
    }

    [Fact]
    public void A_press_that_opens_a_pop_up_neither_presses_it_nor_reaches_its_keys()
    {
        using var s = new Screen();
        var probe = s.Popup.AddComponent<EnterProbe>();
        s.Popup.SetActive(true); // shown once, so it runs in the very frame it opens again
        s.T.Frame();
        s.Popup.SetActive(false);
        s.T.Frame();
        s.O["E"].GetComponent<Button>()!.onClick.AddListener(() => s.Popup.SetActive(true));

        s.T.Input.KeyDown(Key.Enter);
        s.T.Frame();
        Assert.True(s.Popup.activeSelf); // opened by the press
        Assert.Equal(0, probe.downs);
        s.T.Frames(40); // held: the focus is in the pop-up on P2 now
        Assert.Equal("P2", s.Focused);
        s.T.Input.KeyUp(Key.Enter);
        s.T.Frames(2);
        Assert.Equal(["E"], s.Clicks); // P2 was never pressed
        Assert.Equal(0, probe.downs);

        s.Tap(Key.Enter); // a new press works the pop-up
        Assert.Equal(["E", "P2"], s.Clicks);
        Assert.Equal(0, probe.downs); // taken by the focused button
    }

    [Fact]
    public void Pad_A_presses_and_a_tap_within_a_frame_still_clicks()
    {
        using var s = new Screen();
        s.T.Frame();
        s.T.Input.PadDown(GamepadButton.South);
        s.T.Input.PadUp(GamepadButton.South);
        s.T.Frame();
        Assert.Equal(["E"], s.Clicks);
        s.T.Input.KeyTap(Key.Enter);
        s.T.Frame();
        Assert.Equal(["E", "E"], s.Clicks);
    }

    [Fact]
    public void A_key_that_works_an_uncovered_control_is_left_to_it()
    {
        using var s = new Screen();
        s.T.Frame();
        s.Tap(Key.Space);
        Assert.Equal(["J"], s.Clicks); // J's own key, not the focused E
        s.Popup.SetActive(true); // J covered: Space is focus's again
        s.T.Frame();
        s.Tap(Key.Space);
        Assert.Equal(["J", "P2"], s.Clicks);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_up_and_down_leave_it()
    {
        using var s = new Screen();
        s.T.Frame();
        var slider = s.O["S"].GetComponent<Slider>()!;
        s.Focus.Focus(s.O["S"]);
        s.Tap(Key.Right);
        Assert.Equal(55f, slider.value);
        s.Tap(Key.Left);
        s.Tap(Key.Left);
        Assert.Equal(45f, slider.value);
        Assert.Equal("S", s.Focused);
        s.Tap(Key.Up);
        Assert.Equal("E", s.Focused);
    }

    [Fact]
    public void Hidden_locked_skipped_and_key_bound_controls_take_no_focus()
    {
        using var s = new Screen();
        s.T.Frame();
        Assert.True(s.Focus.IsFocusable(s.O["A"]));
        s.O["A"].GetComponent<Button>()!.interactable = false;
        Assert.False(s.Focus.IsFocusable(s.O["A"]));
        s.O["B"].SetActive(false);
        Assert.False(s.Focus.IsFocusable(s.O["B"]));
        Assert.False(s.Focus.IsFocusable(s.O["J"]));
        Assert.False(s.Focus.IsFocusable(s.O["K"]));
        s.Focus.Focus(s.O["C"]);
        s.Tap(Key.Left); // past the hidden B (nearest) and the locked A, down to E
        Assert.Equal("E", s.Focused);
        s.O["E"].SetActive(false);
        s.T.Frame();
        Assert.Equal("D", s.Focused); // it went away on its own, its screen stays: the nearest control
    }

    [Fact]
    public void The_mouse_moving_over_a_control_focuses_it_and_hides_the_ring()
    {
        using var s = new Screen();
        s.T.Frame();
        Assert.False(s.Focus.ringVisible); // nothing used yet
        s.Tap(Key.Left);
        Assert.True(s.Focus.ringVisible);
        Assert.Equal(InputDevice.Keyboard, s.T.Host.InputFrame.LastDevice);
        s.T.Input.MoveTo(new Vector2(10f, 10f));
        s.T.Frame();
        s.T.Input.MoveTo(new Vector2(950f, 150f)); // over C
        s.T.Frame();
        Assert.Equal("C", s.Focused);
        Assert.Equal(InputDevice.Mouse, s.T.Host.InputFrame.LastDevice);
        Assert.False(s.Focus.ringVisible);
        s.T.Input.PadDown(GamepadButton.DpadLeft);
        s.T.Frame();
        Assert.Equal(InputDevice.Gamepad, s.T.Host.InputFrame.LastDevice);
        Assert.True(s.Focus.ringVisible);
        Assert.Equal("B", s.Focused);
    }

    [Fact]
    public void The_ring_is_drawn_over_the_focused_control()
    {
        using var s = new Screen();
        s.T.Frame();
        s.Tap(Key.Left); // D at (100, 400) 200×100
        var rings = s.T.UiCommands().Where(c => c.Kind == DrawKind.RectOutline).ToList();
        Assert.Equal(2, rings.Count);
        foreach (var r in rings)
        {
            Assert.True(r.Position.X < 100f && r.Position.Y < 400f, $"ring at {r.Position}");
            Assert.True(r.Position.X + r.Size.X > 300f && r.Position.Y + r.Size.Y > 500f, $"ring size {r.Size}");
        }
        Assert.Equal(1f, rings[1].Color.r);
        s.T.Input.MoveTo(new Vector2(10f, 10f));
        s.T.Frame();
        s.T.Input.MoveTo(new Vector2(20f, 10f));
        s.T.Frame();
        Assert.DoesNotContain(s.T.UiCommands(), c => c.Kind == DrawKind.RectOutline);
    }

    [Fact]
    public void The_ring_keeps_within_its_outset_of_the_control_as_it_pulses()
    {
        using var s = new Screen();
        s.T.Frame();
        s.Tap(Key.Left); // D at (100, 400) 200×100
        for (var frame = 0; frame < 60; frame++)
        {
            s.T.Frame();
            foreach (var r in s.T.UiCommands().Where(c => c.Kind == DrawKind.RectOutline))
            {
                // outlines grow outwards from their rect by their thickness
                Assert.InRange(r.Position.X - r.Thickness, 100f - FocusSystem.RingOutset - 0.01f, 100f);
                Assert.InRange(r.Position.Y - r.Thickness, 400f - FocusSystem.RingOutset - 0.01f, 400f);
                Assert.InRange(r.Position.X + r.Size.X + r.Thickness, 300f, 300f + FocusSystem.RingOutset + 0.01f);
                Assert.InRange(r.Position.Y + r.Size.Y + r.Thickness, 500f, 500f + FocusSystem.RingOutset + 0.01f);
            }
        }
    }

    private static DrawCommand[] Rings(Screen s) => s.T.UiCommands().Where(c => c.Kind == DrawKind.RectOutline).ToArray();

    [Fact]
    public void The_ring_breathes_after_the_focus_lands_then_holds_still_until_it_moves()
    {
        using var s = new Screen();
        s.T.Frame();
        s.Tap(Key.Left);
        var first = Rings(s);
        s.T.Frames(15);
        Assert.NotEqual(first[1].Position, Rings(s)[1].Position); // breathing

        s.T.Frames((int)(FocusSystem.RingBreathSeconds * 60f) + 2);
        var settled = Rings(s);
        for (var frame = 0; frame < 30; frame++)
        {
            s.T.Frame();
            var now = Rings(s);
            Assert.Equal(2, now.Length);
            for (var i = 0; i < 2; i++)
            {
                Assert.Equal(settled[i].Position, now[i].Position);
                Assert.Equal(settled[i].Size, now[i].Size);
                Assert.Equal(settled[i].Color, now[i].Color);
            }
        }

        // moved on, it breathes again
        s.Tap(Key.Right);
        var moved = Rings(s);
        s.T.Frames(15);
        Assert.NotEqual(moved[1].Size, Rings(s)[1].Size);
    }

    [Fact]
    public void Navigating_and_drawing_the_ring_allocate_nothing()
    {
        using var s = new Screen();
        s.T.Frame();
        s.Tap(Key.Left);
        s.Popup.SetActive(true);
        s.T.Frames(3);
        s.Popup.SetActive(false);
        s.T.Frames(3);
        // hold right: the focus walks and repeats, the ring is drawn every frame
        s.Focus.Focus(s.O["A"]);
        s.T.Input.KeyDown(Key.Right);
        s.T.Frames(60);
        s.Focus.Focus(s.O["A"]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.T.Frames(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("C", s.Focused);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void While_keys_are_suspended_they_neither_move_nor_press()
    {
        using var s = new Screen();
        s.O["J"].SetActive(false);
        s.T.Frame();
        s.Focus.keysSuspended = true;
        s.Tap(Key.Left);
        s.Tap(Key.Enter);
        s.Tap(Key.Space);
        Assert.Equal("E", s.Focused);
        Assert.Empty(s.Clicks);
        s.Focus.keysSuspended = false;
        s.Tap(Key.Left);
        Assert.Equal("D", s.Focused);
    }

    [Fact]
    public void Keys_come_back_when_the_last_claim_ends_or_its_owner_is_destroyed()
    {
        using var s = new Screen();
        s.O["J"].SetActive(false);
        s.T.Frame();
        var binding = new object();
        var typing = new GameObject("typing").AddComponent<SkipFocus>();
        s.Focus.ClaimKeys(binding, true); // a key being bound
        s.Focus.ClaimKeys(typing, true); // a name being typed at the same time
        s.Focus.ClaimKeys(binding, false);
        s.Tap(Key.Left);
        Assert.Equal("E", s.Focused); // one owner still holds the keys
        EngineObject.Destroy(typing.gameObject);
        s.T.Frame();
        s.Tap(Key.Left);
        Assert.Equal("D", s.Focused);
    }
}
