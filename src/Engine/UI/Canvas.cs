using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A UI root. Everything under it is laid out in canvas pixels (the reference resolution,
/// origin top left, y down); the backend scales the canvas to the window. A canvas always
/// covers the whole canvas area. Canvases draw in <see cref="sortingOrder"/> (higher on top);
/// a canvas inside another one is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(DrawList.CanvasWidth, DrawList.CanvasHeight);

    public static readonly Rect FullRect = new(0f, 0f, DrawList.CanvasWidth, DrawList.CanvasHeight);

    /// <summary>Lower draws first; ties draw in creation order.</summary>
    public int sortingOrder { get; set; }

    public Vector2 referenceResolution => ReferenceResolution;

    public Rect rect => FullRect;

    protected internal override void OnEnable() => UiSystem.For(GameHost.Require()).AddCanvas(this);

    protected internal override void OnDisable() => GameHost.Current?.GetSystem<UiSystem>()?.RemoveCanvas(this);
}
