using MeadowDash.Engine;

namespace MeadowDash.Game.Tests;

/// <summary>Keys pressed and released by a test, delivered at the start of the next frame as a device would.</summary>
public sealed class TestInput : IInputSource
{
    private readonly List<(Key Key, bool Down)> _pending = [];

    public void Press(Key k) => _pending.Add((k, true));

    public void Release(Key k) => _pending.Add((k, false));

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
    }
}
