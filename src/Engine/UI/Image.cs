using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Draws a sprite stretched to its rect, or a (rounded) panel of its colour when it has no
/// sprite. A Filled image shows only <see cref="fillAmount"/> of itself; the draw command
/// carries the full rect and the fill, and the backend cuts it.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private float _cornerRadius;

    public Sprite? sprite { get; set; }

    /// <summary>Corner radius in canvas pixels for a panel without a sprite.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (value is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(value), value, "fill origin must be 0-3");
            _fillOrigin = value;
        }
    }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions, centred in the rect.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || rectTransform is not { } rt) return;
        rt.sizeDelta = new Vector2(sprite.PixelWidth, sprite.PixelHeight);
    }

    internal override void Emit(DrawList list, in Rect visible, Vector2 scale, float alpha)
    {
        var c = drawnColor;
        c = c with { a = c.a * alpha };
        if (c.a <= 0f || visible.width <= 0f || visible.height <= 0f) return;
        var filled = type == ImageType.Filled && fillMethod != FillMethod.None;
        if (filled && _fillAmount <= 0f) return;

        var pos = visible.position;
        var size = visible.size;
        ref var cmd = ref list.Ui.Add();
        if (sprite is not null)
        {
            if (preserveAspect && sprite.PixelWidth > 0 && sprite.PixelHeight > 0)
            {
                var aspect = (float)sprite.PixelWidth / sprite.PixelHeight;
                var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                pos += (size - fit) * 0.5f;
                size = fit;
            }
            cmd.Kind = DrawKind.Sprite;
            cmd.Sprite = sprite;
        }
        else
        {
            cmd.Kind = DrawKind.Rect;
            cmd.Radius = _cornerRadius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
        cmd.Position = pos;
        cmd.Size = size;
        cmd.Color = c;
        if (filled)
        {
            cmd.Fill = fillMethod;
            cmd.FillAmount = _fillAmount;
            cmd.FillOrigin = _fillOrigin;
            cmd.FillClockwise = fillClockwise;
        }
    }
}
