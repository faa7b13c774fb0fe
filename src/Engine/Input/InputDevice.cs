namespace MeadowDash.Engine;

/// <summary>A kind of input device the player can use.</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Gamepad,
}
