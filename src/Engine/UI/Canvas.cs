using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A UI root. Everything under it is laid out in canvas pixels (origin top left, y down): 1920
/// wide and 1080 tall for a 16:9 window, taller for a taller window (up to 16:10), so anchors
/// put the top and bottom bars at the window's real edges; the backend scales the canvas to
/// the window. A canvas always covers the whole canvas area. Canvases draw in <see cref="sortingOrder"/> (higher on top);
/// a canvas inside another one is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(DrawList.CanvasWidth, DrawList.CanvasHeight);

    /// <summary>The whole canvas of the running host (see <see cref="DrawList.CanvasSizeFor"/>).</summary>
    public static Rect FullRect
    {
        get
        {
            var s = HostState.Current;
            return new Rect(0f, 0f, s.CanvasWidth, s.CanvasHeight);
        }
    }

    /// <summary>Lower draws first; ties draw in creation order.</summary>
    public int sortingOrder { get; set; }

    public Vector2 referenceResolution => ReferenceResolution;

    public Rect rect => FullRect;

    protected internal override void OnEnable() => UiSystem.For(GameHost.Require()).AddCanvas(this);

    protected internal override void OnDisable() => GameHost.Current?.GetSystem<UiSystem>()?.RemoveCanvas(this);
}
