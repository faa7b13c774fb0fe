using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The controls page: jump, boost and pause with two keys and two pad buttons each. Selecting
/// a slot waits for the next key (a key slot) or pad button (a pad slot); Escape, or the other
/// device, cancels. A key another action holds swaps over, as the message line says.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string Hint = "Select a slot, then press a key or a pad button. Escape cancels.";

    /// <summary>The slot buttons' labels, by action then slot (jump key 1, jump key 2, jump pad 1, …).</summary>
    public Text?[] slotTexts = new Text?[ControlBindings.ActionCount * ControlBindings.SlotCount];

    /// <summary>The slot buttons' faces, in the same order.</summary>
    public Image?[] slotImages = new Image?[ControlBindings.ActionCount * ControlBindings.SlotCount];

    /// <summary>The shapes drawn beside a pad slot's name for a PlayStation pad's face buttons (null for key slots).</summary>
    public Image?[] slotShapes = new Image?[ControlBindings.ActionCount * ControlBindings.SlotCount];

    public Text? message;

    private int _listening = -1;
    private int _listenFrom;
    private float _listenSince;

    /// <summary>A wait with no answer ends by itself after this many seconds (a pad alone has no cancel button).</summary>
    public const float WaitSeconds = 6f;
    private int _endedFrame = -1;

    // the key or button that ended a wait, swallowed until it is let go
    private Key _heldKey;
    private int _heldPad = -1;

    // the pad the slots' names were written for
    private PadFamily _family;

    /// <summary>The slot waiting for a key ("JumpKey1"), or "" when none is.</summary>
    public string listeningSlot => _listening < 0 ? "" : SlotName(_listening);

    protected override void OnEnable()
    {
        StopListening();
        if (message is not null) message.text = Hint;
        ShowSlots();
    }

    protected override void OnDisable()
    {
        _listening = -1;
        _heldKey = Key.None;
        _heldPad = -1;
        ControlBindings.Capturing = false;
    }

    /// <summary>Bound to a slot button; <paramref name="slot"/> is the action and slot, e.g. "JumpKey1" or "PausePad2".</summary>
    public void Rebind(string slot)
    {
        // a key that presses the focused slot while one waits (or just ended a wait) is the answer, not a new choice
        if (_endedFrame == Time.frameCount || (_listening >= 0 && AnyPressed())) return;
        SoundController.PlayClick();
        var i = IndexOf(slot);
        if (i < 0)
        {
            Debug.LogWarning($"Controls: no slot '{slot}'");
            return;
        }
        if (_listening == i)
        {
            Cancel();
            return;
        }
        _listening = i;
        _listenFrom = Time.frameCount;
        _listenSince = Time.unscaledTime;
        ControlBindings.Capturing = true;
        if (message is not null) message.text = Hint;
        ShowSlots();
    }

    public void ResetToDefaults()
    {
        SoundController.PlayClick();
        StopListening();
        ControlBindings.ResetToDefaults();
        if (message is not null) message.text = "Every control is back to its default.";
        ShowSlots();
    }

    protected override void Update()
    {
        if (Input.gamepadFamily != _family) ShowSlots(); // another kind of pad took over: its buttons' names
        if (_listening < 0)
        {
            if (ControlBindings.Capturing && !StillHeld()) ControlBindings.Capturing = false;
            return;
        }
        if (Time.frameCount <= _listenFrom) return; // the press that chose the slot is not the answer
        if (Time.unscaledTime - _listenSince >= WaitSeconds)
        {
            Cancel();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            Input.Consume(Key.Escape); // the answer: settings do not go back on it as well
            _heldKey = Key.Escape;
            Cancel();
            return;
        }
        var action = (ControlAction)(_listening / ControlBindings.SlotCount);
        var slot = (ControlSlot)(_listening % ControlBindings.SlotCount);
        var pad = ControlBindings.IsPadSlot(slot);
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            Input.Consume(k);
            _heldKey = k;
            if (pad) Cancel();
            else Finish(ControlBindings.Bind(action, slot, k));
            return;
        }
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
        {
            if (!Input.GetGamepadButtonDown(b)) continue;
            Input.Consume(b);
            _heldPad = (int)b;
            if (pad) Finish(ControlBindings.Bind(action, slot, b));
            else Cancel();
            return;
        }
    }

    private void Finish(BindResult result)
    {
        _listening = -1;
        _endedFrame = Time.frameCount;
        if (message is not null) message.text = result.Message;
        ShowSlots();
    }

    private void Cancel()
    {
        _listening = -1;
        _endedFrame = Time.frameCount;
        if (message is not null) message.text = "Cancelled: nothing changed.";
        ShowSlots();
    }

    private void StopListening()
    {
        _listening = -1;
        ControlBindings.Capturing = StillHeld();
    }

    /// <summary>True while the key or button that ended the wait is down or let go this frame (nothing else takes it meanwhile).</summary>
    private bool StillHeld()
    {
        if (_heldKey != Key.None && (Input.GetKey(_heldKey) || Input.GetKeyUp(_heldKey))) return true;
        if (_heldPad >= 0 && (Input.GetGamepadButton((GamepadButton)_heldPad) || Input.GetGamepadButtonUp((GamepadButton)_heldPad)))
            return true;
        _heldKey = Key.None;
        _heldPad = -1;
        return false;
    }

    private static bool AnyPressed()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (Input.GetKeyDown(k)) return true;
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            if (Input.GetGamepadButtonDown(b)) return true;
        return false;
    }

    private void ShowSlots()
    {
        _family = Input.gamepadFamily;
        for (var i = 0; i < slotTexts.Length; i++)
        {
            var action = (ControlAction)(i / ControlBindings.SlotCount);
            var slot = (ControlSlot)(i % ControlBindings.SlotCount);
            var waiting = i == _listening;
            if (slotTexts[i] is { } t)
            {
                var label = ControlBindings.Label(action, slot);
                t.text = waiting ? (ControlBindings.IsPadSlot(slot) ? "Press a button..." : "Press a key...")
                    : label.Length > 0 ? label : "(none)";
            }
            if (slotImages[i] is { } img) img.color = waiting ? Theme.Gold : Theme.PaperShade;
            if (slotShapes[i] is { } shape)
            {
                var button = waiting ? null : ControlBindings.PadAt(action, slot);
                var drawn = button is { } b && PadNames.IsFace(b) && _family == PadFamily.PlayStation;
                shape.gameObject.SetActive(drawn);
                if (drawn) shape.sprite = GameArt.Ui(PadShapes.Sprite(button!.Value));
            }
        }
    }

    public static string SlotName(int i) =>
        ControlBindings.ActionName((ControlAction)(i / ControlBindings.SlotCount)) + (ControlSlot)(i % ControlBindings.SlotCount);

    private static int IndexOf(string slot)
    {
        for (var i = 0; i < ControlBindings.ActionCount * ControlBindings.SlotCount; i++)
            if (SlotName(i) == slot) return i;
        return -1;
    }
}
