namespace MeadowDash.Engine;

/// <summary>Fades, locks or lets clicks pass through a whole UI subtree at once.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below; 0..1, NaN counts as 0.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button and slider below non-interactable.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets pointer hits pass through the subtree to what lies below.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>True stops the groups above from affecting this subtree (alpha, interaction and hits).</summary>
    public bool ignoreParentGroups { get; set; }
}
