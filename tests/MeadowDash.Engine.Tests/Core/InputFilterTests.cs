/*
 * Checks that a host's input filter runs after the input source is polled and before components
 * update, so a key edge cleared there is hidden from them. A scripted source presses the key on
 * every poll, and a component records what it sees.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

public sealed class InputFilterTests
{
    private sealed class PressEveryFrame : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            // Releasing first makes each poll a new press rather than a key still held from the
            // last frame.
            frame.Release(Key.Space);
            frame.Press(Key.Space);
        }
    }

    private sealed class Reader : Component
    {
        public static readonly List<bool> Seen = [];
        protected internal override void Update() => Seen.Add(Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void The_filter_sees_the_polled_input_before_any_component_and_can_take_it()
    {
        Reader.Seen.Clear();
        using var host = new GameHost(new HostOptions { Draw = false, Input = new PressEveryFrame() });
        new GameObject("r").AddComponent<Reader>();
        var filtered = new List<bool>();
        host.Frame(GameHost.FrameLength);
        host.InputFilter = f =>
        {
            filtered.Add(f.KeysPressed[(int)Key.Space]);
            Array.Clear(f.KeysPressed);
        };
        host.Frame(GameHost.FrameLength);
        host.InputFilter = null;
        host.Frame(GameHost.FrameLength);
        Assert.Equal([true], filtered);
        // The middle frame alone ran with the filter, so its reading is the false one.
        Assert.Equal([true, false, true], Reader.Seen);
    }
}
