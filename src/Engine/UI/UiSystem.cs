using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Draws the canvases and answers pointer hits for them, one per host. Canvases draw in
/// sorting order, each subtree in hierarchy order (parents under children, siblings in
/// order); a hit goes to the topmost drawn object with a raycast-target graphic under the
/// point, and UI hits come before world hits. Also drives the key bindings.
/// </summary>
public sealed class UiSystem : IEngineSystem, IPointerTarget
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<KeyBinding?> _bindings = new(16);
    private bool _polling;
    private bool _bindingHoles;

    private UiSystem(GameHost host)
    {
        _host = host;
        host.Pointer.AddTarget(this);
    }

    /// <summary>The host's UI system, created on first use (with the focus system, which draws over it).</summary>
    public static UiSystem For(GameHost host)
    {
        if (host.GetSystem<UiSystem>() is { } ui) return ui;
        ui = host.AddSystem(new UiSystem(host));
        host.AddSystem(new FocusSystem(host, ui));
        return ui;
    }

    /// <summary>The running host's UI system.</summary>
    public static UiSystem Current => For(GameHost.Require());

    /// <summary>UI answers before the world.</summary>
    public int Priority => 0;

    public int canvasCount => _canvases.Count;

    private float _textScale = 1f;

    /// <summary>Multiplies every text's size (the player's text-size setting); 1 draws texts as designed.</summary>
    public float textScale
    {
        get => _textScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "text scale must be a positive number");
            _textScale = value;
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddBinding(KeyBinding b)
    {
        if (!_bindings.Contains(b)) _bindings.Add(b);
    }

    internal void RemoveBinding(KeyBinding b)
    {
        var i = _bindings.IndexOf(b);
        if (i < 0) return;
        if (_polling)
        {
            _bindings[i] = null;
            _bindingHoles = true;
        }
        else
        {
            _bindings.RemoveAt(i);
        }
    }

    /// <summary>
    /// True when a key binding that a press would work right now (active, usable, not covered)
    /// listens to <paramref name="key"/>: that key belongs to its control, not to focus.
    /// </summary>
    internal bool Claims(Key key)
    {
        for (var i = 0; i < _bindings.Count; i++)
            if (_bindings[i] is { isActiveAndEnabled: true } b && b.Has(key) && b.Usable()) return true;
        return false;
    }

    /// <summary>True when an enabled key binding listens to <paramref name="key"/>, whether or not a press would work it now.</summary>
    internal bool Binds(Key key)
    {
        for (var i = 0; i < _bindings.Count; i++)
            if (_bindings[i] is { isActiveAndEnabled: true } b && b.Has(key)) return true;
        return false;
    }

    /// <summary>The same for a pad button.</summary>
    internal bool Claims(GamepadButton button)
    {
        for (var i = 0; i < _bindings.Count; i++)
            if (_bindings[i] is { isActiveAndEnabled: true } b && b.Has(button) && b.Usable()) return true;
        return false;
    }

    /// <summary>The root canvases in drawing order, for walks over the UI.</summary>
    internal int SortedCanvasCount()
    {
        SortCanvases();
        return _canvases.Count;
    }

    internal Canvas? RootCanvasAt(int i) => IsRoot(_canvases[i]) ? _canvases[i] : null;

    public void OnFrameStart()
    {
        var f = _host.InputFrame;
        _polling = true;
        try
        {
            // bindings enabled by a handler during this pass wait for the next frame
            var n = _bindings.Count;
            for (var i = 0; i < n; i++)
            {
                var b = _bindings[i];
                if (b is null || !b.isActiveAndEnabled) continue;
                b.Poll(f);
            }
        }
        finally
        {
            _polling = false;
            if (_bindingHoles)
            {
                _bindingHoles = false;
                _bindings.RemoveAll(static b => b is null);
            }
        }
    }

    public void OnDraw(DrawList list)
    {
        SortCanvases();
        list.TextScale = _textScale;
        var full = Canvas.FullRect;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!IsRoot(c)) continue;
            DrawNode(c.transform, full, UiMap.Identity, 1f, list);
        }
    }

    /// <summary>The topmost active object under <paramref name="canvasPoint"/> whose graphic takes hits, or null.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!IsRoot(c)) continue;
            var hit = HitNode(c.transform, Canvas.FullRect, UiMap.Identity, canvasPoint, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The canvas point at the centre of a UI object as it is drawn, or null when the object
    /// is not under an active canvas (a world object, or hidden).
    /// </summary>
    public static Vector2? CenterOf(GameObject go) => RectOf(go)?.center;

    /// <summary>The rect of a UI object as it is drawn, or null when it is not under an active canvas.</summary>
    public static Rect? RectOf(GameObject go)
    {
        if (!go.activeInHierarchy || go.GetComponent<RectTransform>() is null) return null;
        Canvas? root = null;
        for (var p = go.transform; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { enabled: true, destroyed: false } c) root = c;
        if (root is null) return null;
        UiLayout.Resolve(go.transform, out var rect, out var map);
        return map.Apply(rect);
    }

    private static bool IsRoot(Canvas c)
    {
        if (c.destroyed || !c.isActiveAndEnabled) return false;
        for (var p = c.transform.parent; p is not null; p = p.parent)
        {
            var comps = p.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { enabled: true, destroyed: false }) return false;
        }
        return true;
    }

    private void DrawNode(Transform t, in Rect parentRect, in UiMap parentMap, float alpha, DrawList list)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        UiLayout.Child(parentRect, parentMap, t, out var rect, out var map);
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup { enabled: true, destroyed: false } g) continue;
            alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        if (alpha <= 0f) return;
        var visible = map.Apply(rect);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { enabled: true, destroyed: false } graphic)
                graphic.Emit(list, visible, map.Scale, alpha);
        var kids = t.children;
        for (var i = 0; i < kids.Count; i++) DrawNode(kids[i], rect, map, alpha, list);
    }

    private static GameObject? HitNode(Transform t, in Rect parentRect, in UiMap parentMap, Vector2 point, bool blocks)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return null;
        UiLayout.Child(parentRect, parentMap, t, out var rect, out var map);
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup { enabled: true, destroyed: false } g) continue;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        var kids = t.children;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(kids[i], rect, map, point, blocks);
            if (hit is not null) return hit;
        }
        if (!blocks || !map.Apply(rect).Contains(point)) return null;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { enabled: true, destroyed: false, raycastTarget: true }) return go;
        return null;
    }

    /// <summary>Stable insertion sort by sorting order, then creation; the list is nearly always sorted already.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder
            ? a.sortingOrder < b.sortingOrder
            : a.gameObject.creationIndex < b.gameObject.creationIndex;
}
