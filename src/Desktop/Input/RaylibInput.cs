using MeadowDash.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;
using GamepadButton = MeadowDash.Engine.GamepadButton;

namespace MeadowDash.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad, read from Raylib into the frame's input. The mouse
/// is mapped onto the canvas through the window's letterbox. F11 and Alt+Enter belong to the
/// window (fullscreen) and never reach the game.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.15f;
    private static readonly Key[] FromRaylib = BuildReverse();

    private readonly bool[] _eventThisFrame = new bool[(int)Key.Count];
    private FullscreenKeys _window;

    /// <summary>The window's current fit; the window updates it before each frame.</summary>
    public Letterbox Letterbox { get; set; } = new(1280, 720);

    /// <summary>True once after F11 or Alt+Enter was pressed; reading clears it.</summary>
    public bool ConsumeFullscreenToggle()
    {
        var t = _window.ToggleRequested;
        _window.ToggleRequested = false;
        return t;
    }

    public void Poll(InputFrame frame)
    {
        PollKeys(frame);
        PollMouse(frame);
        PollGamepad(frame);
    }

    private void PollKeys(InputFrame frame)
    {
        Array.Clear(_eventThisFrame);
        // presses queued since the last frame, including ones already let go again
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)FromRaylib.Length && FromRaylib[code] != Key.None)
                _eventThisFrame[(int)FromRaylib[code]] = true;
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var i = 1; i < (int)Key.Count; i++)
        {
            var rk = KeyMap.ToRaylib((Key)i);
            var (held, pressed, released) = InputEdges.Merge(frame.KeysHeld[i], Raylib.IsKeyDown(rk),
                Raylib.IsKeyPressed(rk), Raylib.IsKeyReleased(rk), _eventThisFrame[i]);

            _window.Filter((Key)i, alt, frame.KeysHeld[i], ref held, ref pressed, ref released);

            frame.KeysHeld[i] = held;
            frame.KeysPressed[i] = pressed;
            frame.KeysReleased[i] = released;
        }
    }

    private void PollMouse(InputFrame frame)
    {
        for (var b = 0; b < (int)PointerButton.Count; b++)
        {
            var mb = (MouseButton)b; // Left, Right, Middle share the order
            frame.PointerHeld[b] = Raylib.IsMouseButtonDown(mb);
            frame.PointerPressed[b] = Raylib.IsMouseButtonPressed(mb);
            frame.PointerReleased[b] = Raylib.IsMouseButtonReleased(mb);
        }
        frame.Pointer = Raylib.IsCursorOnScreen() ? Letterbox.WindowToCanvas(Raylib.GetMousePosition()) : null;
    }

    private static void PollGamepad(InputFrame frame)
    {
        var connected = Raylib.IsGamepadAvailable(0);
        if (!connected)
        {
            if (frame.GamepadConnected)
            {
                // unplugged: whatever was held is let go
                for (var b = 0; b < (int)GamepadButton.Count; b++)
                {
                    if (frame.PadHeld[b]) frame.PadReleased[b] = true;
                    frame.PadHeld[b] = false;
                }
            }
            frame.GamepadConnected = false;
            frame.GamepadLeftX = 0f;
            return;
        }

        frame.GamepadConnected = true;
        for (var b = 0; b < (int)GamepadButton.Count; b++)
        {
            var rb = KeyMap.ToRaylib((GamepadButton)b);
            var down = Raylib.IsGamepadButtonDown(0, rb);
            var pressed = Raylib.IsGamepadButtonPressed(0, rb) || down && !frame.PadHeld[b];
            var released = Raylib.IsGamepadButtonReleased(0, rb) || !down && frame.PadHeld[b];
            frame.PadHeld[b] = down;
            frame.PadPressed[b] = pressed;
            frame.PadReleased[b] = released;
        }
        var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        frame.GamepadLeftX = MathF.Abs(x) < StickDeadZone ? 0f : Math.Clamp((x - MathF.Sign(x) * StickDeadZone) / (1f - StickDeadZone), -1f, 1f);
    }

    private static Key[] BuildReverse()
    {
        var max = 0;
        for (var i = 1; i < (int)Key.Count; i++) max = Math.Max(max, (int)KeyMap.ToRaylib((Key)i));
        var r = new Key[max + 1];
        for (var i = 1; i < (int)Key.Count; i++) r[(int)KeyMap.ToRaylib((Key)i)] = (Key)i;
        return r;
    }
}
