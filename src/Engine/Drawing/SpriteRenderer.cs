using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>Draws a sprite at its object's pose (interpolated pose for physics bodies).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>When set, the sprite is stretched to this world size instead of its own.</summary>
    public Vector2? size { get; set; }

    protected internal override void Emit(DrawList list)
    {
        if (sprite is null || color.a <= 0f) return;
        transform.GetRenderPose(out var pos, out var rot, out var scale);
        var s = (size ?? sprite.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        list.Sprite(sprite, pos, s, sprite.Pivot, rot, color, flipX ^ scale.X < 0, flipY ^ scale.Y < 0);
    }
}
