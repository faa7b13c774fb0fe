/*
 * Exercises the table that maps each action to two keyboard slots and two gamepad slots, through
 * its labels, its bind results and the entries it leaves in the preference store. The store is a
 * field that outlives the host, so a test can relaunch on it or write to it directly. Direct
 * writes are followed by Reload, which makes the table take them up. Bind changes the table and
 * the store together, and may alter a second action when the key was already in use.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>The remap table: what a binding does to the slots, what it says, and what the store keeps.</summary>
public sealed class ControlBindingsTests : IDisposable
{
    private readonly InMemoryPreferenceStore _store = new();
    /// <summary>
    /// Not readonly, because one test replaces the host with a second launch on the same store.
    /// </summary>
    private GameHost _host;

    public ControlBindingsTests() => _host = TestLaunch.NewHost(_store, firstPlayDone: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Labels follow the enum order, the two keys and then the two pad buttons. An empty slot
    /// leaves an empty label, so the gap shows as two spaces between the bars.
    /// </summary>
    private static string Slots(ControlAction a) =>
        string.Join(" | ", Enum.GetValues<ControlSlot>().Select(s => ControlBindings.Label(a, s)));

    [Fact]
    public void The_defaults_are_the_readme_controls_with_escape_and_start_on_pause()
    {
        Assert.Equal("Space | Up | A | D-pad Up", Slots(ControlAction.Jump));
        Assert.Equal("Left Shift | Right | X | D-pad Right", Slots(ControlAction.Boost));
        Assert.Equal("Esc | P | Start | Select", Slots(ControlAction.Pause));
        Assert.Equal("Space", ControlBindings.Label(ControlAction.Jump, InputDevice.Keyboard));
        // The mouse has no slots of its own and is answered with the keyboard's label.
        Assert.Equal("Space", ControlBindings.Label(ControlAction.Jump, InputDevice.Mouse));
        Assert.Equal("A", ControlBindings.Label(ControlAction.Jump, InputDevice.Gamepad));
        Assert.Equal("X", ControlBindings.Label(ControlAction.Boost, InputDevice.Gamepad));
    }

    // action, slot, key, done, jump after, boost after, the message's words
    [Theory]
    [InlineData(ControlAction.Jump, ControlSlot.Key2, Key.W, true, "Space | W | A | D-pad Up", "Left Shift | Right | X | D-pad Right",
        "Jump now uses W.")]
    [InlineData(ControlAction.Jump, ControlSlot.Key1, Key.LeftShift, true, "Left Shift | Up | A | D-pad Up",
        "Space | Right | X | D-pad Right", "Left Shift was Boost's: Boost now uses Space.")]
    [InlineData(ControlAction.Jump, ControlSlot.Key1, Key.Up, true, "Up | Space | A | D-pad Up", "Left Shift | Right | X | D-pad Right",
        "Jump now uses Up first and Space second.")]
    [InlineData(ControlAction.Jump, ControlSlot.Key1, Key.Space, true, "Space | Up | A | D-pad Up", "Left Shift | Right | X | D-pad Right",
        "Jump already uses Space.")]
    [InlineData(ControlAction.Boost, ControlSlot.Key2, Key.Escape, false, "Space | Up | A | D-pad Up",
        "Left Shift | Right | X | D-pad Right", "Escape is kept for pausing and going back.")]
    [InlineData(ControlAction.Jump, ControlSlot.Pad1, Key.J, false, "Space | Up | A | D-pad Up", "Left Shift | Right | X | D-pad Right",
        "That slot takes a gamepad button.")]
    public void A_key_binds_swaps_or_is_refused(ControlAction action, ControlSlot slot, Key key, bool done, string jump, string boost,
        string message)
    {
        // Three cases meet here. Left Shift belongs to Boost, so Boost receives the Space that
        // Jump gives up; Up is already Jump's second key, so Jump's own two slots trade places;
        // Space is already in the slot, which counts as done. A refusal must leave both actions as
        // they were, which is why both are compared in each row.
        var r = ControlBindings.Bind(action, slot, key);
        Assert.Equal(done, r.Done);
        Assert.Equal(message, r.Message);
        Assert.Equal(jump, Slots(ControlAction.Jump));
        Assert.Equal(boost, Slots(ControlAction.Boost));
    }

    [Fact]
    public void A_pad_button_of_another_action_swaps_over()
    {
        var r = ControlBindings.Bind(ControlAction.Jump, ControlSlot.Pad1, GamepadButton.West);
        // The rule for keys holds for pad buttons too: West, shown as X, goes to Jump, and Boost
        // gets the A that Jump held.
        Assert.True(r.Done);
        Assert.Equal("X was Boost's: Boost now uses A.", r.Message);
        Assert.Equal("X", ControlBindings.Label(ControlAction.Jump, InputDevice.Gamepad));
        Assert.Equal("A", ControlBindings.Label(ControlAction.Boost, InputDevice.Gamepad));
        // Both halves of the swap must reach the store, or the next launch would give one button
        // to two actions.
        Assert.Equal("X", _store.GetString("BindJumpPad1", "?"));
        Assert.Equal("A", _store.GetString("BindBoostPad1", "?"));
    }

    [Fact]
    public void Taking_an_actions_only_key_into_an_empty_slot_is_refused_and_changes_nothing()
    {
        // An empty string marks a slot as deliberately empty, which differs from a missing entry,
        // where the default applies.
        _store.SetString("BindJumpKey2", "");
        _store.SetString("BindBoostKey2", "");
        ControlBindings.Reload();
        // Jump's second slot is empty and has nothing to hand back, so taking Left Shift would
        // leave Boost without a key.
        var r = ControlBindings.Bind(ControlAction.Jump, ControlSlot.Key2, Key.LeftShift);
        Assert.False(r.Done);
        Assert.Equal("Left Shift is Boost's only key: give Boost another one first.", r.Message);
        Assert.Equal("Space |  | A | D-pad Up", Slots(ControlAction.Jump));
        Assert.Equal("Left Shift |  | X | D-pad Right", Slots(ControlAction.Boost));
        Assert.Equal("", _store.GetString("BindJumpKey2", "?"));

        // with a second key Boost can give it up
        Assert.True(ControlBindings.Bind(ControlAction.Boost, ControlSlot.Key2, Key.D).Done);
        // Boost now has D as well, so the same request succeeds. Nothing goes back in exchange,
        // which is why the message says moved and names no replacement.
        r = ControlBindings.Bind(ControlAction.Jump, ControlSlot.Key2, Key.LeftShift);
        Assert.True(r.Done);
        Assert.Equal("Left Shift moved from Boost to Jump.", r.Message);
        Assert.Equal("D", ControlBindings.Label(ControlAction.Boost, InputDevice.Keyboard)); // the first filled slot
    }

    [Fact]
    public void Bindings_are_stored_at_once_and_read_back_by_the_next_launch()
    {
        ControlBindings.Bind(ControlAction.Jump, ControlSlot.Key1, Key.J);
        ControlBindings.Bind(ControlAction.Pause, ControlSlot.Pad2, GamepadButton.North);
        Assert.Equal("J", _store.GetString("BindJumpKey1", "?"));
        Assert.Equal("Y", _store.GetString("BindPausePad2", "?"));

        // The first host is disposed before the second starts, while the store is kept, so what
        // the new launch shows can only come from the stored entries.
        _host.Dispose();
        _host = TestLaunch.NewHost(_store, firstPlayDone: true);
        Assert.Equal("J | Up | A | D-pad Up", Slots(ControlAction.Jump));
        Assert.Equal("Esc | P | Start | Y", Slots(ControlAction.Pause));
        // Checks the key itself as well as its label, since a label could be right while the
        // lookup gives another key.
        Assert.Equal(Key.J, ControlBindings.KeyAt(ControlAction.Jump, ControlSlot.Key1));
    }

    [Fact]
    public void Reset_puts_every_default_back_and_clears_the_store()
    {
        // Left Shift comes from Boost, so this one call stores an entry for Boost too; that is why
        // BindBoostKey1 is checked below.
        ControlBindings.Bind(ControlAction.Jump, ControlSlot.Key1, Key.LeftShift);
        ControlBindings.Bind(ControlAction.Pause, ControlSlot.Key2, Key.Q);
        var before = ControlBindings.Version;
        ControlBindings.ResetToDefaults();
        // Only a rise is required, so code that compares versions can notice the reset; the size
        // of the step is left open.
        Assert.True(ControlBindings.Version > before);
        Assert.Equal("Space | Up | A | D-pad Up", Slots(ControlAction.Jump));
        Assert.Equal("Esc | P | Start | Select", Slots(ControlAction.Pause));
        // The entries are removed rather than overwritten with the default names, so these slots
        // are back to having nothing stored.
        Assert.False(_store.HasKey("BindJumpKey1"));
        Assert.False(_store.HasKey("BindBoostKey1"));
        Assert.False(_store.HasKey("BindPauseKey2"));
    }

    [Theory]
    [InlineData("Digit1")]
    [InlineData("Nope")]
    [InlineData("space")]
    [InlineData("None")]
    public void A_stored_value_that_names_no_key_means_the_default(string stored)
    {
        _store.SetString("BindJumpKey1", stored);
        ControlBindings.Reload();
        // Digit1 does name a key and is shown as 1. The other rows fall back to Space: an unknown
        // name, a name in the wrong case, and None.
        Assert.Equal(stored == "Digit1" ? "1" : "Space", ControlBindings.Label(ControlAction.Jump, ControlSlot.Key1));
    }

    [Fact]
    public void A_slot_stored_empty_falls_back_to_the_other_for_labels_and_none_when_both_are()
    {
        // With the first pad slot empty the label comes from the second; only when both are empty
        // does it read none.
        _store.SetString("BindBoostPad1", "");
        ControlBindings.Reload();
        Assert.Equal("D-pad Right", ControlBindings.Label(ControlAction.Boost, InputDevice.Gamepad));
        _store.SetString("BindBoostPad2", "");
        ControlBindings.Reload();
        Assert.Equal("none", ControlBindings.Label(ControlAction.Boost, InputDevice.Gamepad));
        Assert.Null(ControlBindings.PadAt(ControlAction.Boost, ControlSlot.Pad1));
    }
}
