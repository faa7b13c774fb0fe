using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind : byte
{
    Delay,
    Float,
    Vector2,
    Color,
    Property,
    Position,
    LocalPosition,
    AnchoredPosition,
    Scale,
    GraphicColor,
    GraphicAlpha,
    GroupAlpha,
}

/// <summary>
/// The state of one tween. Pooled by the tween system: <see cref="version"/> changes each time
/// it is reused, so an old <see cref="Tween"/> handle cannot reach the new tween.
/// </summary>
internal sealed class TweenCore
{
    public TweenSystem? system;
    public int version;
    public TweenKind kind;
    public object? target;
    public Vector4 from, to;
    public float duration, delayLeft, elapsed;
    public Ease ease;
    public int loops, loopIndex;
    public bool yoyo, unscaled, started, dead;
    public int createdFrame;
    public Action<float>? setFloat;
    public Action<Vector2>? setVector;
    public Action<Color>? setColor;
    public Func<float>? getFloat;
    public Action? onUpdate, onComplete;

    public void Begin(TweenSystem owner, TweenKind k, object? t, float d, int frame)
    {
        system = owner;
        kind = k;
        target = t;
        duration = d;
        createdFrame = frame;
        ease = Ease.OutQuad;
        loops = 1;
        loopIndex = 0;
        delayLeft = elapsed = 0f;
        yoyo = unscaled = started = dead = false;
        from = to = default;
    }

    public void Recycle()
    {
        version++;
        dead = true;
        target = null;
        setFloat = null;
        setVector = null;
        setColor = null;
        getFloat = null;
        onUpdate = null;
        onComplete = null;
    }

    /// <summary>Reads the start from the target for tweens that go from wherever it is now.</summary>
    public void CaptureFrom()
    {
        switch (kind)
        {
            case TweenKind.Property: from = new Vector4(getFloat!(), 0, 0, 0); break;
            case TweenKind.Position: from = V(((Transform)target!).position); break;
            case TweenKind.LocalPosition: from = V(((Transform)target!).localPosition); break;
            case TweenKind.AnchoredPosition: from = V(((RectTransform)target!).anchoredPosition); break;
            case TweenKind.Scale: from = V(((Transform)target!).localScale); break;
            case TweenKind.GraphicColor: from = V(((Graphic)target!).color); break;
            case TweenKind.GraphicAlpha: from = new Vector4(((Graphic)target!).color.a, 0, 0, 0); break;
            case TweenKind.GroupAlpha: from = new Vector4(((CanvasGroup)target!).alpha, 0, 0, 0); break;
        }
    }

    /// <summary>Sets the value at eased progress <paramref name="e"/> (may leave 0..1 for overshooting eases).</summary>
    public void Apply(float e)
    {
        var v = from + (to - from) * e;
        switch (kind)
        {
            case TweenKind.Float:
            case TweenKind.Property: setFloat!(v.X); break;
            case TweenKind.Vector2: setVector!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Color: setColor!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Position: ((Transform)target!).position = new Vector2(v.X, v.Y); break;
            case TweenKind.LocalPosition: ((Transform)target!).localPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.AnchoredPosition: ((RectTransform)target!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Scale: ((Transform)target!).localScale = new Vector2(v.X, v.Y); break;
            case TweenKind.GraphicColor: ((Graphic)target!).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.GraphicAlpha:
                var g = (Graphic)target!;
                g.color = g.color with { a = v.X };
                break;
            case TweenKind.GroupAlpha: ((CanvasGroup)target!).alpha = v.X; break;
        }
    }

    /// <summary>Eased progress at the very end, allowing for a yoyo that ends back at the start.</summary>
    public float EndProgress => yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    public static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);

    public static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);
}
