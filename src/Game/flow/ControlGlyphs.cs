using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The chips on the run's jump, boost and pause buttons: the player's binding of each action on
/// the device used last ("Space" / "A"). The texts are rewritten only when that device or the
/// bindings change, so a steady frame allocates nothing.
/// </summary>
public sealed class ControlGlyphs : Component
{
    public Text? jump;
    public Text? boost;
    public Text? pause;

    private bool _shown;
    private bool _pad;
    private int _version;

    /// <summary>How many times the chips were written (a test reads it).</summary>
    public int writes { get; private set; }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Writes the chips when the device used last or the bindings changed since the last write.</summary>
    public void Refresh()
    {
        var pad = Input.lastDevice == InputDevice.Gamepad;
        // a label read loads the bindings when the store changed, which moves the version: read first
        var j = ControlBindings.Label(ControlAction.Jump, Input.lastDevice);
        if (_shown && pad == _pad && ControlBindings.Version == _version) return;
        Write(jump, j);
        Write(boost, ControlBindings.Label(ControlAction.Boost, Input.lastDevice));
        Write(pause, ControlBindings.Label(ControlAction.Pause, Input.lastDevice));
        _shown = true;
        _pad = pad;
        _version = ControlBindings.Version;
        writes++;
    }

    // the chip (the text's parent) grows with the name: a pill around "A", a wider one around "Left Shift"
    private static void Write(Text? t, string label)
    {
        if (t is null) return;
        t.text = label;
        if (t.transform.parent?.GetComponent<RectTransform>() is not { } chip) return;
        var width = MathF.Max(chip.sizeDelta.Y * 1.6f, 44f + label.Length * t.fontSize * 0.58f);
        chip.sizeDelta = new System.Numerics.Vector2(width, chip.sizeDelta.Y);
    }
}
