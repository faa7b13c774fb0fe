using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>This frame's input as the game reads it.</summary>
public static class Input
{
    /// <summary>The running host's input frame.</summary>
    internal static InputFrame Frame => HostState.Current.Input;

    public static bool GetKey(Key key) => Frame.KeysHeld[(int)key];

    public static bool GetKeyDown(Key key) => Frame.KeysPressed[(int)key];

    public static bool GetKeyUp(Key key) => Frame.KeysReleased[(int)key];

    public static bool GetMouseButton(int button) => button is >= 0 and < (int)PointerButton.Count && Frame.PointerHeld[button];

    public static bool GetMouseButtonDown(int button) =>
        button is >= 0 and < (int)PointerButton.Count && Frame.PointerPressed[button];

    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < (int)PointerButton.Count && Frame.PointerReleased[button];

    /// <summary>Pointer in canvas pixels (origin top left), or null when off the canvas.</summary>
    public static Vector2? pointerPosition => Frame.Pointer;

    public static bool gamepadConnected => Frame.GamepadConnected;

    /// <summary>The family of the pad in use, which names its buttons.</summary>
    public static PadFamily gamepadFamily => Frame.GamepadFamily;

    /// <summary>The device the player used last (keyboard until something is used).</summary>
    public static InputDevice lastDevice => Frame.LastDevice;

    /// <summary>Left stick, -1..1 each, dead zone applied; y is positive downwards.</summary>
    public static System.Numerics.Vector2 gamepadLeftStick => new(Frame.GamepadLeftX, Frame.GamepadLeftY);

    public static bool GetGamepadButton(GamepadButton b) => Frame.PadHeld[(int)b];

    public static bool GetGamepadButtonDown(GamepadButton b) => Frame.PadPressed[(int)b];

    public static bool GetGamepadButtonUp(GamepadButton b) => Frame.PadReleased[(int)b];

    /// <summary>How many characters were typed this frame.</summary>
    public static int typedCount => Frame.TypedCount;

    /// <summary>The i-th character typed this frame (0 ≤ i &lt; <see cref="typedCount"/>).</summary>
    public static char TypedChar(int i) =>
        (uint)i < (uint)Frame.TypedCount ? Frame.Typed[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The back key: Escape, or the gamepad's East/Select button.</summary>
    public static bool BackPressed =>
        GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.East) || GetGamepadButtonDown(GamepadButton.Select);

    /// <summary>
    /// This frame's press of <paramref name="key"/> has been answered: nothing later in the frame
    /// sees it go down, so what the answer opened is not worked by the same press.
    /// </summary>
    public static void Consume(Key key) => Frame.ConsumePress(key);

    /// <summary>The same for a pad button.</summary>
    public static void Consume(GamepadButton button) => Frame.ConsumePress(button);
}
