using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Places a UI object inside its parent's rect (the nearest ancestor with a RectTransform, or
/// the canvas). Anchors and pivot are fractions of the parent rect with (0, 0) at the top left;
/// anchoredPosition moves the pivot from its anchor point in canvas pixels (y down); sizeDelta
/// is the size beyond the distance between the anchors. The Transform's localScale scales
/// the object visually around its pivot; its position and rotation are not used by UI.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The layout rect in canvas pixels, before any scale.</summary>
    public Rect rect
    {
        get
        {
            UiLayout.Resolve(transform, out var r, out _);
            return r;
        }
    }

    /// <summary>The rect as drawn and hit: the layout rect with the scales of this object and its ancestors applied.</summary>
    public Rect visibleRect
    {
        get
        {
            UiLayout.Resolve(transform, out var r, out var m);
            return m.Apply(r);
        }
    }

    /// <summary>Top left corner relative to the anchorMin point.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Bottom right corner relative to the anchorMax point.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    public void SetAnchor(UiAnchor anchor)
    {
        anchorMin = anchor.min;
        anchorMax = anchor.max;
        pivot = anchor.pivot;
    }

    /// <summary>Keeps the anchors and sets the distance of each edge from its anchor (positive = inwards).</summary>
    public void SetInsets(float left, float top, float right, float bottom)
    {
        var p = pivot;
        sizeDelta = new Vector2(-left - right, -top - bottom);
        anchoredPosition = new Vector2(left, top) + sizeDelta * p;
    }

    public bool Contains(Vector2 canvasPoint) => visibleRect.Contains(canvasPoint);

    /// <summary>The rect inside <paramref name="parent"/> for these anchors, pivot, position and size.</summary>
    public static Rect Layout(in Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var minX = parent.x + anchorMin.X * parent.width;
        var maxX = parent.x + anchorMax.X * parent.width;
        var minY = parent.y + anchorMin.Y * parent.height;
        var maxY = parent.y + anchorMax.Y * parent.height;
        var w = maxX - minX + sizeDelta.X;
        var h = maxY - minY + sizeDelta.Y;
        var px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        var py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    internal Rect LayoutIn(in Rect parent) => Layout(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
}
