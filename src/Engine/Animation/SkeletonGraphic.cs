using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Draws the <see cref="SkeletonAnimation"/> on the same UI object on its canvas, inside the
/// object's rect, instead of in the world: a rig shown in a panel (a shop's preview). The rig
/// still animates, skins and re-initialises as usual; only where it is drawn changes. Add the
/// SkeletonAnimation first.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonAnimation? _rig;
    private Sprite?[] _sprites = [];
    private SkinAttachment?[] _spriteOf = [];

    public SkeletonGraphic() => raycastTarget = false;

    /// <summary>Canvas pixels per rig unit (before the object's scale).</summary>
    public float pixelsPerUnit { get; set; } = 100f;

    /// <summary>Where the rig's origin sits, as a fraction of the rect from its top left; the default is the bottom middle.</summary>
    public Vector2 origin { get; set; } = new(0.5f, 1f);

    /// <summary>
    /// When above 0, the rig is scaled and placed so its drawn parts, as posed now, take up this
    /// share of the rect's width or height (whichever limits first), centred in it; the picture
    /// of one small part (a horn alone) then fills its slot. <see cref="pixelsPerUnit"/> and
    /// <see cref="origin"/> are not used then.
    /// </summary>
    public float fitToRect { get; set; }

    /// <summary>The rig drawn; the SkeletonAnimation on this object unless set.</summary>
    public SkeletonAnimation? skeletonAnimation
    {
        get
        {
            if (_rig is null || _rig.destroyed) Take(GetComponent<SkeletonAnimation>());
            return _rig;
        }
        set => Take(value);
    }

    private void Take(SkeletonAnimation? rig)
    {
        if (ReferenceEquals(rig, _rig)) return;
        if (_rig is not null) _rig.drawnOnCanvas = false;
        _rig = rig;
        if (rig is not null) rig.drawnOnCanvas = true;
    }

    protected internal override void Awake() => _ = skeletonAnimation;

    internal override void Emit(DrawList list, in Rect visible, Vector2 scale, float alpha)
    {
        var rig = skeletonAnimation;
        var skeleton = rig is { isActiveAndEnabled: true } ? rig.Skeleton : null;
        if (skeleton is null) return;
        var tint = drawnColor;
        tint = tint with { a = tint.a * alpha };
        if (tint.a <= 0f) return;
        var slots = skeleton.SlotArray;
        if (_sprites.Length != slots.Length)
        {
            _sprites = new Sprite?[slots.Length];
            _spriteOf = new SkinAttachment?[slots.Length];
        }
        var at = visible.position + visible.size * origin;
        var ppu = new Vector2(pixelsPerUnit * scale.X, pixelsPerUnit * scale.Y);
        if (fitToRect > 0f && Bounds(slots, out var min, out var max))
        {
            var extent = max - min;
            var fit = MathF.Min(extent.X > 0f ? visible.width * fitToRect / extent.X : float.MaxValue,
                extent.Y > 0f ? visible.height * fitToRect / extent.Y : float.MaxValue);
            if (fit < float.MaxValue)
            {
                ppu = new Vector2(fit, fit);
                at = visible.position + visible.size * 0.5f - (min + max) * 0.5f * fit;
            }
        }
        tint *= skeleton.Color;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var attachment = slot.Attachment;
            if (attachment is null) continue;
            var color = tint * slot.Color * attachment.Color;
            if (color.a <= 0f) continue;
            var sprite = SpriteOf(i, attachment);
            if (sprite is null) continue;
            var m = slot.Bone.world.Then(attachment.Local);
            m.Decompose(out var r, out var sx, out var sy, out var flip);
            var size = SkeletonAnimation.SizeOf(attachment, sprite) * new Vector2(sx, sy) * ppu;
            var pivot = sprite.Pivot;
            ref var c = ref list.Ui.Add();
            c.Kind = DrawKind.Sprite;
            c.Sprite = sprite;
            // canvas y points down: mirror the rig's y and turn the other way
            c.Position = at + new Vector2(m.X * ppu.X, -m.Y * ppu.Y);
            c.Size = size;
            c.Origin = new Vector2(flip ? 1f - pivot.X : pivot.X, 1f - pivot.Y);
            c.Rotation = -r;
            c.Color = color;
            c.FlipX = flip;
        }
    }

    /// <summary>The box of the drawn parts at one canvas pixel per rig unit, relative to the rig's origin (y down).</summary>
    private bool Bounds(Slot[] slots, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var attachment = slot.Attachment;
            if (attachment is null || (slot.Color * attachment.Color).a <= 0f) continue;
            var sprite = SpriteOf(i, attachment);
            if (sprite is null) continue;
            var m = slot.Bone.world.Then(attachment.Local);
            m.Decompose(out var r, out var sx, out var sy, out var flip);
            var size = SkeletonAnimation.SizeOf(attachment, sprite) * new Vector2(sx, sy);
            var pivot = sprite.Pivot;
            var o = new Vector2(flip ? 1f - pivot.X : pivot.X, 1f - pivot.Y);
            var turn = Matrix3x2.CreateRotation(-r * (MathF.PI / 180f));
            var at = new Vector2(m.X, -m.Y);
            for (var k = 0; k < 4; k++)
            {
                var corner = new Vector2(k is 1 or 2 ? 1f : 0f, k >= 2 ? 1f : 0f);
                var p = at + Vector2.Transform((corner - o) * size, turn);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X <= max.X;
    }

    private Sprite? SpriteOf(int slot, SkinAttachment attachment)
    {
        if (ReferenceEquals(_spriteOf[slot], attachment)) return _sprites[slot];
        var sprite = SpriteLibrary.Get(attachment.SpriteName);
        if (sprite is null) return null;
        _spriteOf[slot] = attachment;
        _sprites[slot] = sprite;
        return sprite;
    }
}
