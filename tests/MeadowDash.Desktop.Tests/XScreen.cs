using System.Runtime.InteropServices;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// The test display straight from the X server (libX11 and XTest, which xdotool brings): a
/// patch of the screen read back in well under a millisecond, and key events sent at a moment
/// the test knows, so the time from a key going down to the picture changing can be measured.
/// </summary>
internal sealed unsafe partial class XScreen : IDisposable
{
    public const ulong Escape = 0xff1b;
    public const ulong Return = 0xff0d;
    public const ulong Space = 0x20;

    private const int ZPixmap = 2;

    // where XImage keeps its pixels, row length, pixel size and its destroy function (x86-64 layout)
    private const int DataAt = 16, BytesPerLineAt = 44, BitsPerPixelAt = 48, DestroyAt = 96;

    private readonly IntPtr _display;
    private readonly nuint _root;

    private XScreen(IntPtr display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>The display named by DISPLAY, or null when it cannot be opened.</summary>
    public static XScreen? Open()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new XScreen(d);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A hash of the screen's pixels in the box (root coordinates, inside the screen).</summary>
    public ulong Patch(int x, int y, int width, int height)
    {
        var image = XGetImage(_display, _root, x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException($"XGetImage failed for {width}x{height} at {x},{y}");
        try
        {
            var data = (byte*)Marshal.ReadIntPtr(image, DataAt);
            var line = Marshal.ReadInt32(image, BytesPerLineAt);
            var bytes = width * Marshal.ReadInt32(image, BitsPerPixelAt) / 8;
            var hash = 14695981039346656037UL;
            for (var row = 0; row < height; row++)
            {
                var p = data + (row * line);
                for (var i = 0; i < bytes; i++) hash = (hash ^ p[i]) * 1099511628211UL;
            }
            return hash;
        }
        finally
        {
            var destroy = (delegate* unmanaged<IntPtr, int>)Marshal.ReadIntPtr(image, DestroyAt);
            destroy(image);
        }
    }

    /// <summary>Sends <paramref name="keysym"/> down or up to the focused window; returns once the server has it.</summary>
    public void Key(ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(_display, (nuint)keysym);
        if (code == 0) throw new InvalidOperationException($"no key code for keysym 0x{keysym:x}");
        if (XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0) == 0) throw new InvalidOperationException("XTest refused the key event");
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
