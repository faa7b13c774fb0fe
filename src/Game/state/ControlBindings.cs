using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The player's bindings of jump, boost and pause: two keys and two gamepad buttons each, kept
/// in the preference store as "Bind" + action + slot ("BindJumpKey1", "BindBoostPad2", …) holding
/// the key's name ("Space", "LeftShift", "W"), the pad button's ("A", "X", "Start", "Up") or ""
/// for an empty slot; a missing or unreadable value means the default. The one place the game
/// reads them. Escape always pauses and goes back, whatever is bound.
/// </summary>
public static class ControlBindings
{
    public const int ActionCount = 3;
    public const int SlotCount = 4;
    private const int Count = ActionCount * SlotCount;

    // a slot's code: a key slot holds the Key, a pad slot the GamepadButton + 1; 0 is empty
    private static readonly int[] Defaults =
    [
        (int)Key.Space, (int)Key.Up, (int)GamepadButton.South + 1, (int)GamepadButton.DpadUp + 1,
        (int)Key.LeftShift, (int)Key.Right, (int)GamepadButton.West + 1, (int)GamepadButton.DpadRight + 1,
        (int)Key.Escape, (int)Key.P, (int)GamepadButton.Start + 1, (int)GamepadButton.Select + 1,
    ];

    private static readonly string[] PrefKeys = BuildPrefKeys();
    private static readonly string[] PadStoreNames = ["A", "B", "X", "Y", "LB", "RB", "Start", "Select", "Up", "Down", "Left", "Right"];
    private static readonly string[] KeyLabels = BuildKeyLabels();

    private static int[] Codes = new int[Count];
    private static IPreferenceStore? _loadedFrom;

    /// <summary>Goes up whenever a binding changes or the bindings are read again; holders of copies compare it.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// True while the controls page waits for a key (and until the key that ended the wait is let
    /// go): the back key and the other keys belong to it then.
    /// </summary>
    public static bool Capturing
    {
        get => _capturing;
        set
        {
            _capturing = value;
            // the menus' focus leaves the keys alone meanwhile (Enter or an arrow may be the answer)
            if (GameHost.Current is { } host) FocusSystem.For(host).ClaimKeys(CaptureClaim, value);
        }
    }

    private static bool _capturing;
    private static readonly object CaptureClaim = new();

    /// <summary>A launch starts with nothing read: the bindings are read from its store on first use.</summary>
    public static void ResetForLaunch()
    {
        Codes = new int[Count];
        _loadedFrom = null;
        Version = 0;
        _capturing = false;
    }

    /// <summary>The store key of a slot, e.g. "BindJumpKey1".</summary>
    public static string PrefKey(ControlAction action, ControlSlot slot) => PrefKeys[Index(action, slot)];

    public static bool IsPadSlot(ControlSlot slot) => slot is ControlSlot.Pad1 or ControlSlot.Pad2;

    /// <summary>Reads every binding from the store again (a run does when it opens).</summary>
    public static void Reload()
    {
        var store = PlayerPrefs.Store;
        for (var i = 0; i < Count; i++)
        {
            var slot = (ControlSlot)(i % SlotCount);
            Codes[i] = store.HasKey(PrefKeys[i]) && Parse(store.GetString(PrefKeys[i], ""), IsPadSlot(slot)) is { } code
                ? code
                : Defaults[i];
        }
        _loadedFrom = store;
        Version++;
    }

    /// <summary>The key in a key slot (Key.None when empty).</summary>
    public static Key KeyAt(ControlAction action, ControlSlot slot)
    {
        if (IsPadSlot(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "not a key slot");
        Ensure();
        return (Key)Codes[Index(action, slot)];
    }

    /// <summary>The button in a pad slot, or null when empty.</summary>
    public static GamepadButton? PadAt(ControlAction action, ControlSlot slot)
    {
        if (!IsPadSlot(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "not a gamepad slot");
        Ensure();
        var c = Codes[Index(action, slot)];
        return c == 0 ? null : (GamepadButton)(c - 1);
    }

    /// <summary>True in the frame one of the action's keys or buttons went down.</summary>
    public static bool Pressed(ControlAction action)
    {
        Ensure();
        var b = (int)action * SlotCount;
        for (var s = 0; s < SlotCount; s++)
        {
            var c = Codes[b + s];
            if (c == 0) continue;
            if (s < 2 ? Input.GetKeyDown((Key)c) : Input.GetGamepadButtonDown((GamepadButton)(c - 1))) return true;
        }
        return false;
    }

    /// <summary>Answers this frame's press of the action's keys and buttons (<see cref="Input.Consume(Key)"/>).</summary>
    public static void Consume(ControlAction action)
    {
        Ensure();
        var b = (int)action * SlotCount;
        for (var s = 0; s < SlotCount; s++)
        {
            var c = Codes[b + s];
            if (c == 0) continue;
            if (s < 2) Input.Consume((Key)c);
            else Input.Consume((GamepadButton)(c - 1));
        }
    }

    /// <summary>Puts the action's current keys and buttons on <paramref name="binding"/>, and only those.</summary>
    public static void ApplyTo(KeyBinding binding, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(binding);
        Ensure();
        while (binding.keys.Count > 0) binding.Unbind(binding.keys[0]);
        while (binding.gamepadButtons.Count > 0) binding.Unbind(binding.gamepadButtons[0]);
        var b = (int)action * SlotCount;
        for (var s = 0; s < SlotCount; s++)
        {
            var c = Codes[b + s];
            if (c == 0) continue;
            if (s < 2) binding.Bind((Key)c);
            else binding.Bind((GamepadButton)(c - 1));
        }
    }

    /// <summary>
    /// The name of the action's binding on <paramref name="device"/> for prompts and glyphs: the
    /// first pad button for a gamepad, else the first key ("Space", "A"); "none" when nothing is bound.
    /// </summary>
    public static string Label(ControlAction action, InputDevice device)
    {
        var (first, second) = device == InputDevice.Gamepad ? (ControlSlot.Pad1, ControlSlot.Pad2) : (ControlSlot.Key1, ControlSlot.Key2);
        var label = Label(action, first);
        return label.Length > 0 ? label : Label(action, second) is { Length: > 0 } l ? l : "none";
    }

    /// <summary>The first pad button bound to the action (slot 1, else slot 2), or null when none is.</summary>
    public static GamepadButton? FirstPadButton(ControlAction action) => PadAt(action, ControlSlot.Pad1) ?? PadAt(action, ControlSlot.Pad2);

    /// <summary>The name of what one slot holds ("" when empty).</summary>
    public static string Label(ControlAction action, ControlSlot slot)
    {
        Ensure();
        return CodeLabel(Codes[Index(action, slot)], IsPadSlot(slot));
    }

    public static string KeyLabel(Key key) => key is > Key.None and < Key.Count ? KeyLabels[(int)key] : "";

    /// <summary>The button's name on the pad in use ("A", or "Cross" on a PlayStation pad).</summary>
    public static string PadLabel(GamepadButton button) => PadNames.Label(button);

    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.Jump => "Jump",
        ControlAction.Boost => "Boost",
        _ => "Pause",
    };

    public static BindResult Bind(ControlAction action, ControlSlot slot, Key key)
    {
        if (IsPadSlot(slot)) return new BindResult(false, "That slot takes a gamepad button.");
        if (key is <= Key.None or >= Key.Count) return new BindResult(false, "That key cannot be bound.");
        if (key == Key.Escape && action != ControlAction.Pause) return new BindResult(false, "Escape is kept for pausing and going back.");
        return Bind(action, slot, (int)key);
    }

    public static BindResult Bind(ControlAction action, ControlSlot slot, GamepadButton button)
    {
        if (!IsPadSlot(slot)) return new BindResult(false, "That slot takes a key.");
        if (button is < 0 or >= GamepadButton.Count) return new BindResult(false, "That button cannot be bound.");
        return Bind(action, slot, (int)button + 1);
    }

    /// <summary>
    /// Puts <paramref name="code"/> in the slot. Held by another slot of the same device, the two
    /// slots swap; the swap is refused when it would leave another action with nothing on that device.
    /// </summary>
    private static BindResult Bind(ControlAction action, ControlSlot slot, int code)
    {
        Ensure();
        var pad = IsPadSlot(slot);
        var target = Index(action, slot);
        var old = Codes[target];
        var label = CodeLabel(code, pad);
        var name = ActionName(action);
        if (old == code) return new BindResult(true, $"{name} already uses {label}.");
        var holder = -1;
        for (var i = 0; i < Count; i++)
            if (i != target && Codes[i] == code && IsPadSlot((ControlSlot)(i % SlotCount)) == pad) holder = i;
        string message;
        if (holder < 0)
        {
            message = $"{name} now uses {label}.";
        }
        else
        {
            var other = (ControlAction)(holder / SlotCount);
            var otherName = ActionName(other);
            var sibling = holder % SlotCount is 0 or 2 ? holder + 1 : holder - 1;
            if (other != action && old == 0 && Codes[sibling] == 0)
            {
                var what = pad ? "button" : "key";
                return new BindResult(false, $"{label} is {otherName}'s only {what}: give {otherName} another one first.");
            }
            if (other != action)
                message = old == 0
                    ? $"{label} moved from {otherName} to {name}."
                    : $"{label} was {otherName}'s: {otherName} now uses {CodeLabel(old, pad)}.";
            else if (old == 0)
                message = $"{name} now uses {label}.";
            else if (target < holder)
                message = $"{name} now uses {label} first and {CodeLabel(old, pad)} second.";
            else
                message = $"{name} now uses {CodeLabel(old, pad)} first and {label} second.";
            Codes[holder] = old;
        }
        Codes[target] = code;
        using (PlayerPrefs.Batch())
        {
            Store(target);
            if (holder >= 0) Store(holder);
        }
        Version++;
        return new BindResult(true, message);
    }

    /// <summary>Every binding back to its default (the stored ones are removed).</summary>
    public static void ResetToDefaults()
    {
        using (PlayerPrefs.Batch())
        {
            for (var i = 0; i < Count; i++) PlayerPrefs.DeleteKey(PrefKeys[i]);
        }
        Array.Copy(Defaults, Codes, Count);
        _loadedFrom = PlayerPrefs.Store;
        Version++;
    }

    private static void Store(int i)
    {
        var pad = IsPadSlot((ControlSlot)(i % SlotCount));
        var c = Codes[i];
        PlayerPrefs.SetString(PrefKeys[i], c == 0 ? "" : pad ? PadStoreNames[c - 1] : ((Key)c).ToString());
    }

    /// <summary>A stored name as a slot code; "" is an empty slot; null when it names nothing.</summary>
    private static int? Parse(string stored, bool pad)
    {
        if (stored.Length == 0) return 0;
        if (pad)
        {
            var i = Array.IndexOf(PadStoreNames, stored);
            return i >= 0 ? i + 1 : null;
        }
        return Enum.TryParse<Key>(stored, false, out var k) && k is > Key.None and < Key.Count && Enum.IsDefined(k) &&
            !char.IsDigit(stored[0])
            ? (int)k
            : null;
    }

    private static string CodeLabel(int code, bool pad) =>
        code == 0 ? "" : pad ? PadNames.Label((GamepadButton)(code - 1)) : KeyLabels[code];

    private static void Ensure()
    {
        if (!ReferenceEquals(_loadedFrom, PlayerPrefs.Store)) Reload();
    }

    private static int Index(ControlAction action, ControlSlot slot)
    {
        if (action is < 0 or > ControlAction.Pause) throw new ArgumentOutOfRangeException(nameof(action), action, "not an action");
        if (slot is < 0 or > ControlSlot.Pad2) throw new ArgumentOutOfRangeException(nameof(slot), slot, "not a slot");
        return (int)action * SlotCount + (int)slot;
    }

    private static string[] BuildPrefKeys()
    {
        var keys = new string[Count];
        for (var i = 0; i < Count; i++)
            keys[i] = "Bind" + ActionName((ControlAction)(i / SlotCount)) + (ControlSlot)(i % SlotCount);
        return keys;
    }

    private static string[] BuildKeyLabels()
    {
        var labels = new string[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var name = k.ToString();
            labels[(int)k] = k switch
            {
                Key.LeftShift => "Left Shift",
                Key.RightShift => "Right Shift",
                Key.LeftControl => "Left Ctrl",
                Key.RightControl => "Right Ctrl",
                Key.LeftAlt => "Left Alt",
                Key.RightAlt => "Right Alt",
                Key.Escape => "Esc",
                _ when name.StartsWith("Digit", StringComparison.Ordinal) => name[5..],
                _ => name,
            };
        }
        labels[0] = "";
        return labels;
    }
}
