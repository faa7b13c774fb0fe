using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>This frame's input as the game reads it.</summary>
public static class Input
{
    private static InputFrame _frame = new();

    internal static InputFrame Frame => _frame;

    internal static void Use(InputFrame frame) => _frame = frame;

    public static bool GetKey(Key key) => _frame.KeysHeld[(int)key];

    public static bool GetKeyDown(Key key) => _frame.KeysPressed[(int)key];

    public static bool GetKeyUp(Key key) => _frame.KeysReleased[(int)key];

    public static bool GetMouseButton(int button) => button is >= 0 and < (int)PointerButton.Count && _frame.PointerHeld[button];

    public static bool GetMouseButtonDown(int button) =>
        button is >= 0 and < (int)PointerButton.Count && _frame.PointerPressed[button];

    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < (int)PointerButton.Count && _frame.PointerReleased[button];

    /// <summary>Pointer in canvas pixels (origin top left), or null when off the canvas.</summary>
    public static Vector2? pointerPosition => _frame.Pointer;

    public static bool gamepadConnected => _frame.GamepadConnected;

    public static bool GetGamepadButton(GamepadButton b) => _frame.PadHeld[(int)b];

    public static bool GetGamepadButtonDown(GamepadButton b) => _frame.PadPressed[(int)b];

    public static bool GetGamepadButtonUp(GamepadButton b) => _frame.PadReleased[(int)b];

    /// <summary>The back key: Escape, or the gamepad's East/Select button.</summary>
    public static bool BackPressed =>
        GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.East) || GetGamepadButtonDown(GamepadButton.Select);
}
