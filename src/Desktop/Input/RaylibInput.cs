using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GamepadButton = MeadowDash.Engine.GamepadButton;
using Image = Raylib_cs.Image;

namespace MeadowDash.Desktop;

/// <summary>
/// Keyboard, mouse and gamepads into the frame's input: the pads through SDL where it starts
/// (<see cref="SdlPads"/>), else the first one Raylib sees. The mouse
/// is mapped onto the canvas through the window's letterbox; its buttons keep the press and
/// the release of a click shorter than a frame (from X11's raw events where there are some).
/// F11 and Alt+Enter belong to the window (fullscreen) and never reach the game.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private const float StickDeadZone = 0.15f;
    private static readonly Key[] FromRaylib = BuildReverse();

    private readonly bool[] _eventThisFrame = new bool[(int)Key.Count];
    private readonly X11ButtonEvents? _buttonEvents;
    private readonly PointerButtons _buttons;
    private readonly IEnumerable<string> _padMappingFolders;
    private SdlPads? _pads;
    private int _pollsBeforePads = 1;
    private FullscreenKeys _window;

    /// <summary>
    /// Reads the mouse buttons' own events when the window system has them (call once the window
    /// is open), and the pads through SDL, with the mapping files in <paramref name="padMappingFolders"/>
    /// (SDL starts after the first frame: its start, some 20 ms, does not hold back the first picture).
    /// </summary>
    public RaylibInput(IEnumerable<string>? padMappingFolders = null)
    {
        _padMappingFolders = padMappingFolders ?? [];
        _buttonEvents = GraphicsPreload.TakeButtonEvents(out var why);
        if (_buttonEvents is null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            Debug.LogWarning($"Mouse: {why}; a click shorter than a frame may be missed");
        _buttons = new PointerButtons(_buttonEvents);
    }

    public void Dispose()
    {
        _buttonEvents?.Dispose();
        _pads?.Dispose();
    }

    /// <summary>The game's vibration: a short rumble of the pad in use (through SDL, else Raylib's attempt).</summary>
    public void Rumble()
    {
        if (_pads is not null) _pads.Rumble(PadRumble.Strength, PadRumble.Milliseconds);
        else PadRumble.Pulse();
    }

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
        PollTyped(frame);
        PollMouse(frame);
        if (_pads is not null) _pads.Poll(frame);
        else PollGamepad(frame);
        if (_pollsBeforePads >= 0 && PadsMayStart && _pollsBeforePads-- == 0) StartPads();
    }

    /// <summary>
    /// False holds SDL's start back (it takes about a frame's time on the main thread): the window
    /// holds it while its driver warm-up runs, so the two do not land in one loading frame. Raylib
    /// reads the pads meanwhile.
    /// </summary>
    public bool PadsMayStart { get; set; } = true;

    // at the second poll it may, so after a frame is drawn (its pads read by Raylib meanwhile)
    private void StartPads()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _pads = SdlPads.TryStart(_padMappingFolders, out var padProblem);
        if (_pads is null) Debug.LogWarning($"Gamepads: {padProblem}; the window's own pad support is used (no rumble, every pad shown as Xbox)");
        else Debug.Log($"Gamepads: SDL {SdlPads.Version()}, started in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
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

    /// <summary>The characters typed since the last frame, from the window's text queue (printable ones only).</summary>
    private static void PollTyped(InputFrame frame)
    {
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp is >= 32 and < 0xD800 and not 127) frame.Type((char)cp);
    }

    private void PollMouse(InputFrame frame)
    {
        _buttons.Poll(frame, RaylibMouse.Instance);
        frame.Pointer = Raylib.IsCursorOnScreen() ? Letterbox.WindowToCanvas(Raylib.GetMousePosition()) : null;
    }

    private sealed class RaylibMouse : IMouseState
    {
        public static readonly RaylibMouse Instance = new();

        public bool IsDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button); // Left, Right, Middle share the order

        public bool CursorOnWindow => Raylib.IsCursorOnScreen();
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
            frame.GamepadLeftY = 0f;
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
        frame.GamepadLeftX = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        frame.GamepadLeftY = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    /// <summary>0 inside the dead zone, then rising from 0 to ±1 at the stick's edge.</summary>
    private static float DeadZone(float v) =>
        MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp((v - MathF.Sign(v) * StickDeadZone) / (1f - StickDeadZone), -1f, 1f);

    private static Key[] BuildReverse()
    {
        var max = 0;
        for (var i = 1; i < (int)Key.Count; i++) max = Math.Max(max, (int)KeyMap.ToRaylib((Key)i));
        var r = new Key[max + 1];
        for (var i = 1; i < (int)Key.Count; i++) r[(int)KeyMap.ToRaylib((Key)i)] = (Key)i;
        return r;
    }
}
