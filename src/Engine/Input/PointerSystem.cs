using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Routes the pointer: a press goes to the topmost object under it that handles pointer
/// events (or its nearest handling ancestor); the release goes to the same object, and a
/// click follows when the release is over it. Scripts can press objects by reference.
/// </summary>
public sealed class PointerSystem : IEngineSystem
{
    private readonly List<IPointerTarget> _targets = [];
    private readonly PointerEventData _event = new();
    private readonly List<IPointerDownHandler> _downs = [];
    private readonly List<IPointerUpHandler> _ups = [];
    private readonly List<IPointerClickHandler> _clicks = [];
    private readonly List<IPointerEnterHandler> _enters = [];
    private readonly List<IPointerExitHandler> _exits = [];
    private GameObject? _pressed;
    private GameObject? _hovered;
    private readonly GameHost _host;

    internal PointerSystem(GameHost host) => _host = host;

    /// <summary>The object currently held down, if any.</summary>
    public GameObject? Pressed => _pressed.IsAlive() ? _pressed : null;

    /// <summary>The object under the pointer that reacts to it, if any.</summary>
    public GameObject? Hovered => _hovered.IsAlive() ? _hovered : null;

    public void AddTarget(IPointerTarget target)
    {
        _targets.Add(target);
        _targets.Sort((a, b) => a.Priority.CompareTo(b.Priority));
    }

    public void OnFrameStart()
    {
        var f = Input.Frame;
        var pos = f.Pointer;
        GameObject? under = null;
        if (pos is { } p)
        {
            foreach (var t in _targets)
            {
                var hit = t.HitTest(p);
                if (hit is null) continue;
                // the topmost thing hit blocks what lies below, whether it reacts or not
                under = HandlerOwner(hit);
                break;
            }
        }
        if (under != _hovered)
        {
            if (_hovered.IsAlive()) SendExit(_hovered, pos ?? default);
            _hovered = under;
            if (under is not null) SendEnter(under, pos ?? default);
        }
        var pressed = f.PointerPressed[(int)PointerButton.Left];
        var released = f.PointerReleased[(int)PointerButton.Left];
        if (pressed && released && f.PointerHeld[(int)PointerButton.Left])
        {
            // let go and pressed again within the frame: the old press ends first
            if (_pressed is not null) Release(under == _pressed, pos ?? default);
            if (under is not null) Press(under, pos ?? default);
            return;
        }
        // a click shorter than a frame: down, then up
        if (pressed && under is not null) Press(under, pos ?? default);
        if (released && _pressed is not null) Release(under == _pressed, pos ?? default);
    }

    /// <summary>
    /// What a real press at the centre of UI object <paramref name="target"/> would reach
    /// instead of it: the covering object, or null when the press reaches the target (or the
    /// target is not a UI object, whose position a press cannot be aimed at here).
    /// </summary>
    public GameObject? CoveredBy(GameObject target)
    {
        if (UiSystem.CenterOf(target) is not { } p) return null;
        var owner = HandlerOwner(target) ?? target;
        foreach (var t in _targets)
        {
            var hit = t.HitTest(p);
            if (hit is null) continue;
            var under = HandlerOwner(hit) ?? hit;
            return under == owner ? null : under;
        }
        return null;
    }

    /// <summary>Delivers a press to <paramref name="target"/> as if the pointer were on it.</summary>
    public void Press(GameObject target, Vector2 position = default)
    {
        var owner = HandlerOwner(target) ?? target;
        if (_pressed.IsAlive() && _pressed != owner) Release(false, position);
        _pressed = owner;
        Fill(position, owner);
        _downs.Clear();
        owner.GetComponents(_downs);
        foreach (var h in _downs)
            if (h is Component { isActiveAndEnabled: true }) { try { h.OnPointerDown(_event); } catch (Exception e) { _host.ReportException(e, h as Component); } }
    }

    /// <summary>Releases the held object; a click follows when the pointer is still over it.</summary>
    public void Release(bool overPressed, Vector2 position = default)
    {
        var target = _pressed;
        _pressed = null;
        if (!target.IsAlive()) return;
        Fill(position, target);
        _ups.Clear();
        target.GetComponents(_ups);
        foreach (var h in _ups)
            if (h is Component { isActiveAndEnabled: true }) { try { h.OnPointerUp(_event); } catch (Exception e) { _host.ReportException(e, h as Component); } }
        if (!overPressed || !target.activeInHierarchy) return;
        _clicks.Clear();
        target.GetComponents(_clicks);
        foreach (var h in _clicks)
            if (h is Component { isActiveAndEnabled: true }) { try { h.OnPointerClick(_event); } catch (Exception e) { _host.ReportException(e, h as Component); } }
    }

    /// <summary>Release delivered to a named object (a script's release of what it pressed).</summary>
    public void ReleaseOn(GameObject target, Vector2 position = default)
    {
        var owner = HandlerOwner(target) ?? target;
        if (_pressed != owner)
        {
            _pressed = owner;
            Release(false, position);
            return;
        }
        Release(true, position);
    }

    private void SendEnter(GameObject go, Vector2 pos)
    {
        Fill(pos, go);
        _enters.Clear();
        go.GetComponents(_enters);
        foreach (var h in _enters)
            if (h is Component { isActiveAndEnabled: true }) { try { h.OnPointerEnter(_event); } catch (Exception e) { _host.ReportException(e, h as Component); } }
    }

    private void SendExit(GameObject go, Vector2 pos)
    {
        Fill(pos, go);
        _exits.Clear();
        go.GetComponents(_exits);
        foreach (var h in _exits)
            if (h is Component { isActiveAndEnabled: true }) { try { h.OnPointerExit(_event); } catch (Exception e) { _host.ReportException(e, h as Component); } }
    }

    private void Fill(Vector2 pos, GameObject go)
    {
        _event.position = pos;
        _event.button = PointerButton.Left;
        _event.pointerPress = go;
    }


    /// <summary>The object itself or its nearest ancestor with a pointer handler.</summary>
    private static GameObject? HandlerOwner(GameObject hit)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler && c.isActiveAndEnabled)
                    return t.gameObject;
        return null;
    }

    public void OnSceneUnloading()
    {
        _pressed = null;
        _hovered = null;
    }
}
