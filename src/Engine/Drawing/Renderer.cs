namespace MeadowDash.Engine;

/// <summary>A component that puts world commands into the frame's draw list, in sorting order.</summary>
public abstract class Renderer : Component
{
    /// <summary>Lower draws first; ties draw in creation order.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Called once per frame when the renderer is enabled on an active object.</summary>
    protected internal abstract void Emit(DrawList list);
}
