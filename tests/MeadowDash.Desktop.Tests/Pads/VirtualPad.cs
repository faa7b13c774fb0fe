using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace MeadowDash.Desktop.Tests.Pads;

/// <summary>
/// A gamepad made with SDL's virtual joystick (no pad need be plugged in): it reports the make
/// given by its vendor and product ids, presses and lets go of its buttons, and records the
/// rumbles SDL sends it.
/// </summary>
internal sealed unsafe class VirtualPad : IDisposable
{
    public const ushort Sony = 0x054C, DualSense = 0x0CE6, DualShock4 = 0x09CC;
    public const ushort Nintendo = 0x057E, SwitchPro = 0x2009;
    public const ushort Microsoft = 0x045E, XboxOne = 0x02EA;
    public const ushort Valve = 0x28DE, SteamDeck = 0x1205;

    private static readonly ConcurrentDictionary<int, (ushort Low, ushort High, int Count)> Rumbles = new();
    private static int _next;

    private readonly int _key = Interlocked.Increment(ref _next);
    private SDL_Joystick* _joystick;

    public VirtualPad(ushort vendor, ushort product)
    {
        SDL_INIT_INTERFACE(out SDL_VirtualJoystickDesc d);
        d.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        d.vendor_id = vendor;
        d.product_id = product;
        d.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
        d.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
        d.userdata = _key;
        d.Rumble = &OnRumble;
        Id = SDL_AttachVirtualJoystick(&d);
        if (Id == 0) throw new InvalidOperationException("SDL_AttachVirtualJoystick: " + SDL_GetError());
        _joystick = SDL_OpenJoystick(Id);
        if (_joystick is null) throw new InvalidOperationException("SDL_OpenJoystick: " + SDL_GetError());
    }

    public SDL_JoystickID Id { get; }

    /// <summary>The last rumble SDL sent this pad and how many it sent.</summary>
    public (ushort Low, ushort High, int Count) Rumble => Rumbles.GetValueOrDefault(_key);

    /// <summary>Sets a button (in SDL's gamepad order: 0 south, 1 east, 2 west, 3 north...).</summary>
    public void Button(SDL_GamepadButton button, bool down)
    {
        if (!SDL_SetJoystickVirtualButton(_joystick, (int)button, down)) throw new InvalidOperationException(SDL_GetError());
    }

    public void Axis(SDL_GamepadAxis axis, short value) => SDL_SetJoystickVirtualAxis(_joystick, (int)axis, value);

    /// <summary>The pad unplugged.</summary>
    public void Dispose()
    {
        if (_joystick is null) return;
        SDL_CloseJoystick(_joystick);
        _joystick = null;
        SDL_DetachVirtualJoystick(Id);
        Rumbles.TryRemove(_key, out _);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool OnRumble(IntPtr userdata, ushort low, ushort high)
    {
        Rumbles.AddOrUpdate((int)userdata, (low, high, 1), (_, was) => (low, high, was.Count + 1));
        return true;
    }
}
