using MeadowDash.Engine;

namespace MeadowDash.Game.Tests;

/// <summary>Keys pressed and released by a test, delivered at the start of the next frame as a device would.</summary>
public sealed class TestInput : IInputSource
{
    private readonly List<(Key Key, bool Down)> _pending = [];
    private readonly List<(System.Numerics.Vector2 At, bool Down)> _pointer = [];
    private readonly List<(GamepadButton Button, bool Down)> _pad = [];

    public void Press(Key k) => _pending.Add((k, true));

    public void Release(Key k) => _pending.Add((k, false));

    public void PadPress(GamepadButton b) => _pad.Add((b, true));

    public void PadRelease(GamepadButton b) => _pad.Add((b, false));

    /// <summary>The left pointer button goes down at a canvas point (1920×1080, origin top left).</summary>
    public void PressAt(System.Numerics.Vector2 at) => _pointer.Add((at, true));

    public void ReleaseAt(System.Numerics.Vector2 at) => _pointer.Add((at, false));

    /// <summary>Down in the next frame, up in the one after.</summary>
    public void Tap(GameHost host, Key k)
    {
        Press(k);
        host.Frame(GameHost.FrameLength);
        Release(k);
        host.Frame(GameHost.FrameLength);
    }

    public void Poll(InputFrame frame)
    {
        foreach (var (k, down) in _pending)
        {
            if (down) frame.Press(k);
            else frame.Release(k);
        }
        _pending.Clear();
        foreach (var (b, down) in _pad)
        {
            var i = (int)b;
            if (down && !frame.PadHeld[i]) frame.PadPressed[i] = true;
            if (!down && frame.PadHeld[i]) frame.PadReleased[i] = true;
            frame.PadHeld[i] = down;
            frame.GamepadConnected = true;
        }
        _pad.Clear();
        foreach (var (at, down) in _pointer)
        {
            frame.Pointer = at;
            var b = (int)PointerButton.Left;
            if (down && !frame.PointerHeld[b]) frame.PointerPressed[b] = true;
            if (!down && frame.PointerHeld[b]) frame.PointerReleased[b] = true;
            frame.PointerHeld[b] = down;
        }
        _pointer.Clear();
    }
}
