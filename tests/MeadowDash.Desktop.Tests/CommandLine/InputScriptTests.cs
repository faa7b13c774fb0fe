/*
 * Checks InputScript.Parse, which turns the text of a script into timed events, one per line that
 * isn't blank or a comment. The tests pass text straight in and read the event fields; no host
 * runs. Which field carries the operand depends on the action: Name for clicks, presses, scenes
 * and pad families, Key for keys, Pad for pad buttons, and StickX and StickY for the stick.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests.CommandLine;

public sealed class InputScriptTests
{
    [Fact]
    public void Parses_events_sorted_by_time_keeping_file_order_for_ties()
    {
        // The 1.5 s key-down stands before the 0.5 s click, so the events must be sorted, while
        // the pairs at 1.5 s and 2 s must stay in file order or a release would come before its
        // press.
        var events = InputScript.Parse("""
            # warm up
            1.5 key-down Space   # hold
            0.5 click PauseGame

            1.5 key-up space
            2 press Buy_Skin2
            2 release Buy_Skin2
            3 scene Home
            4 quit
            """);
        Assert.Equal(
            [(0.5f, ScriptAction.Click, "PauseGame"), (1.5f, ScriptAction.KeyDown, ""), (1.5f, ScriptAction.KeyUp, ""),
             (2f, ScriptAction.Press, "Buy_Skin2"), (2f, ScriptAction.Release, "Buy_Skin2"), (3f, ScriptAction.Scene, "Home"),
             (4f, ScriptAction.Quit, "")],
            events.Select(e => (e.Time, e.Action, e.Name)));
        Assert.Equal(Key.Space, events[1].Key);
        // Line is the place in the text, counting the comment above it, and not the place after
        // sorting.
        Assert.Equal(2, events[1].Line);
    }

    /// <summary>
    /// Covers missing, surplus, unknown and out-of-range operands. Comments and blank lines count
    /// towards the line number, as the two rows that expect 2 show. A pad family given as the
    /// number 1 is refused, though Enum.Parse would take it.
    /// </summary>
    [Theory]
    [InlineData("x key-down Space", 1)]
    [InlineData("-1 key-down Space", 1)]
    [InlineData("1 key-down", 1)]
    [InlineData("1 key-down Spacebar", 1)]
    [InlineData("1 jump", 1)]
    [InlineData("1 press", 1)]
    [InlineData("# ok\n1 quit now", 2)]
    [InlineData("1", 1)]
    [InlineData("1 pad-down", 1)]
    [InlineData("1 pad-down Z", 1)]
    [InlineData("\n1 pad-up South", 2)]
    [InlineData("1 stick 0.5", 1)]
    [InlineData("1 stick 0 1.5", 1)]
    [InlineData("1 stick x 0", 1)]
    [InlineData("1 stick 0 0 0", 1)]
    [InlineData("1 type", 1)]
    [InlineData("1 pad-plug", 1)]
    [InlineData("1 pad-plug sega", 1)]
    [InlineData("1 pad-plug 1", 1)]
    [InlineData("1 pad-unplug now", 1)]
    [InlineData("1 type 0123456789012345678901234567890123", 1)]
    public void A_bad_line_is_named(string text, int line)
    {
        // The second argument is only the name to show, giving a message that starts like
        // "s.txt:2:".
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "s.txt"));
        Assert.StartsWith($"s.txt:{line}:", e.Message);
    }

    [Theory]
    [InlineData("playstation", PadFamily.PlayStation)]
    [InlineData("Nintendo", PadFamily.Nintendo)]
    [InlineData("steamdeck", PadFamily.SteamDeck)]
    [InlineData("xbox", PadFamily.Xbox)]
    public void A_pad_is_plugged_in_by_its_family(string name, PadFamily family)
    {
        // Case is ignored on input, but Name holds the enum's own spelling, so steamdeck comes
        // back as SteamDeck.
        var events = InputScript.Parse($"1 pad-plug {name}\n2 pad-unplug\n");
        Assert.Equal([(ScriptAction.PadPlug, family.ToString()), (ScriptAction.PadUnplug, "")], events.Select(e => (e.Action, e.Name)));
    }

    /// <summary>
    /// The name 7 means the digit key and not the enum member with that value, and Return is
    /// another name for Enter.
    /// </summary>
    [Theory]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("escape", Key.Escape)]
    [InlineData("Return", Key.Enter)]
    [InlineData("7", Key.Digit7)]
    [InlineData("Right", Key.Right)]
    public void Key_names(string name, Key key) =>
        Assert.Equal(key, InputScript.Parse($"0 key-down {name}")[0].Key);

    [Theory]
    [InlineData("A", GamepadButton.South)]
    [InlineData("b", GamepadButton.East)]
    [InlineData("X", GamepadButton.West)]
    [InlineData("Y", GamepadButton.North)]
    [InlineData("LB", GamepadButton.LeftShoulder)]
    [InlineData("RB", GamepadButton.RightShoulder)]
    [InlineData("Start", GamepadButton.Start)]
    [InlineData("Select", GamepadButton.Select)]
    [InlineData("Up", GamepadButton.DpadUp)]
    [InlineData("Down", GamepadButton.DpadDown)]
    [InlineData("Left", GamepadButton.DpadLeft)]
    [InlineData("Right", GamepadButton.DpadRight)]
    public void Pad_button_names(string name, GamepadButton button)
    {
        // Each name goes through both actions, so the two must agree on the mapping.
        var events = InputScript.Parse($"0 pad-down {name}\n1 pad-up {name}");
        Assert.Equal([(ScriptAction.PadDown, button), (ScriptAction.PadUp, button)], events.Select(e => (e.Action, e.Pad)));
    }

    [Fact]
    public void A_stick_line_carries_both_axes()
    {
        var e = Assert.Single(InputScript.Parse("2.5 stick -1 0.25"));
        // The first number is X and the second Y. Both have exact float values, so plain equality
        // works, and -1 is still within range.
        Assert.Equal((ScriptAction.Stick, -1f, 0.25f), (e.Action, e.StickX, e.StickY));
    }
}
