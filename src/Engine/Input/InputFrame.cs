using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Raw input for one frame, filled by the backend (or a script): what is held, and presses and
/// releases that happened since the last frame (so a tap shorter than a frame is not lost).
/// A press and a release of one key or button in the same frame read by the held state: held
/// at the end, it was let go and pressed again; not held, it went down and up (a tap).
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] KeysHeld = new bool[(int)Key.Count];
    public readonly bool[] KeysPressed = new bool[(int)Key.Count];
    public readonly bool[] KeysReleased = new bool[(int)Key.Count];
    public readonly bool[] PointerHeld = new bool[(int)PointerButton.Count];
    public readonly bool[] PointerPressed = new bool[(int)PointerButton.Count];
    public readonly bool[] PointerReleased = new bool[(int)PointerButton.Count];
    public readonly bool[] PadHeld = new bool[(int)GamepadButton.Count];
    public readonly bool[] PadPressed = new bool[(int)GamepadButton.Count];
    public readonly bool[] PadReleased = new bool[(int)GamepadButton.Count];

    /// <summary>Pointer in canvas pixels (1920×1080, origin top left), or null when outside the canvas.</summary>
    public Vector2? Pointer;

    public bool GamepadConnected;

    /// <summary>The family of the pad in use (Xbox when the backend cannot tell).</summary>
    public PadFamily GamepadFamily;

    /// <summary>Left stick, -1..1 with the dead zone applied; right is positive.</summary>
    public float GamepadLeftX;

    /// <summary>Left stick, -1..1 with the dead zone applied; down is positive (up is negative).</summary>
    public float GamepadLeftY;

    /// <summary>The device the player used last; the host updates it after each poll.</summary>
    public InputDevice LastDevice = InputDevice.Keyboard;

    /// <summary>True once any key, pointer or pad input has set <see cref="LastDevice"/>.</summary>
    public bool DeviceUsed;

    /// <summary>Polls in which the player moved the pointer, held or let go of anything, or pushed the stick (the window keeps the full rate while this grows).</summary>
    public long ActiveFrames;

    /// <summary>How far the stick must be pushed to count as the player using the pad.</summary>
    public const float StickUseThreshold = 0.5f;

    private Vector2? _lastPointer;
    /// <summary>Most characters kept for one frame; more typed in one frame are dropped.</summary>
    public const int MaxTyped = 32;

    /// <summary>Characters typed this frame, in order (the first <see cref="TypedCount"/> hold them).</summary>
    public readonly char[] Typed = new char[MaxTyped];
    public int TypedCount;

    /// <summary>Adds a typed character to this frame; false when the frame's buffer is full.</summary>
    public bool Type(char c)
    {
        if (TypedCount >= MaxTyped) return false;
        Typed[TypedCount++] = c;
        return true;
    }

    /// <summary>Clears the per-frame edges (presses, releases); held state stays.</summary>
    public void ClearEdges()
    {
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        Array.Clear(PointerPressed);
        Array.Clear(PointerReleased);
        Array.Clear(PadPressed);
        Array.Clear(PadReleased);
        TypedCount = 0;
    }

    /// <summary>
    /// Sets <see cref="LastDevice"/> from this frame's input: a pointer press or movement is the
    /// mouse, a key press the keyboard, a pad button or a stick push the pad (last one wins).
    /// </summary>
    public void UpdateLastDevice()
    {
        // the cursor appearing (the window opened under it, or it came in) is not a movement
        var moved = Pointer is { } p && _lastPointer is { } was && p != was;
        _lastPointer = Pointer;
        if (moved || Any(PointerPressed)) Use(InputDevice.Mouse);
        if (Any(KeysPressed)) Use(InputDevice.Keyboard);
        if (Any(PadPressed) || MathF.Abs(GamepadLeftX) >= StickUseThreshold || MathF.Abs(GamepadLeftY) >= StickUseThreshold)
            Use(InputDevice.Gamepad);
        if (moved || Any(KeysHeld) || Any(PointerHeld) || Any(PadHeld) || Any(KeysReleased) || Any(PointerReleased) || Any(PadReleased)
            || MathF.Abs(GamepadLeftX) >= StickUseThreshold || MathF.Abs(GamepadLeftY) >= StickUseThreshold) ActiveFrames++;
    }

    private void Use(InputDevice d)
    {
        LastDevice = d;
        DeviceUsed = true;
    }

    private static bool Any(bool[] edges)
    {
        for (var i = 0; i < edges.Length; i++)
            if (edges[i]) return true;
        return false;
    }

    private bool[]? _kept;

    /// <summary>Keeps a copy of the edges; after another poll, <see cref="AddKeptEdges"/> puts them back beside the new ones.</summary>
    public void KeepEdges()
    {
        _kept ??= new bool[2 * KeysPressed.Length + 2 * PointerPressed.Length + 2 * PadPressed.Length];
        var at = 0;
        foreach (var a in Edges())
        {
            a.CopyTo(_kept, at);
            at += a.Length;
        }
    }

    /// <summary>Adds the edges kept by <see cref="KeepEdges"/> to the ones the last poll set.</summary>
    public void AddKeptEdges()
    {
        if (_kept is null) return;
        var at = 0;
        foreach (var a in Edges())
        {
            for (var i = 0; i < a.Length; i++) a[i] |= _kept[at + i];
            at += a.Length;
        }
    }

    private EdgeArrays Edges() => new(this);

    private readonly struct EdgeArrays(InputFrame f)
    {
        public Enumerator GetEnumerator() => new(f);

        public struct Enumerator(InputFrame f)
        {
            private int _i = -1;

            public readonly bool[] Current => _i switch
            {
                0 => f.KeysPressed,
                1 => f.KeysReleased,
                2 => f.PointerPressed,
                3 => f.PointerReleased,
                4 => f.PadPressed,
                _ => f.PadReleased,
            };

            public bool MoveNext() => ++_i < 6;
        }
    }

    /// <summary>
    /// Takes back this frame's press of <paramref name="k"/> once something has acted on it: a
    /// press works one thing, in the UI that showed when it went down. Held state and the release
    /// stay for what reads them (a run's jump held for height).
    /// </summary>
    public void ConsumePress(Key k)
    {
        if ((uint)k < (uint)KeysPressed.Length) KeysPressed[(int)k] = false;
    }

    /// <summary>The same for a pad button.</summary>
    public void ConsumePress(GamepadButton b)
    {
        if ((uint)b < (uint)PadPressed.Length) PadPressed[(int)b] = false;
    }

    public void Press(Key k)
    {
        if (!KeysHeld[(int)k]) KeysPressed[(int)k] = true;
        KeysHeld[(int)k] = true;
    }

    public void Release(Key k)
    {
        if (KeysHeld[(int)k]) KeysReleased[(int)k] = true;
        KeysHeld[(int)k] = false;
    }
}

/// <summary>A backend's input device: fills the frame's input before the frame runs.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
