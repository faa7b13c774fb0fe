using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests;

public class PointerButtonsTests
{
    /// <summary>The device's stream of events, fed frame by frame.</summary>
    private sealed class FakeStream : IButtonEventStream
    {
        public readonly Queue<ButtonEvent> Waiting = new();

        public int Read(Span<ButtonEvent> buffer)
        {
            var n = 0;
            while (n < buffer.Length && Waiting.Count > 0) buffer[n++] = Waiting.Dequeue();
            return n;
        }
    }

    /// <summary>What the window says of the mouse at the start of a frame.</summary>
    private sealed class FakeWindow : IMouseState
    {
        public readonly bool[] Down = new bool[(int)PointerButton.Count];
        public bool OnWindow = true;

        public bool IsDown(int button) => Down[button];

        public bool CursorOnWindow => OnWindow;
    }

    /// <summary>
    /// Plays frames of the left button: per frame (between '|'), 'v' and '^' are the stream's
    /// press and release events in order, 'x' puts the cursor off the window, and 'D' or 'U' is
    /// what the window reports. Returns per frame "P" pressed, "R" released, "H" held, or '-'.
    /// </summary>
    private static string Play(string frames, bool withStream = true)
    {
        var stream = new FakeStream();
        var window = new FakeWindow();
        var buttons = new PointerButtons(withStream ? stream : null);
        var frame = new InputFrame();
        var seen = new List<string>();
        foreach (var f in frames.Split('|'))
        {
            window.OnWindow = !f.Contains('x');
            foreach (var c in f)
            {
                if (c == 'v') stream.Waiting.Enqueue(new ButtonEvent(0, true));
                if (c == '^') stream.Waiting.Enqueue(new ButtonEvent(0, false));
            }
            window.Down[0] = f.Contains('D');
            frame.ClearEdges();
            buttons.Poll(frame, window);
            seen.Add($"{(frame.PointerPressed[0] ? 'P' : '-')}{(frame.PointerReleased[0] ? 'R' : '-')}{(frame.PointerHeld[0] ? 'H' : '-')}");
        }
        return string.Join('|', seen);
    }

    [Theory]
    [InlineData("v^U|U", "PR-|---")] // a click between two frames: the window never saw it down
    [InlineData("vD|D|D|^U|U", "P-H|--H|--H|-R-|---")] // a slow click
    [InlineData("v^U|D|U|U|U", "PR-|---|---|---|---")] // the window a frame behind the stream
    [InlineData("v^U|D|D|U|U", "PR-|---|---|---|---")] // two frames behind
    [InlineData("D|vD|D|^U", "P-H|--H|--H|-R-")] // the stream a frame behind the window
    [InlineData("vxU|^U|U|U", "---|---|---|---")] // pressed on something else: not ours
    [InlineData("vD|x|^xU", "P-H|--H|-R-")] // dragged off the window and let go there
    [InlineData("vD|^vD|^U", "P-H|PRH|-R-")] // let go and pressed again within a frame
    [InlineData("v^v^U|U", "PR-|---")] // two clicks in one frame count as one
    [InlineData("D|D|U", "P-H|--H|-R-")] // a stream that says nothing: the window rules
    [InlineData("vD|D|D|D|D|U", "P-H|--H|--H|--H|--H|-R-")] // a release the stream lost: the window ends the press
    [InlineData("xD|D|U", "P-H|--H|-R-")] // a press the stream missed: taken from the window at once
    public void Presses_and_releases_follow_the_stream_and_the_window_fills_its_gaps(string frames, string expected) =>
        Assert.Equal(expected, Play(frames));

    [Theory]
    [InlineData("v^U|U", "---|---")] // without a stream a click between two frames cannot be seen
    [InlineData("D|D|U", "P-H|--H|-R-")]
    public void Without_a_stream_the_window_state_gives_the_edges(string frames, string expected) =>
        Assert.Equal(expected, Play(frames, withStream: false));

    [Fact]
    public void A_long_burst_is_read_to_the_end_and_each_button_keeps_its_own_edges()
    {
        var stream = new FakeStream();
        var window = new FakeWindow();
        var buttons = new PointerButtons(stream);
        var frame = new InputFrame();
        for (var i = 0; i < 40; i++) stream.Waiting.Enqueue(new ButtonEvent(2, i % 2 == 0)); // middle: 20 clicks
        stream.Waiting.Enqueue(new ButtonEvent(1, true)); // right: pressed last, still held
        stream.Waiting.Enqueue(new ButtonEvent(7, true)); // not a button of ours
        window.Down[1] = true;
        buttons.Poll(frame, window);
        Assert.Empty(stream.Waiting);
        Assert.Equal((true, true, false), (frame.PointerPressed[2], frame.PointerReleased[2], frame.PointerHeld[2]));
        Assert.Equal((true, false, true), (frame.PointerPressed[1], frame.PointerReleased[1], frame.PointerHeld[1]));
        Assert.Equal((false, false, false), (frame.PointerPressed[0], frame.PointerReleased[0], frame.PointerHeld[0]));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    [InlineData(4, -1)] // the wheel
    [InlineData(5, -1)]
    [InlineData(8, -1)] // back
    public void X_buttons_map_to_left_right_and_middle(int xButton, int expected) =>
        Assert.Equal(expected, X11ButtonEvents.ToPointerButton(xButton));
}
