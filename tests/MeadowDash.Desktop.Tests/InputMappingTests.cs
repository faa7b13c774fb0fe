/*
 * Checks how raw Raylib input becomes the engine's, and how a sound voice is chosen.
 * InputEdges.Merge joins polled key state with press events, KeyMap.ToRaylib translates keys and
 * gamepad buttons, and RaylibAudioBackend.PickVoice picks a slot. The tests call these functions
 * directly with plain values, so they need no window, gamepad or sound device.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;
using Raylib_cs;
using GamepadButton = MeadowDash.Engine.GamepadButton;
using RlPad = Raylib_cs.GamepadButton;

namespace MeadowDash.Desktop.Tests;

public class InputMappingTests
{
    /// <summary>
    /// The last two rows show why the press event is needed. In a tap between frames the polled
    /// state shows nothing, and the event alone yields pressed and released with held false. When a
    /// key is held before and after, an event without a down edge means it was let go and pressed
    /// again, so all three results are true.
    /// </summary>
    [Theory]
    // was held, down now, down edge, up edge, press event → held, pressed, released
    [InlineData(false, false, false, false, false, false, false, false)] // idle
    [InlineData(false, true, true, false, true, true, true, false)] // pressed this frame
    [InlineData(true, true, false, false, false, true, false, false)] // held on
    [InlineData(true, false, false, true, false, false, false, true)] // let go this frame
    [InlineData(false, false, false, false, true, false, true, true)] // tapped between two frames
    [InlineData(true, true, false, false, true, true, true, true)] // let go and pressed again within a frame
    public void Short_taps_keep_both_edges(bool wasHeld, bool down, bool downEdge, bool upEdge, bool pressEvent, bool held,
        bool pressed, bool released)
    {
        Assert.Equal((held, pressed, released), InputEdges.Merge(wasHeld, down, downEdge, upEdge, pressEvent));
    }

    /// <summary>
    /// Walks the enum by number, so it relies on None coming before the real keys and Count after
    /// them, without gaps. A key added without a mapping fails here, as does one that shares a
    /// Raylib key with another.
    /// </summary>
    [Fact]
    public void Every_key_has_its_own_raylib_key()
    {
        var seen = new HashSet<KeyboardKey>();
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rk = KeyMap.ToRaylib(k);
            Assert.True(rk != KeyboardKey.Null, $"{k} is not mapped");
            Assert.True(seen.Add(rk), $"{k} shares {rk}");
        }
        // None lies outside the loop and is the one key expected to give Null.
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
    }

    /// <summary>
    /// Samples that pin the actual targets, since the test above would still pass if two keys were
    /// swapped. Digits need care because their names differ: Digit0 is Zero.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.LeftShift, KeyboardKey.LeftShift)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    [InlineData(Key.Right, KeyboardKey.Right)]
    public void Keys_map_by_name(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));

    /// <summary>
    /// Face buttons go by position, so South is the lower one of the right-hand group. The
    /// shoulders map to Raylib's Trigger1 pair.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.South, RlPad.RightFaceDown)]
    [InlineData(GamepadButton.East, RlPad.RightFaceRight)]
    [InlineData(GamepadButton.West, RlPad.RightFaceLeft)]
    [InlineData(GamepadButton.North, RlPad.RightFaceUp)]
    [InlineData(GamepadButton.Start, RlPad.MiddleRight)]
    [InlineData(GamepadButton.Select, RlPad.MiddleLeft)]
    [InlineData(GamepadButton.LeftShoulder, RlPad.LeftTrigger1)]
    [InlineData(GamepadButton.RightShoulder, RlPad.RightTrigger1)]
    [InlineData(GamepadButton.DpadUp, RlPad.LeftFaceUp)]
    [InlineData(GamepadButton.DpadDown, RlPad.LeftFaceDown)]
    [InlineData(GamepadButton.DpadLeft, RlPad.LeftFaceLeft)]
    [InlineData(GamepadButton.DpadRight, RlPad.LeftFaceRight)]
    public void Gamepad_buttons_follow_the_usual_layout(GamepadButton button, RlPad expected) =>
        Assert.Equal(expected, KeyMap.ToRaylib(button));

    [Fact]
    public void Every_gamepad_button_is_mapped()
    {
        // Starts at 0 because this enum's first value is a real button. Unlike the key test, it
        // does not check for shared targets.
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++) Assert.NotEqual(RlPad.Unknown, KeyMap.ToRaylib(b));
    }

    /// <summary>
    /// The search starts at next and wraps. With voices 1 to 3 busy and next = 2, it passes 2 and 3
    /// and takes 0; with all four busy it returns next itself, cutting off the sound there.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false, false }, 0, 0)]
    [InlineData(new[] { true, false, false, false }, 0, 1)] // the next one is busy: the first free after it
    [InlineData(new[] { true, true, true, false }, 1, 3)]
    [InlineData(new[] { false, true, true, true }, 2, 0)] // wraps round
    [InlineData(new[] { true, true, true, true }, 2, 2)] // all busy: the oldest (next in turn) is taken
    public void One_shots_take_a_free_voice_else_the_oldest(bool[] busy, int next, int expected) =>
        Assert.Equal(expected, RaylibAudioBackend.PickVoice(busy, next));
}
