/*
 * Reads raw mouse button presses and releases from the X server over a private connection and
 * turns them into ButtonEvent values. TryOpen makes every check, selects the events on the root
 * window and passes the open connection and the extension's opcode to the private constructor.
 * After that the caller polls Read, which drains what is queued without waiting for more. Dispose
 * closes the connection and frees the native event buffer, and Read then returns 0.
 */
using System.Runtime.InteropServices;

namespace MeadowDash.Desktop;

/// <summary>
/// The X server's raw mouse button events (XInput 2.1 and later), read on a connection of our
/// own beside the window's: each press and release arrives on its own, so a click shorter than
/// a frame keeps both. Raw events carry no window; the caller counts a press only while the
/// pointer is on the game's window.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IButtonEventStream, IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XEventSize = 192; // XEvent is a union of 24 longs

    // offsets in XGenericEventCookie and XIRawEvent (LP64)
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    /// <summary>
    /// Counted from the block that the cookie's data pointer leads to, not from the event itself as
    /// the three offsets above are.
    /// </summary>
    private const int RawDetail = 56;

    /// <summary>
    /// Zero once disposed; Read and Dispose both test it before touching the connection or the
    /// buffer.
    /// </summary>
    private IntPtr _display;
    private readonly int _opcode;
    /// <summary>
    /// One native buffer that each XNextEvent call overwrites; it lives outside the managed heap,
    /// so its address stays put until Dispose frees it.
    /// </summary>
    private readonly byte* _event;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(XEventSize);
    }

    /// <summary>Opens the stream, or returns null with the reason (not X11, no XInput 2.1, no libXi).</summary>
    public static X11ButtonEvents? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            why = "raw button events are read from X11 only";
            return null;
        }
        // Declared outside the try so the catch can close it: libX11 may load and open the display
        // before the first libXi call throws.
        var display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                why = "cannot open the X display";
                return null;
            }
            int opcode;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                // The server assigns extension opcodes at run time, so this one is kept for Read
                // to recognise XInput's events by.
                if (XQueryExtension(display, name, out opcode, out _, out _) == 0)
                {
                    why = "the X server has no XInput extension";
                    _ = XCloseDisplay(display);
                    return null;
                }
            }
            // Goes in as the version wanted and comes back as the one the server supports: 2.0 is
            // refused, 2.1 and 3.0 pass.
            int major = 2, minor = 1;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 1)
            {
                why = $"the X server has XInput {major}.{minor}, raw events need 2.1";
                _ = XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            // stackalloc does not promise zeroed memory, and a stray bit would select other
            // events.
            new Span<byte>(bits, 4).Clear();
            // One bit per event type: 15 is bit 7 of byte 1 (15 >> 3 = 1, 15 & 7 = 7), and 16 is
            // bit 0 of byte 2.
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            // Raw events are delivered on root windows only, so the game's own window cannot be
            // used here.
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Sends the buffered selection and waits until the server has handled it; 0 keeps
            // events that are already queued.
            _ = XSync(display, 0);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != IntPtr.Zero) _ = XCloseDisplay(display);
            why = "cannot load libXi: " + e.Message;
            return null;
        }
    }

    /// <summary>X's button numbers as the game's: 1 left, 3 right, 2 middle; -1 for the wheel and the rest.</summary>
    public static int ToPointerButton(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    public int Read(Span<ButtonEvent> buffer)
    {
        var n = 0;
        // A full buffer ends the loop before another event is taken, so the rest stay queued for
        // the next call. XPending is asked first because XNextEvent blocks on an empty queue.
        while (n < buffer.Length && _display != IntPtr.Zero && XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            var type = *(int*)(_event + CookieEvType);
            // The type is tested first, so data is claimed only for button events; when the claim
            // fails there is nothing to free.
            if (type is not (XIRawButtonPress or XIRawButtonRelease) || XGetEventData(_display, _event) == 0) continue;
            var data = *(byte**)(_event + CookieData);
            var button = data is null ? -1 : ToPointerButton(*(int*)(data + RawDetail));
            // Each successful XGetEventData needs this call, and the button number must be read
            // before it because data points into the freed block.
            XFreeEventData(_display, _event);
            if (button >= 0) buffer[n++] = new ButtonEvent(button, type == XIRawButtonPress);
        }
        return n;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        // Makes a second Dispose return early, so the buffer is not freed twice.
        _display = IntPtr.Zero;
        NativeMemory.Free(_event);
    }

    /// <summary>
    /// Passed to libXi by pointer, so field order and sizes must match the C struct: two 4-byte
    /// ints, then the mask pointer at byte 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
