using MeadowDash.Engine;
using SDL;
using static SDL.SDL3;
using GamepadButton = MeadowDash.Engine.GamepadButton;

namespace MeadowDash.Desktop;

/// <summary>
/// Gamepads through SDL's gamepad subsystem (no SDL window: the Raylib window stays): pads
/// plugged in or out while the game runs, SDL's mapping database (with a gamecontrollerdb.txt
/// beside the executable or in the data folder, and SDL_GAMECONTROLLERCONFIG), the pad's family
/// from its reported type and labels, and rumble. The pad in use is the last one whose button
/// went down. Its events are pumped on the main thread once per frame.
/// </summary>
internal sealed unsafe class SdlPads : IDisposable
{
    /// <summary>The name of the mapping file read beside the executable and in the data folder.</summary>
    public const string MappingFileName = "gamecontrollerdb.txt";

    private const int MaxPads = 16;
    private const float StickDeadZone = 0.15f;

    // SDL's button by the game's, in the order of GamepadButton
    private static readonly SDL_GamepadButton[] ToSdl =
    [
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
    ];

    private static readonly int[] FromSdl = BuildFromSdl();

    private readonly SDL_JoystickID[] _ids = new SDL_JoystickID[MaxPads];
    private readonly IntPtr[] _pads = new IntPtr[MaxPads];
    private readonly PadFamily[] _families = new PadFamily[MaxPads];
    private readonly bool[] _pressEvent = new bool[(int)GamepadButton.Count];
    private readonly bool[] _releaseEvent = new bool[(int)GamepadButton.Count];
    private int _active = -1;
    private bool _dropped; // the pad in use went away since the last frame: what it held is let go
    private bool _disposed;

    private SdlPads()
    {
    }

    /// <summary>How many pads are open now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < MaxPads; i++)
                if (_pads[i] != IntPtr.Zero) n++;
            return n;
        }
    }

    /// <summary>The family of the pad in use (Xbox when none is).</summary>
    public PadFamily ActiveFamily => _active >= 0 ? _families[_active] : PadFamily.Xbox;

    /// <summary>True while a pad is in use.</summary>
    public bool HasActive => _active >= 0;

    /// <summary>
    /// Starts SDL's gamepad subsystem and reads the mapping files found in
    /// <paramref name="mappingFolders"/> (later ones override earlier ones); null with the reason
    /// when SDL cannot start here (its library missing, no device access...).
    /// </summary>
    public static SdlPads? TryStart(IEnumerable<string> mappingFolders, out string reason)
    {
        ArgumentNullException.ThrowIfNull(mappingFolders);
        try
        {
            // the game handles SIGINT/SIGTERM itself; pads keep working while another window has the focus, as before
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
            SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD))
            {
                reason = "SDL's gamepad subsystem did not start: " + SDL_GetError();
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // the loader's own message runs over many lines (every path it tried): one line says it
            reason = "the SDL3 library could not be loaded" + e switch
            {
                DllNotFoundException => " (not found beside the game or on the system)",
                BadImageFormatException => " (it is not built for this system)",
                _ => " (it lacks a function the game needs: too old)",
            };
            return null;
        }
        var pads = new SdlPads();
        foreach (var folder in mappingFolders) pads.LoadMappings(Path.Combine(folder, MappingFileName));
        reason = "";
        return pads;
    }

    /// <summary>The SDL version running, e.g. "3.5.0".</summary>
    public static string Version()
    {
        var v = SDL_GetVersion();
        return $"{v / 1000000}.{v / 1000 % 1000}.{v % 1000}";
    }

    private void LoadMappings(string file)
    {
        if (!File.Exists(file)) return;
        var n = SDL_AddGamepadMappingsFromFile(file);
        if (n < 0) Debug.LogWarning($"Gamepad mappings: {file} could not be read: {SDL_GetError()}");
        else Debug.Log($"Gamepad mappings read from {file} ({n} new, the others replacing SDL's or an earlier file's)");
    }

    /// <summary>Pumps SDL's events and writes the pad in use into the frame (nothing is allocated in steady play).</summary>
    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Array.Clear(_pressEvent);
        Array.Clear(_releaseEvent);
        SDL_PumpEvents();
        SDL_Event e;
        while (SDL_PollEvent(&e)) Handle(in e);

        if (_active < 0)
        {
            if (frame.GamepadConnected || _dropped) LetGo(frame);
            _dropped = false;
            frame.GamepadConnected = false;
            frame.GamepadLeftX = 0f;
            frame.GamepadLeftY = 0f;
            return;
        }
        if (_dropped) LetGo(frame); // another pad took over from one unplugged
        _dropped = false;
        var pad = (SDL_Gamepad*)_pads[_active];
        frame.GamepadConnected = true;
        frame.GamepadFamily = _families[_active];
        for (var b = 0; b < (int)GamepadButton.Count; b++)
        {
            var down = (bool)SDL_GetGamepadButton(pad, ToSdl[b]);
            var held = frame.PadHeld[b];
            // a press and its release within one frame still count as a tap
            frame.PadPressed[b] = _pressEvent[b] || down && !held;
            frame.PadReleased[b] = _releaseEvent[b] && (!down || _pressEvent[b]) || !down && held;
            frame.PadHeld[b] = down;
        }
        frame.GamepadLeftX = DeadZone(SDL_GetGamepadAxis(pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) / 32767f);
        frame.GamepadLeftY = DeadZone(SDL_GetGamepadAxis(pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) / 32767f);
    }

    private static void LetGo(InputFrame frame)
    {
        for (var b = 0; b < (int)GamepadButton.Count; b++)
        {
            if (frame.PadHeld[b]) frame.PadReleased[b] = true;
            frame.PadHeld[b] = false;
        }
    }

    private void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                Open(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                Close(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                var slot = Find(e.gbutton.which);
                if (slot < 0) break;
                var b = e.gbutton.button < FromSdl.Length ? FromSdl[e.gbutton.button] : -1;
                var down = (bool)e.gbutton.down;
                if (down && slot != _active)
                {
                    // the player took up another pad: it is the one in use now
                    if (_active >= 0) _dropped = true;
                    _active = slot;
                    Array.Clear(_pressEvent);
                    Array.Clear(_releaseEvent);
                }
                if (b < 0 || slot != _active) break;
                if (down) _pressEvent[b] = true;
                else _releaseEvent[b] = true;
                break;
        }
    }

    private void Open(SDL_JoystickID id)
    {
        if (Find(id) >= 0) return;
        var free = Array.IndexOf(_pads, IntPtr.Zero);
        if (free < 0) return;
        var pad = SDL_OpenGamepad(id);
        if (pad is null)
        {
            Debug.LogWarning($"Gamepad {(uint)id} could not be opened: {SDL_GetError()}");
            return;
        }
        _ids[free] = id;
        _pads[free] = (IntPtr)pad;
        var type = SDL_GetGamepadType(pad);
        _families[free] = PadFamilies.From(type, SDL_GetGamepadButtonLabel(pad, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH));
        if (_active < 0) _active = free;
        Debug.Log($"Gamepad connected: {SDL_GetGamepadName(pad) ?? "unnamed pad"} ({PadFamilies.Describe(type)}, shown as {_families[free]})");
    }

    private void Close(SDL_JoystickID id)
    {
        var slot = Find(id);
        if (slot < 0) return;
        var pad = (SDL_Gamepad*)_pads[slot];
        Debug.Log($"Gamepad disconnected: {SDL_GetGamepadName(pad) ?? "unnamed pad"}");
        SDL_CloseGamepad(pad);
        _pads[slot] = IntPtr.Zero;
        if (slot != _active) return;
        _dropped = true;
        _active = -1;
        for (var i = 0; i < MaxPads; i++)
        {
            if (_pads[i] == IntPtr.Zero) continue;
            _active = i; // another pad still plugged in carries on
            break;
        }
    }

    private int Find(SDL_JoystickID id)
    {
        for (var i = 0; i < MaxPads; i++)
            if (_pads[i] != IntPtr.Zero && _ids[i] == id) return i;
        return -1;
    }

    /// <summary>A short rumble of the pad in use; false when there is none or it cannot rumble.</summary>
    public bool Rumble(float strength, int milliseconds)
    {
        if (_active < 0) return false;
        var level = (ushort)Math.Clamp(strength * 65535f, 0f, 65535f);
        return SDL_RumbleGamepad((SDL_Gamepad*)_pads[_active], level, level, (uint)Math.Max(0, milliseconds));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < MaxPads; i++)
        {
            if (_pads[i] == IntPtr.Zero) continue;
            SDL_CloseGamepad((SDL_Gamepad*)_pads[i]);
            _pads[i] = IntPtr.Zero;
        }
        _active = -1;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }

    /// <summary>0 inside the dead zone, then rising from 0 to ±1 at the stick's edge.</summary>
    private static float DeadZone(float v) =>
        MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp((v - MathF.Sign(v) * StickDeadZone) / (1f - StickDeadZone), -1f, 1f);

    private static int[] BuildFromSdl()
    {
        var r = new int[(int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT];
        Array.Fill(r, -1);
        for (var b = 0; b < ToSdl.Length; b++) r[(int)ToSdl[b]] = b;
        return r;
    }
}
