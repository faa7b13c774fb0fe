using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>A press or release of a mouse button (0 left, 1 right, 2 middle), as the device sent it.</summary>
public readonly record struct ButtonEvent(int Button, bool Down);

/// <summary>Every mouse button press and release since the last read, however many came between two frames.</summary>
public interface IButtonEventStream
{
    /// <summary>Moves up to <c>buffer.Length</c> waiting events into <paramref name="buffer"/>, oldest first; returns how many.</summary>
    int Read(Span<ButtonEvent> buffer);
}

/// <summary>The mouse as the window saw it at the start of the frame.</summary>
public interface IMouseState
{
    bool IsDown(int button);

    bool CursorOnWindow { get; }
}

/// <summary>
/// Fills the frame's mouse buttons. The window only says whether a button is down when a frame
/// starts, so a click that goes down and up between two frames would vanish; the device's own
/// stream of presses and releases keeps both edges of it. The window's state still rules for a
/// button the stream has said nothing about for a few frames: with no stream, a stream that
/// went quiet, or a press the stream did not count, nothing is lost and nothing sticks.
/// </summary>
public sealed class PointerButtons
{
    /// <summary>Frames of silence from the stream about a button before the window's state is taken for it.</summary>
    public const int QuietFrames = 3;

    private const int Count = (int)PointerButton.Count;
    private readonly IButtonEventStream? _stream;
    private readonly ButtonEvent[] _buffer = new ButtonEvent[32];
    private readonly int[] _quiet = new int[Count];

    public PointerButtons(IButtonEventStream? stream)
    {
        _stream = stream;
        Array.Fill(_quiet, QuietFrames);
    }

    /// <summary>
    /// Sets held, pressed and released for each button. Held as of last frame is what the
    /// frame still holds. A press and a release in one frame both show: with the button held at
    /// the end it was let go and pressed again, else it was a click (down, then up).
    /// </summary>
    public void Poll(InputFrame frame, IMouseState mouse)
    {
        for (var b = 0; b < Count; b++)
        {
            frame.PointerPressed[b] = false;
            frame.PointerReleased[b] = false;
            if (_quiet[b] < QuietFrames) _quiet[b]++;
        }
        if (_stream is not null)
        {
            var onWindow = mouse.CursorOnWindow;
            int n;
            do
            {
                n = _stream.Read(_buffer);
                for (var i = 0; i < n; i++) Apply(frame, _buffer[i], onWindow);
            } while (n == _buffer.Length);
        }
        for (var b = 0; b < Count; b++)
        {
            if (_quiet[b] < QuietFrames) continue;
            var down = mouse.IsDown(b);
            if (down == frame.PointerHeld[b]) continue;
            frame.PointerHeld[b] = down;
            if (down) frame.PointerPressed[b] = true;
            else frame.PointerReleased[b] = true;
        }
    }

    private void Apply(InputFrame frame, ButtonEvent e, bool onWindow)
    {
        if ((uint)e.Button >= Count) return;
        var b = e.Button;
        _quiet[b] = 0;
        if (e.Down)
        {
            // a press counts where it lands on the window; the release of a counted press always counts
            if (frame.PointerHeld[b] || !onWindow) return;
            frame.PointerHeld[b] = true;
            frame.PointerPressed[b] = true;
        }
        else if (frame.PointerHeld[b])
        {
            frame.PointerHeld[b] = false;
            frame.PointerReleased[b] = true;
        }
    }
}
