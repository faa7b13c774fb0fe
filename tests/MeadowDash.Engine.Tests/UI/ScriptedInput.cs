using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

/// <summary>Input for the next frame, applied when the host polls (after it clears last frame's edges).</summary>
internal sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputFrame>> _next = [];

    public void Poll(InputFrame frame)
    {
        foreach (var a in _next) a(frame);
        _next.Clear();
    }

    public void MoveTo(Vector2? p) => _next.Add(f => f.Pointer = p);

    public void PointerDown(Vector2 p) => _next.Add(f =>
    {
        f.Pointer = p;
        f.PointerPressed[0] = true;
        f.PointerHeld[0] = true;
    });

    public void PointerUp(Vector2 p) => _next.Add(f =>
    {
        f.Pointer = p;
        f.PointerReleased[0] = true;
        f.PointerHeld[0] = false;
    });

    /// <summary>Down and up again between two frames, as a touchpad tap.</summary>
    public void PointerTap(Vector2 p) => _next.Add(f =>
    {
        f.Pointer = p;
        f.PointerPressed[0] = true;
        f.PointerReleased[0] = true;
        f.PointerHeld[0] = false;
    });

    /// <summary>Let go and pressed again between two frames: both edges, held at the end.</summary>
    public void PointerRepress(Vector2 p) => _next.Add(f =>
    {
        f.Pointer = p;
        f.PointerReleased[0] = true;
        f.PointerPressed[0] = true;
        f.PointerHeld[0] = true;
    });

    /// <summary>Let go and pressed again between two frames.</summary>
    public void KeyRepress(Key k) => _next.Add(f =>
    {
        f.Release(k);
        f.Press(k);
    });

    public void KeyDown(Key k) => _next.Add(f => f.Press(k));

    public void KeyUp(Key k) => _next.Add(f => f.Release(k));

    /// <summary>Pressed and released between two frames.</summary>
    public void KeyTap(Key k) => _next.Add(f =>
    {
        f.Press(k);
        f.Release(k);
    });

    public void PadDown(GamepadButton b) => _next.Add(f =>
    {
        f.PadPressed[(int)b] = true;
        f.PadHeld[(int)b] = true;
    });

    public void PadUp(GamepadButton b) => _next.Add(f =>
    {
        f.PadReleased[(int)b] = true;
        f.PadHeld[(int)b] = false;
    });

    /// <summary>The left stick held at (x, y) until moved again.</summary>
    public void Stick(float x, float y) => _next.Add(f =>
    {
        f.GamepadConnected = true;
        f.GamepadLeftX = x;
        f.GamepadLeftY = y;
    });
}
