using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The chips on the run's jump, boost and pause buttons: the player's binding of each action on
/// the device used last ("Space" / "A"), drawn as the pad in use marks it: an Xbox pad's letters
/// in their colours, a Steam Deck's light on dark, a Nintendo pad's (swapped) letters, and a
/// PlayStation pad's cross, circle, square and triangle as shapes. The chips are rewritten only
/// when the device, the pad's family or the bindings change, so a steady frame allocates nothing.
/// </summary>
public sealed class ControlGlyphs : Component
{
    public Text? jump;
    public Text? boost;
    public Text? pause;

    /// <summary>The shape shown in place of each chip's text for a PlayStation face button (inactive otherwise).</summary>
    public Image? jumpShape;
    public Image? boostShape;
    public Image? pauseShape;

    // the face letters of an Xbox pad in its colours, deep enough to read on the paper chip
    private static readonly Color[] XboxLetters = [Color.Hex("#2f8a37"), Color.Hex("#c93a45"), Color.Hex("#2a68c0"), Color.Hex("#a87a00")];

    private bool _shown;
    private bool _pad;
    private PadFamily _family;
    private int _version;

    /// <summary>How many times the chips were written (a test reads it).</summary>
    public int writes { get; private set; }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Writes the chips when the device used last, the pad's family or the bindings changed since the last write.</summary>
    public void Refresh()
    {
        var pad = Input.lastDevice == InputDevice.Gamepad;
        var family = Input.gamepadFamily;
        // a label read loads the bindings when the store changed, which moves the version: read first
        var j = ControlBindings.Label(ControlAction.Jump, Input.lastDevice);
        if (_shown && pad == _pad && family == _family && ControlBindings.Version == _version) return;
        Write(jump, jumpShape, j, pad ? ControlBindings.FirstPadButton(ControlAction.Jump) : null, family);
        Write(boost, boostShape, ControlBindings.Label(ControlAction.Boost, Input.lastDevice),
            pad ? ControlBindings.FirstPadButton(ControlAction.Boost) : null, family);
        Write(pause, pauseShape, ControlBindings.Label(ControlAction.Pause, Input.lastDevice),
            pad ? ControlBindings.FirstPadButton(ControlAction.Pause) : null, family);
        _shown = true;
        _pad = pad;
        _family = family;
        _version = ControlBindings.Version;
        writes++;
    }

    // the chip (the text's parent) grows with the name: a pill around "A", a wider one around "Left Shift"
    private static void Write(Text? t, Image? shape, string label, GamepadButton? button, PadFamily family)
    {
        if (t is null) return;
        var face = button is { } b && PadNames.IsFace(b);
        var drawn = face && family == PadFamily.PlayStation;
        t.text = drawn ? "" : label;
        t.color = face && family == PadFamily.Xbox ? XboxLetters[(int)button!.Value]
            : face && family == PadFamily.SteamDeck ? Theme.White
            : Theme.Ink;
        if (shape is not null)
        {
            shape.gameObject.SetActive(drawn);
            if (drawn) shape.sprite = GameArt.Ui(PadShapes.Sprite(button!.Value));
        }
        if (t.transform.parent?.GetComponent<RectTransform>() is not { } chip) return;
        if (chip.GetComponent<Image>() is { } back) back.color = face && family == PadFamily.SteamDeck ? Theme.Ink : Theme.Paper;
        var width = drawn ? chip.sizeDelta.Y * 1.6f : MathF.Max(chip.sizeDelta.Y * 1.6f, 44f + label.Length * t.fontSize * 0.58f);
        chip.sizeDelta = new System.Numerics.Vector2(width, chip.sizeDelta.Y);
    }
}
