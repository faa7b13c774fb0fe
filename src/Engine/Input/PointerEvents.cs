using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>A pointer event: where (canvas pixels) and with which button.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public PointerButton button { get; internal set; }

    /// <summary>The object the press started on.</summary>
    public GameObject? pointerPress { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Finds what is under a canvas point; UI answers first, then the world.</summary>
public interface IPointerTarget
{
    /// <summary>Lower answers first.</summary>
    int Priority { get; }

    GameObject? HitTest(Vector2 canvasPoint);
}
