using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Starting and stopping tweens on the running host. Durations are in seconds (0 jumps to the
/// end on the next step); every tween eases out-quad unless told otherwise. Moving tweens
/// start from wherever their object is when they begin (after any delay).
/// </summary>
public static class Tweens
{
    private static TweenSystem System => TweenSystem.For(GameHost.Require());

    /// <summary>Calls <paramref name="onValue"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = System.Start(TweenKind.Float, null, duration);
        c.from = new Vector4(from, 0f, 0f, 0f);
        c.to = new Vector4(to, 0f, 0f, 0f);
        c.setFloat = onValue;
        return new Tween(c);
    }

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = System.Start(TweenKind.Vector2, null, duration);
        c.from = TweenCore.V(from);
        c.to = TweenCore.V(to);
        c.setVector = onValue;
        return new Tween(c);
    }

    public static Tween Value(Color from, Color to, float duration, Action<Color> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = System.Start(TweenKind.Color, null, duration);
        c.from = TweenCore.V(from);
        c.to = TweenCore.V(to);
        c.setColor = onValue;
        return new Tween(c);
    }

    /// <summary>Drives a property: reads its start with <paramref name="getter"/> when the tween begins.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Start(TweenKind.Property, null, duration);
        c.to = new Vector4(to, 0f, 0f, 0f);
        c.getFloat = getter;
        c.setFloat = setter;
        return new Tween(c);
    }

    /// <summary>Moves a transform to a world position.</summary>
    public static Tween Move(Transform transform, Vector2 to, float duration) =>
        Target(TweenKind.Position, transform, TweenCore.V(to), duration);

    /// <summary>Moves a transform to a position relative to its parent.</summary>
    public static Tween MoveLocal(Transform transform, Vector2 to, float duration) =>
        Target(TweenKind.LocalPosition, transform, TweenCore.V(to), duration);

    /// <summary>Moves a UI object's anchoredPosition (canvas pixels, y down).</summary>
    public static Tween MoveAnchored(RectTransform rectTransform, Vector2 to, float duration) =>
        Target(TweenKind.AnchoredPosition, rectTransform, TweenCore.V(to), duration);

    public static Tween Scale(Transform transform, Vector2 to, float duration) =>
        Target(TweenKind.Scale, transform, TweenCore.V(to), duration);

    public static Tween Scale(Transform transform, float to, float duration) =>
        Target(TweenKind.Scale, transform, TweenCore.V(new Vector2(to, to)), duration);

    /// <summary>Changes a graphic's colour.</summary>
    public static Tween Tint(Graphic graphic, Color to, float duration) =>
        Target(TweenKind.GraphicColor, graphic, TweenCore.V(to), duration);

    /// <summary>Changes a graphic's alpha only.</summary>
    public static Tween Fade(Graphic graphic, float alpha, float duration) =>
        Target(TweenKind.GraphicAlpha, graphic, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Fades a whole UI subtree.</summary>
    public static Tween Fade(CanvasGroup group, float alpha, float duration) =>
        Target(TweenKind.GroupAlpha, group, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; a tween with nothing to move.</summary>
    public static Tween Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = System.Start(TweenKind.Delay, null, seconds);
        c.onComplete = callback;
        return new Tween(c);
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (for a GameObject or Transform, also the
    /// tweens on the object's other components); with <paramref name="complete"/> they jump to
    /// their end and complete. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static bool IsTweening(object target) => System.IsTweening(target);

    public static int KillAll(bool complete = false) => System.KillAll(complete);

    private static Tween Target(TweenKind kind, Component target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenSystem.CheckDuration(duration);
        if (!target.IsAlive()) return default; // a destroyed object counts as empty: nothing to move
        var c = System.Start(kind, target, duration);
        c.to = to;
        return new Tween(c);
    }
}
