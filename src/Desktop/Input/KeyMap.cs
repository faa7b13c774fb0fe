/*
 * Translates the engine's key and gamepad button values into Raylib's through two arrays, built
 * once when the class is first used and only read afterwards. Each array is indexed by the
 * engine's enum value, so a lookup is a bounds check and one read. RaylibInput polls devices
 * through these lookups and also inverts the key table to turn queued Raylib key codes back into
 * engine keys, so two keys sharing one Raylib key would leave only the later one in that inverse.
 */
using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GamepadButton = MeadowDash.Engine.GamepadButton;
using Image = Raylib_cs.Image;
using RlPad = Raylib_cs.GamepadButton;

namespace MeadowDash.Desktop;

/// <summary>The game's keys and gamepad buttons as Raylib names them.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] Keys = BuildKeys();
    private static readonly RlPad[] Pads = BuildPads();

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so one comparison rejects both ends
    /// of the range; Key.Count itself also gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) =>
        (uint)key < (uint)Keys.Length ? Keys[(int)key] : KeyboardKey.Null;

    public static RlPad ToRaylib(GamepadButton button) =>
        (uint)button < (uint)Pads.Length ? Pads[(int)button] : RlPad.Unknown;

    private static KeyboardKey[] BuildKeys()
    {
        // Entries not assigned below keep the value 0, which is KeyboardKey.Null, so a key added
        // to the enum without a line here reads as unmapped.
        var k = new KeyboardKey[(int)Key.Count];
        k[(int)Key.Space] = KeyboardKey.Space;
        k[(int)Key.Escape] = KeyboardKey.Escape;
        k[(int)Key.Enter] = KeyboardKey.Enter;
        k[(int)Key.Backspace] = KeyboardKey.Backspace;
        k[(int)Key.Tab] = KeyboardKey.Tab;
        k[(int)Key.Up] = KeyboardKey.Up;
        k[(int)Key.Down] = KeyboardKey.Down;
        k[(int)Key.Left] = KeyboardKey.Left;
        k[(int)Key.Right] = KeyboardKey.Right;
        k[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        k[(int)Key.RightShift] = KeyboardKey.RightShift;
        k[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        k[(int)Key.RightControl] = KeyboardKey.RightControl;
        k[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        k[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        // These loops need F1 to F12, A to Z and the digits to be consecutive in both enums; i = 4
        // maps F5 to F5.
        for (var i = 0; i < 12; i++) k[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        for (var i = 0; i < 26; i++) k[(int)Key.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++) k[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        return k;
    }

    private static RlPad[] BuildPads()
    {
        var p = new RlPad[(int)GamepadButton.Count];
        // Face buttons are matched by position on the pad, not by the letter printed on them.
        p[(int)GamepadButton.South] = RlPad.RightFaceDown;
        p[(int)GamepadButton.East] = RlPad.RightFaceRight;
        p[(int)GamepadButton.West] = RlPad.RightFaceLeft;
        p[(int)GamepadButton.North] = RlPad.RightFaceUp;
        p[(int)GamepadButton.LeftShoulder] = RlPad.LeftTrigger1;
        p[(int)GamepadButton.RightShoulder] = RlPad.RightTrigger1;
        p[(int)GamepadButton.Start] = RlPad.MiddleRight;
        p[(int)GamepadButton.Select] = RlPad.MiddleLeft;
        p[(int)GamepadButton.DpadUp] = RlPad.LeftFaceUp;
        p[(int)GamepadButton.DpadDown] = RlPad.LeftFaceDown;
        p[(int)GamepadButton.DpadLeft] = RlPad.LeftFaceLeft;
        p[(int)GamepadButton.DpadRight] = RlPad.LeftFaceRight;
        return p;
    }
}
