namespace MeadowDash.Engine;

/// <summary>
/// Lets keys and gamepad buttons work an on-screen control: pressing a bound key delivers the
/// same OnPointerDown as a press on the object, releasing the last held one delivers
/// OnPointerUp and OnPointerClick as a release over it. Works only while the object is active,
/// its button (if any) is interactable and nothing covers it (a pop-up's dim layer); a binding
/// hidden while held just lets go.
/// </summary>
public sealed class KeyBinding : Component
{
    private readonly List<Key> _keys = new(2);
    private readonly List<GamepadButton> _pad = new(1);
    private readonly PointerEventData _event = new();
    private readonly List<IPointerDownHandler> _downs = new(2);
    private readonly List<IPointerUpHandler> _ups = new(2);
    private readonly List<IPointerClickHandler> _clicks = new(2);
    private GameObject? _target;
    private bool _down;

    public IReadOnlyList<Key> keys => _keys;

    public IReadOnlyList<GamepadButton> gamepadButtons => _pad;

    /// <summary>True between the delivered down and up.</summary>
    public bool isHeld => _down;

    public KeyBinding Bind(Key key)
    {
        if (key is <= Key.None or >= Key.Count) throw new ArgumentOutOfRangeException(nameof(key), key, "not a bindable key");
        if (!_keys.Contains(key)) _keys.Add(key);
        return this;
    }

    public KeyBinding Bind(GamepadButton button)
    {
        if (button is < 0 or >= GamepadButton.Count)
            throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
        if (!_pad.Contains(button)) _pad.Add(button);
        return this;
    }

    public void Unbind(Key key) => _keys.Remove(key);

    public void Unbind(GamepadButton button) => _pad.Remove(button);

    protected internal override void OnEnable() => UiSystem.For(GameHost.Require()).AddBinding(this);

    protected internal override void OnDisable()
    {
        _down = false;
        _target = null;
        GameHost.Current?.GetSystem<UiSystem>()?.RemoveBinding(this);
    }

    internal void Poll(InputFrame f)
    {
        var pressed = false;
        var held = false;
        var again = false;
        for (var i = 0; i < _keys.Count; i++)
        {
            var k = (int)_keys[i];
            pressed |= f.KeysPressed[k];
            held |= f.KeysHeld[k];
            again |= f.KeysPressed[k] && f.KeysReleased[k] && f.KeysHeld[k];
        }
        for (var i = 0; i < _pad.Count; i++)
        {
            var b = (int)_pad[i];
            pressed |= f.PadPressed[b];
            held |= f.PadHeld[b];
            again |= f.PadPressed[b] && f.PadReleased[b] && f.PadHeld[b];
        }
        // a key let go and pressed again within the frame: the first press ends, a new one starts
        if (_down && again) Up();
        // a tap shorter than a frame shows as pressed and not held: down, then up at once
        if (!_down && pressed) Down();
        if (_down && !held) Up();
    }

    private void Down()
    {
        var target = HandlerOwner(gameObject) ?? gameObject;
        // as a tap could not reach a control under a pop-up, neither does its key
        if (!CanUse(target) || GameHost.Current?.Pointer.CoveredBy(target) is not null) return;
        _down = true;
        _target = target;
        Fill(target);
        _downs.Clear();
        target.GetComponents(_downs);
        for (var i = 0; i < _downs.Count; i++)
        {
            var h = _downs[i];
            if (h is not Component { isActiveAndEnabled: true } c) continue;
            try
            {
                h.OnPointerDown(_event);
            }
            catch (Exception e)
            {
                GameHost.Require().ReportException(e, c);
            }
        }
    }

    private void Up()
    {
        _down = false;
        var target = _target;
        _target = null;
        if (!target.IsAlive() || !target.activeInHierarchy) return;
        Fill(target);
        _ups.Clear();
        target.GetComponents(_ups);
        for (var i = 0; i < _ups.Count; i++)
        {
            var h = _ups[i];
            if (h is not Component { isActiveAndEnabled: true } c) continue;
            try
            {
                h.OnPointerUp(_event);
            }
            catch (Exception e)
            {
                GameHost.Require().ReportException(e, c);
            }
        }
        if (!target.activeInHierarchy || !CanUse(target)) return;
        _clicks.Clear();
        target.GetComponents(_clicks);
        for (var i = 0; i < _clicks.Count; i++)
        {
            var h = _clicks[i];
            if (h is not Component { isActiveAndEnabled: true } c) continue;
            try
            {
                h.OnPointerClick(_event);
            }
            catch (Exception e)
            {
                GameHost.Require().ReportException(e, c);
            }
        }
    }

    private static bool CanUse(GameObject target) =>
        target.activeInHierarchy && UiLayout.IsInteractable(target) && UiLayout.GroupsAllowInteraction(target.transform);

    internal bool Has(Key key) => _keys.Contains(key);

    internal bool Has(GamepadButton button) => _pad.Contains(button);

    /// <summary>A press of a bound key would work the control now: it is usable and nothing covers it.</summary>
    internal bool Usable()
    {
        var target = HandlerOwner(gameObject) ?? gameObject;
        return CanUse(target) && GameHost.Current?.Pointer.CoveredBy(target) is null;
    }

    /// <summary>A key press lands on the middle of the object, as a tap would.</summary>
    private void Fill(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        _event.position = rt is null ? default : rt.visibleRect.center;
        _event.button = PointerButton.Left;
        _event.pointerPress = target;
    }

    /// <summary>The object itself or its nearest ancestor with a pointer handler, as the pointer routes presses.</summary>
    private static GameObject? HandlerOwner(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler && c.isActiveAndEnabled)
                    return t.gameObject;
        return null;
    }
}
