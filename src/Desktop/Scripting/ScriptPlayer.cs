using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Plays an input script on top of another input source. Each event runs in the first frame
/// at or after its time. Names that no active object carries are logged and counted.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptEvent> events, IInputSource? inner) : IInputSource, IPollAhead
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    private bool _padUsed;
    private PadFamily? _family;
    private float _stickX, _stickY;
    private readonly List<GameObject> _releaseNextFrame = [];
    private int _next;
    private bool _started;
    private double _startTime;
    private GameHost? _host;

    /// <summary>Scene dumps taken by the script's dump lines, label and dump in script order.</summary>
    public List<(string Label, string Dump)> Snapshots { get; } = [];

    private string? _shotLabel;

    /// <summary>The label of a dump line run since the last call, once (a window saves a screenshot for it), or null.</summary>
    public string? TakeShotLabel()
    {
        var label = _shotLabel;
        _shotLabel = null;
        return label;
    }

    /// <summary>Script lines whose object or scene was not there.</summary>
    public int MissingNames { get; private set; }

    public bool Finished => _next >= events.Count && _releaseNextFrame.Count == 0;

    public void Attach(GameHost host) => _host = host;

    /// <summary>Between game frames: the device underneath only; the script's events wait for the next frame.</summary>
    public void PollAhead(InputFrame frame)
    {
        if (inner is IPollAhead ahead) ahead.PollAhead(frame);
        else inner?.Poll(frame);
        HoldScriptKeys(frame);
    }

    private void HoldScriptKeys(InputFrame frame)
    {
        for (var k = 0; k < _held.Length; k++)
            if (_held[k] && !frame.KeysHeld[k]) frame.KeysHeld[k] = true;
        if (_padUsed) KeepPad(frame);
    }

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        HoldScriptKeys(frame);

        if (_host is null) return;
        if (!_started)
        {
            _started = true;
            _startTime = Time.unscaledTime - Time.unscaledDeltaTime;
        }
        var now = Time.unscaledTime - Time.unscaledDeltaTime - _startTime + 1e-6;

        foreach (var go in _releaseNextFrame)
            if (go.IsAlive()) _host.Pointer.ReleaseOn(go);
        _releaseNextFrame.Clear();

        while (_next < events.Count && events[_next].Time <= now)
            Run(events[_next++], frame);
    }

    private void Run(ScriptEvent e, InputFrame frame)
    {
        switch (e.Action)
        {
            case ScriptAction.KeyDown:
                _held[(int)e.Key] = true;
                frame.Press(e.Key);
                break;
            case ScriptAction.KeyUp:
                _held[(int)e.Key] = false;
                frame.Release(e.Key);
                break;
            case ScriptAction.PadDown:
                _padUsed = true;
                frame.GamepadConnected = true;
                _padHeld[(int)e.Pad] = true;
                if (!frame.PadHeld[(int)e.Pad]) frame.PadPressed[(int)e.Pad] = true;
                frame.PadHeld[(int)e.Pad] = true;
                break;
            case ScriptAction.PadUp:
                _padUsed = true;
                frame.GamepadConnected = true;
                _padHeld[(int)e.Pad] = false;
                if (frame.PadHeld[(int)e.Pad]) frame.PadReleased[(int)e.Pad] = true;
                frame.PadHeld[(int)e.Pad] = false;
                break;
            case ScriptAction.Stick:
                _padUsed = true;
                frame.GamepadConnected = true;
                _stickX = e.StickX;
                _stickY = e.StickY;
                frame.GamepadLeftX = e.StickX;
                frame.GamepadLeftY = e.StickY;
                break;
            case ScriptAction.PadPlug:
                _padUsed = true;
                _family = Enum.Parse<PadFamily>(e.Name);
                frame.GamepadConnected = true;
                frame.GamepadFamily = _family.Value;
                break;
            case ScriptAction.PadUnplug:
                // what the scripted pad held is let go, and it reads as unplugged until it is used again
                _padUsed = false;
                _family = null;
                for (var b = 0; b < _padHeld.Length; b++)
                {
                    if (frame.PadHeld[b]) frame.PadReleased[b] = true;
                    frame.PadHeld[b] = false;
                    _padHeld[b] = false;
                }
                frame.GamepadConnected = false;
                frame.GamepadLeftX = _stickX = 0f;
                frame.GamepadLeftY = _stickY = 0f;
                break;
            case ScriptAction.Press:
                if (Reachable(e) is { } p) _host!.Pointer.Press(p);
                break;
            case ScriptAction.Release:
                if (Target(e) is { } r) _host!.Pointer.ReleaseOn(r);
                break;
            case ScriptAction.Click:
                if (Reachable(e) is { } c)
                {
                    _host!.Pointer.Press(c);
                    _releaseNextFrame.Add(c);
                }
                break;
            case ScriptAction.Scene:
                if (_host!.IndexOf(e.Name) < 0)
                {
                    MissingNames++;
                    Debug.LogError($"script line {e.Line}: no scene named '{TerminalText.Escape(e.Name)}'");
                }
                else
                {
                    SceneManager.LoadScene(e.Name);
                }
                break;
            case ScriptAction.Type:
                foreach (var ch in e.Name) frame.Type(ch);
                break;
            case ScriptAction.Quit:
                Application.Quit();
                break;
            case ScriptAction.Dump:
                Snapshots.Add((e.Name, _host!.DumpScenes()));
                _shotLabel = e.Name;
                break;
        }
    }

    /// <summary>
    /// A scripted pad counts as plugged in, and what the script holds stays held (and the stick
    /// where it put it) whatever the real device under it reads.
    /// </summary>
    private void KeepPad(InputFrame frame)
    {
        frame.GamepadConnected = true;
        if (_family is { } family) frame.GamepadFamily = family;
        for (var b = 0; b < _padHeld.Length; b++)
        {
            if (!_padHeld[b] || frame.PadHeld[b]) continue;
            frame.PadHeld[b] = true;
            frame.PadReleased[b] = false;
        }
        if (_stickX != 0f || _stickY != 0f)
        {
            frame.GamepadLeftX = _stickX;
            frame.GamepadLeftY = _stickY;
        }
    }

    /// <summary>
    /// The event's object when a real press at its centre would reach it; an object covered by
    /// another (a dim layer, a pop-up) counts as missing, as a player could not press it either.
    /// </summary>
    private GameObject? Reachable(ScriptEvent e)
    {
        if (Target(e) is not { } go) return null;
        if (_host!.Pointer.CoveredBy(go) is not { } cover) return go;
        MissingNames++;
        Debug.LogError($"script line {e.Line}: '{TerminalText.Escape(e.Name)}' is covered by '{cover.name}'");
        return null;
    }

    /// <summary>The topmost (last created) active object with the event's name.</summary>
    private GameObject? Target(ScriptEvent e)
    {
        var all = _host!.FindAllByName(e.Name);
        if (all.Count > 0) return all[^1];
        MissingNames++;
        Debug.LogError($"script line {e.Line}: no active object named '{TerminalText.Escape(e.Name)}'");
        return null;
    }
}
