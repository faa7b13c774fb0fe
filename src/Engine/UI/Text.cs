using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>A line or block of text laid out inside its rect. Takes no pointer hits unless asked to.</summary>
public sealed class Text : Graphic
{
    private float _fontSize = 36f;

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.12f, 0.12f, 0.14f);
    }

    public string text { get; set; } = "";

    /// <summary>Height of a line in canvas pixels.</summary>
    public float fontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be a positive number");
            _fontSize = value;
        }
    }

    public TextAlign alignment { get; set; } = TextAlign.MiddleCenter;
    public bool bold { get; set; }

    internal override void Emit(DrawList list, in Rect visible, Vector2 scale, float alpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = drawnColor;
        c = c with { a = c.a * alpha };
        if (c.a <= 0f) return;
        var size = _fontSize * MathF.Abs(scale.Y);
        if (size <= 0f) return;
        // the player's text size; a text that would overflow its rect shrinks back toward the designed size
        list.UiText(text, visible.position, visible.size, size * list.TextScale, c, alignment, bold, this, size);
    }
}
