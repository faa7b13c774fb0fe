namespace MeadowDash.Engine;

/// <summary>Something a canvas draws in its object's rect: an image or a text.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    public Color color { get; set; } = Color.white;

    /// <summary>When true the graphic takes pointer hits (and so blocks what lies below it).</summary>
    public virtual bool raycastTarget { get; set; } = true;

    /// <summary>The button that tints this graphic, set when a button takes it as its target graphic.</summary>
    internal Button? tintSource;

    public RectTransform? rectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.destroyed) _rectTransform = GetComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>The colour drawn this frame: <see cref="color"/> times the tint of the button it belongs to.</summary>
    public Color drawnColor
    {
        get
        {
            var b = tintSource;
            if (b is null || b.destroyed || !b.isActiveAndEnabled || b.targetGraphic != this) return color;
            return color * b.currentTint;
        }
    }

    /// <summary>Adds this graphic's commands; <paramref name="visible"/> is its rect as drawn, <paramref name="scale"/> the visual scale.</summary>
    internal abstract void Emit(DrawList list, in Rect visible, System.Numerics.Vector2 scale, float alpha);
}
