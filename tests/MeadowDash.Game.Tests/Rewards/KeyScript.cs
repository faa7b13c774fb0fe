using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

/// <summary>Input for tests: a key tapped now goes down in the next frame and up in the one after.</summary>
public sealed class KeyScript : IInputSource
{
    private readonly List<Key> _down = [];
    private readonly List<Key> _up = [];

    public void Tap(Key key) => _down.Add(key);

    public void Poll(InputFrame frame)
    {
        foreach (var k in _up) frame.Release(k);
        _up.Clear();
        foreach (var k in _down)
        {
            frame.Press(k);
            _up.Add(k);
        }
        _down.Clear();
    }
}
