using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Works out a UI node's rect and visual scale from its parent's. Drawing and hit testing walk
/// the tree top down with <see cref="Child"/>; single lookups resolve up the chain with
/// <see cref="Resolve"/>, which gives the same answer.
/// </summary>
internal static class UiLayout
{
    public static void Resolve(Transform t, out Rect rect, out UiMap map)
    {
        if (HasCanvas(t.gameObject))
        {
            rect = Canvas.FullRect;
            map = UiMap.Identity;
            return;
        }
        if (t.parent is null)
        {
            Child(Canvas.FullRect, UiMap.Identity, t, out rect, out map);
            return;
        }
        Resolve(t.parent, out var pr, out var pm);
        Child(pr, pm, t, out rect, out map);
    }

    /// <summary>Rect and map of <paramref name="t"/> given its parent's. A canvas resets both.</summary>
    public static void Child(in Rect parentRect, in UiMap parentMap, Transform t, out Rect rect, out UiMap map)
    {
        var go = t.gameObject;
        RectTransform? rt = null;
        var press = 1f;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas { destroyed: false }:
                    rect = Canvas.FullRect;
                    map = UiMap.Identity;
                    return;
                case RectTransform { destroyed: false } r:
                    rt ??= r;
                    break;
                case Button b when b.showsPressed:
                    press *= b.pressedScale;
                    break;
            }
        }
        rect = rt is null ? parentRect : rt.LayoutIn(parentRect);
        var pivot = rt is null
            ? rect.center
            : new Vector2(rect.x + rt.pivot.X * rect.width, rect.y + rt.pivot.Y * rect.height);
        map = parentMap.Then(pivot, t.localScale * press);
    }

    private static bool HasCanvas(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas { destroyed: false }) return true;
        return false;
    }

    /// <summary>Buttons and sliders answer for their own interactable state; other objects always take input.</summary>
    public static bool IsInteractable(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button { destroyed: false } b when !b.IsInteractable(): return false;
                case Slider { destroyed: false } s when !s.IsInteractable(): return false;
            }
        }
        return true;
    }

    /// <summary>False when a CanvasGroup on the object or above it turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var comps = p.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { enabled: true, destroyed: false } g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
