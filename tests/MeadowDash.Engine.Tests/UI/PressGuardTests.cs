using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

/// <summary>
/// A run-style screen: a button J worked by Space, and a guarded pop-up over it (a dim layer
/// holding the button P), closed at first.
/// </summary>
public sealed class PressGuardTests : IDisposable
{
    private readonly UiTestHost _t = new();
    private readonly List<string> _clicks = [];
    private readonly GameObject _popup;
    private readonly PressGuard _guard;

    public PressGuardTests()
    {
        _t.Canvas.CreateButton("J", UiAnchor.TopLeft, new Vector2(1500f, 800f), new Vector2(200f, 100f), Color.white,
            onClick: () => _clicks.Add("J")).BindKeys(Key.Space);
        var dim = _t.Canvas.CreateImage("Dim", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.black.WithAlpha(0.5f));
        dim.CreateButton("P", UiAnchor.Center, Vector2.Zero, new Vector2(300f, 120f), Color.white, onClick: () => _clicks.Add("P"));
        _popup = dim.gameObject;
        _guard = _popup.AddComponent<PressGuard>();
        _guard.boundKeysPress = false;
        _popup.SetActive(false);
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private string? Focused => FocusSystem.For(_t.Host).focused?.name;

    private void Tap(Key k)
    {
        _t.Input.KeyDown(k);
        _t.Frame();
        _t.Input.KeyUp(k);
        _t.Frame();
    }

    private void PadTap(GamepadButton b)
    {
        _t.Input.PadDown(b);
        _t.Frame();
        _t.Input.PadUp(b);
        _t.Frame();
    }

    /// <summary>Opens the pop-up and lets <paramref name="seconds"/> pass (the first frame puts the focus into it).</summary>
    private void Open(float seconds)
    {
        _popup.SetActive(true);
        _t.Frames((int)MathF.Round(seconds / UiTestHost.Dt));
        Assert.Equal("P", Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Count)] // the pad's A
    public void A_press_in_the_pop_ups_first_moments_does_nothing_and_a_later_one_presses(Key key)
    {
        Open(0.1f);
        if (key == Key.Count) PadTap(GamepadButton.South);
        else Tap(key);
        Assert.Empty(_clicks);

        _t.Frames(12); // past 0.3 s since it opened
        if (key == Key.Count) PadTap(GamepadButton.South);
        else Tap(key);
        Assert.Equal(["P"], _clicks);
    }

    [Fact]
    public void A_press_held_from_before_the_pop_up_opened_never_presses_it()
    {
        _t.Input.KeyDown(Key.Enter);
        _t.Frame();
        Open(0.5f);
        _t.Input.KeyUp(Key.Enter);
        _t.Frames(2);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_press_refused_in_the_first_moments_stays_refused_however_long_it_is_held_and_the_next_one_presses_as_it_goes_down()
    {
        Open(0.1f);
        _t.Input.KeyDown(Key.Enter);
        _t.Frames(30); // held well past the guard's time
        _t.Input.KeyUp(Key.Enter);
        _t.Frame();
        Assert.Empty(_clicks);

        _t.Input.KeyDown(Key.Enter);
        _t.Frame();
        Assert.Equal(["P"], _clicks); // still held
    }

    [Fact]
    public void A_key_bound_to_a_covered_control_never_presses_the_guarded_pop_up()
    {
        Open(0.5f);
        Tap(Key.Space);
        Assert.Empty(_clicks); // neither P nor the covered J

        _popup.SetActive(false);
        _t.Frame();
        Tap(Key.Space);
        Assert.Equal(["J"], _clicks); // the binding's again once uncovered
    }

    [Fact]
    public void The_hold_starts_again_each_time_the_pop_up_is_shown()
    {
        Open(0.5f);
        _popup.SetActive(false);
        _t.Frames(30);
        Open(0.1f);
        Tap(Key.Enter);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Without_a_guard_a_pop_up_takes_presses_at_once_as_before()
    {
        EngineObject.Destroy(_guard);
        Open(0.05f);
        Tap(Key.Space); // J is covered: Space is the focus's
        Assert.Equal(["P"], _clicks);
    }
}
