using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Keyboard and pad focus over the UI, one per host. Focusable are the active, interactable
/// buttons and sliders a real press could reach (nothing covers them, so behind a pop-up's dim
/// layer only the pop-up's controls are); controls with their own key binding, or marked
/// <see cref="SkipFocus"/>, are left out. Arrows, the D-pad and the left stick move the focus
/// to the nearest control that way (repeating while held), Tab and Shift+Tab step through the
/// controls in drawing order; Enter, Space or pad A press the focused button as a click would,
/// the moment they go down (the mouse clicks on its release); Left and Right move a focused
/// slider; the mouse moving over a control focuses it. A key that a key binding works right now (a run's jump on Space)
/// is left to that binding; a pop-up with a <see cref="PressGuard"/> turns away the presses it
/// guards against. Focus starts on the control marked <see cref="DefaultFocus"/> (or
/// the first one); when a pop-up covers the focused control the focus moves into the pop-up, and
/// comes back when it closes. The ring is drawn once keys or the pad were used, not while the
/// mouse was used last.
/// </summary>
public sealed class FocusSystem : IEngineSystem
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.12f;
    private const float StickThreshold = 0.5f;
    private const int MaxRemembered = 8;

    /// <summary>How far the focus ring reaches beyond its control's rect at its widest, in canvas pixels.</summary>
    public const float RingOutset = 14f;

    // the white line's distance from the rect, and how much the pulse adds to it
    private const float RingGap = 5f;
    private const float RingPulse = 2f;

    /// <summary>
    /// How long the ring breathes after the focus lands (out, in and out again, ending wide): then
    /// it holds still, so a menu nobody touches draws the same picture frame after frame.
    /// </summary>
    public const float RingBreathSeconds = MathF.PI / 8f + MathF.PI / 2f;


    private readonly GameHost _host;
    private readonly UiSystem _ui;
    private readonly List<GameObject> _targets = new(64);
    private readonly List<GameObject> _remembered = new(MaxRemembered);
    private readonly bool[] _keyClaimed = new bool[4];
    private readonly bool[] _padClaimed = new bool[4];
    private GameObject? _focus;
    private GameObject? _lastHover;
    private int _repeatDir = -1;
    private double _nextRepeat;
    private int _stickDir = -1;
    private float _ringTime;
    private Vector2? _lostAt;

    internal FocusSystem(GameHost host, UiSystem ui)
    {
        _host = host;
        _ui = ui;
    }

    /// <summary>The host's focus system (made with its UI system).</summary>
    public static FocusSystem For(GameHost host)
    {
        UiSystem.For(host);
        return host.GetSystem<FocusSystem>()!;
    }

    /// <summary>The object that has the focus, or null.</summary>
    public GameObject? focused => _focus.IsAlive() ? _focus : null;

    /// <summary>True while the focus ring is drawn: something has the focus and keys or the pad were used last.</summary>
    public bool ringVisible => focused is not null && _host.InputFrame.DeviceUsed && _host.InputFrame.LastDevice != InputDevice.Mouse;

    /// <summary>
    /// While true, keys and the pad are left alone (a text field being typed into takes Space,
    /// Enter and the arrows); the focus still follows the mouse and stays valid. True while any
    /// owner holds a claim (<see cref="ClaimKeys"/>); setting it claims or frees the system's own.
    /// </summary>
    public bool keysSuspended
    {
        get => _keyClaims.Count > 0;
        set => ClaimKeys(this, value);
    }

    private readonly List<object> _keyClaims = new(4);

    /// <summary>
    /// <paramref name="owner"/> takes the keys from the focus (<paramref name="claim"/> true) or
    /// gives them back. Several owners may hold a claim at once: the keys come back when the last
    /// lets go. A component's claim ends when it is destroyed.
    /// </summary>
    public void ClaimKeys(object owner, bool claim)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var i = _keyClaims.IndexOf(owner);
        if (claim && i < 0) _keyClaims.Add(owner);
        else if (!claim && i >= 0) _keyClaims.RemoveAt(i);
    }

    /// <summary>Moves the focus to <paramref name="target"/> when it can take it; returns whether it did.</summary>
    public bool Focus(GameObject target)
    {
        if (!IsFocusable(target)) return false;
        SetFocus(target);
        return true;
    }

    /// <summary>True when <paramref name="go"/> can have the focus now.</summary>
    public bool IsFocusable(GameObject? go)
    {
        if (!go.IsAlive() || !go.activeInHierarchy) return false;
        if (!IsCandidate(go)) return false;
        if (UiSystem.CenterOf(go) is not { } c || !Canvas.FullRect.Contains(c)) return false;
        return _host.Pointer.CoveredBy(go) is null;
    }

    /// <summary>A working button or slider that focus does not skip (the cheap checks, before cover).</summary>
    private static bool IsCandidate(GameObject go)
    {
        var control = false;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case KeyBinding { enabled: true, destroyed: false }:
                case SkipFocus { enabled: true, destroyed: false }:
                    return false;
                case Button { destroyed: false } b:
                    if (!b.isActiveAndEnabled || !b.IsInteractable()) return false;
                    control = true;
                    break;
                case Slider { destroyed: false } s:
                    if (!s.isActiveAndEnabled || !s.IsInteractable()) return false;
                    control = true;
                    break;
            }
        }
        return control;
    }

    public void OnFrameStart()
    {
        var f = _host.InputFrame;
        if (_focus is not null && !IsFocusable(_focus)) LoseFocus();
        if (_focus is null) Recover();
        FollowPointer(f);
        for (var i = _keyClaims.Count - 1; i >= 0; i--)
            if (_keyClaims[i] is Component { destroyed: true }) _keyClaims.RemoveAt(i);
        if (keysSuspended)
        {
            _repeatDir = -1;
            return;
        }
        Navigate(f);
        Activate(f);
    }

    public void OnSceneUnloading()
    {
        _focus = null;
        _lastHover = null;
        _remembered.Clear();
        _targets.Clear();
        _repeatDir = -1;
    }

    // ---- keeping the focus ----

    private void SetFocus(GameObject go)
    {
        if (go == _focus) return;
        _focus = go;
        _lostAt = null;
        _ringTime = 0f;
    }

    /// <summary>
    /// The focused control went away (covered by a pop-up, hidden with its screen, locked): it
    /// is remembered, so the focus can come back to it when it is on screen again.
    /// </summary>
    private void LoseFocus()
    {
        var go = _focus;
        _focus = null;
        if (!go.IsAlive()) return;
        // hidden or locked on its own while its screen stays (a bought item's price button): the
        // focus goes to the nearest control; covered by a pop-up, it goes into the pop-up
        var covered = go.activeInHierarchy && IsCandidate(go) && _host.Pointer.CoveredBy(go) is not null;
        var parent = go.transform.parent;
        _lostAt = !covered && parent is not null && parent.gameObject.activeInHierarchy ? LastCentre(go) : null;
        _remembered.Remove(go);
        if (_remembered.Count == MaxRemembered) _remembered.RemoveAt(0);
        _remembered.Add(go);
    }

    /// <summary>
    /// The nearest control to where the focus was lost on a screen that stays, else the control
    /// focused most lately that can take the focus now, else the screen's main action.
    /// </summary>
    private void Recover()
    {
        if (_lostAt is { } at)
        {
            _lostAt = null;
            Scan();
            GameObject? near = null;
            var bestDistance = float.MaxValue;
            for (var i = 0; i < _targets.Count; i++)
            {
                if (UiSystem.RectOf(_targets[i]) is not { } r) continue;
                // rows first: a step up or down counts double
                var d = r.center - at;
                var distance = d.X * d.X + 4f * d.Y * d.Y;
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                near = _targets[i];
            }
            if (near is not null)
            {
                SetFocus(near);
                return;
            }
        }
        for (var i = _remembered.Count - 1; i >= 0; i--)
        {
            var go = _remembered[i];
            if (!go.IsAlive())
            {
                _remembered.RemoveAt(i);
                continue;
            }
            if (!IsFocusable(go)) continue;
            _remembered.RemoveAt(i);
            SetFocus(go);
            return;
        }
        Scan();
        GameObject? pick = null;
        for (var i = 0; i < _targets.Count; i++)
        {
            var go = _targets[i];
            if (go.GetComponent<DefaultFocus>() is { enabled: true }) pick = go; // the topmost marked one
        }
        pick ??= _targets.Count > 0 ? _targets[0] : null;
        if (pick is not null) SetFocus(pick);
    }

    /// <summary>Where a control that has just been hidden was drawn (its layout still holds).</summary>
    private static Vector2? LastCentre(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is null) return null;
        UiLayout.Resolve(go.transform, out var rect, out var map);
        return map.Apply(rect).center;
    }

    /// <summary>Fills the focusable controls in drawing order.</summary>
    private void Scan()
    {
        _targets.Clear();
        var n = _ui.SortedCanvasCount();
        for (var i = 0; i < n; i++)
            if (_ui.RootCanvasAt(i) is { } c) Walk(c.transform);
    }

    private void Walk(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        if (IsCandidate(go) && IsFocusable(go)) _targets.Add(go);
        var kids = t.children;
        for (var i = 0; i < kids.Count; i++) Walk(kids[i]);
    }

    // ---- input ----

    private void FollowPointer(InputFrame f)
    {
        var hovered = _host.Pointer.Hovered;
        if (hovered == _lastHover) return;
        _lastHover = hovered;
        if (hovered is not null && f.LastDevice == InputDevice.Mouse && hovered != _focus && IsFocusable(hovered)) SetFocus(hovered);
    }

    private void Navigate(InputFrame f)
    {
        var now = _host.Clock.UnscaledTimeExact;
        var pressed = -1;
        for (var d = 0; d < 4; d++)
        {
            var key = (int)DirectionKey(d);
            var pad = (int)DirectionPad(d);
            if (f.KeysPressed[key])
            {
                _keyClaimed[d] = _ui.Claims(DirectionKey(d));
                if (!_keyClaimed[d]) pressed = d;
            }
            if (f.PadPressed[pad])
            {
                _padClaimed[d] = _ui.Claims(DirectionPad(d));
                if (!_padClaimed[d]) pressed = d;
            }
        }
        var stick = StickDirection(f);
        if (stick != _stickDir)
        {
            _stickDir = stick;
            if (stick >= 0) pressed = stick;
        }

        if (f.KeysPressed[(int)Key.Tab] && !_ui.Claims(Key.Tab))
        {
            var back = f.KeysHeld[(int)Key.LeftShift] || f.KeysHeld[(int)Key.RightShift];
            Step(back ? -1 : 1);
        }

        if (pressed >= 0)
        {
            _repeatDir = pressed;
            _nextRepeat = now + RepeatDelay;
            Move(pressed);
            return;
        }
        if (_repeatDir < 0) return;
        if (!Held(f, _repeatDir))
        {
            _repeatDir = -1;
            return;
        }
        if (now < _nextRepeat) return;
        _nextRepeat = now + RepeatEvery;
        Move(_repeatDir);
    }

    /// <summary>The arrow key of direction d (0 up, 1 down, 2 left, 3 right).</summary>
    private static Key DirectionKey(int d) => d switch { 0 => Key.Up, 1 => Key.Down, 2 => Key.Left, _ => Key.Right };

    private static GamepadButton DirectionPad(int d) => d switch
    {
        0 => GamepadButton.DpadUp,
        1 => GamepadButton.DpadDown,
        2 => GamepadButton.DpadLeft,
        _ => GamepadButton.DpadRight,
    };

    private bool Held(InputFrame f, int d) =>
        f.KeysHeld[(int)DirectionKey(d)] && !_keyClaimed[d]
        || f.PadHeld[(int)DirectionPad(d)] && !_padClaimed[d]
        || _stickDir == d;

    /// <summary>0 up, 1 down, 2 left, 3 right, or -1: the stick's main direction once pushed past the threshold.</summary>
    private static int StickDirection(InputFrame f)
    {
        var x = f.GamepadLeftX;
        var y = f.GamepadLeftY;
        if (MathF.Abs(y) >= MathF.Abs(x))
            return MathF.Abs(y) < StickThreshold ? -1 : y < 0f ? 0 : 1;
        return MathF.Abs(x) < StickThreshold ? -1 : x < 0f ? 2 : 3;
    }

    /// <summary>
    /// Enter, Space or pad A going down presses the focused button at once, as a click does, and
    /// the press is answered: what the click opens does not see it, and its release (or holding
    /// it) does nothing more.
    /// </summary>
    private void Activate(InputFrame f)
    {
        var space = f.KeysPressed[(int)Key.Space];
        var enter = f.KeysPressed[(int)Key.Enter];
        var padA = f.PadPressed[(int)GamepadButton.South];
        if (!space && !enter && !padA) return;
        if (focused is not { } go || go.GetComponent<Button>() is null) return;
        // a guarded pop-up refuses a press outright
        var guard = PressGuard.Of(go);
        space = space && !_ui.Claims(Key.Space) && !Refused(guard, Key.Space);
        enter = enter && !_ui.Claims(Key.Enter) && !Refused(guard, Key.Enter);
        padA = padA && !_ui.Claims(GamepadButton.South) && (guard is null || guard.allowsPressNow);
        if (!space && !enter && !padA) return;
        if (space) f.ConsumePress(Key.Space);
        if (enter) f.ConsumePress(Key.Enter);
        if (padA) f.ConsumePress(GamepadButton.South);
        var at = UiSystem.CenterOf(go) ?? default;
        _host.Pointer.Press(go, at);
        if (go.IsAlive() && _host.Pointer.Pressed == go) _host.Pointer.ReleaseOn(go, at);
    }

    /// <summary>The pop-up's guard turns away a press of <paramref name="key"/> beginning now.</summary>
    private bool Refused(PressGuard? guard, Key key) =>
        guard is not null && (!guard.allowsPressNow || (!guard.boundKeysPress && _ui.Binds(key)));

    // ---- moving ----

    private void Move(int d)
    {
        if (focused is not { } from)
        {
            Recover();
            return;
        }
        if (d >= 2 && from.GetComponent<Slider>() is { } slider && IsHorizontal(slider))
        {
            Nudge(slider, d == 3 ? 1 : -1);
            return;
        }
        Scan();
        if (UiSystem.RectOf(from) is not { } a) return;
        var ac = a.center;
        GameObject? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _targets.Count; i++)
        {
            var go = _targets[i];
            if (go == from || UiSystem.RectOf(go) is not { } b) continue;
            var score = Score(a, ac, b, d);
            if (score < bestScore)
            {
                bestScore = score;
                best = go;
            }
        }
        if (best is not null) SetFocus(best);
    }

    /// <summary>
    /// How far <paramref name="b"/> lies from <paramref name="a"/> going <paramref name="d"/>: the
    /// distance along the way plus three times the gap across it (none where the two overlap
    /// across), or MaxValue when it is not that way, or lies more to the side than ahead.
    /// </summary>
    internal static float Score(in Rect a, Vector2 ac, in Rect b, int d)
    {
        var bc = b.center;
        float along, across;
        switch (d)
        {
            case 0: along = ac.Y - bc.Y; across = Gap(a.xMin, a.xMax, b.xMin, b.xMax); break;
            case 1: along = bc.Y - ac.Y; across = Gap(a.xMin, a.xMax, b.xMin, b.xMax); break;
            case 2: along = ac.X - bc.X; across = Gap(a.yMin, a.yMax, b.yMin, b.yMax); break;
            default: along = bc.X - ac.X; across = Gap(a.yMin, a.yMax, b.yMin, b.yMax); break;
        }
        // that way at all, and not too far off to the side (within a cone of about 56° each side)
        if (along <= 0.5f || across > along * 1.5f) return float.MaxValue;
        var offset = d < 2 ? MathF.Abs(bc.X - ac.X) : MathF.Abs(bc.Y - ac.Y);
        return along + across * 3f + offset * 0.1f;
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    private void Step(int by)
    {
        Scan();
        if (_targets.Count == 0) return;
        var i = focused is { } go ? _targets.IndexOf(go) : -1;
        var next = i < 0 ? (by > 0 ? 0 : _targets.Count - 1) : (i + by + _targets.Count) % _targets.Count;
        SetFocus(_targets[next]);
    }

    private static bool IsHorizontal(Slider s) => s.direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    /// <summary>A twentieth of the range a press (at least one with whole numbers), the way the slider grows.</summary>
    private static void Nudge(Slider s, int sign)
    {
        var range = MathF.Abs(s.maxValue - s.minValue);
        var step = range / 20f;
        if (s.wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        if (s.direction == SliderDirection.RightToLeft) sign = -sign;
        var up = s.maxValue >= s.minValue ? 1f : -1f;
        s.value += sign * step * up;
    }

    // ---- the ring ----

    public void OnDraw(DrawList list)
    {
        _ringTime = MathF.Min(_ringTime + Time.unscaledDeltaTime, RingBreathSeconds);
        if (!ringVisible || focused is not { } go || UiSystem.RectOf(go) is not { } r) return;
        var radius = go.GetComponent<Image>() is { } img ? img.cornerRadius : 0f;
        var scale = r.width > 0f && go.GetComponent<RectTransform>() is { } rt && rt.rect.width > 0f ? r.width / rt.rect.width : 1f;
        radius *= scale;
        // a gentle pulse: the ring breathes a little out and back, a few times
        var pulse = 0.5f + 0.5f * MathF.Sin(_ringTime * 4f);
        var pad = RingGap + RingPulse * pulse;
        // white on a wider dark band (outlines grow outwards from their rect): it shows on light
        // panels and on dark ones, and stays close enough to its control to leave the labels
        // beside it alone (at most RingOutset out)
        var inner = pad - 3f;
        list.UiRectOutline(new Vector2(r.x - inner, r.y - inner), new Vector2(r.width + 2f * inner, r.height + 2f * inner),
            new Color(0.04f, 0.05f, 0.1f, 0.9f), RingOutset - RingGap - RingPulse + 3f, radius + inner);
        list.UiRectOutline(new Vector2(r.x - pad, r.y - pad), new Vector2(r.width + 2f * pad, r.height + 2f * pad),
            new Color(1f, 1f, 1f, 0.85f + 0.15f * pulse), 4f, radius + pad);
    }
}
