using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Two sets of rim bulbs that glow in turn.</summary>
public sealed class RimLights : Component
{
    public SpriteRenderer? lightsA;
    public SpriteRenderer? lightsB;

    /// <summary>Seconds each set stays lit.</summary>
    public float period = 0.35f;

    /// <summary>Alpha of the set that is resting.</summary>
    public float dimAlpha = 0.18f;

    protected override void Update()
    {
        var aLit = ((long)(Time.unscaledTime / period) & 1) == 0;
        Set(lightsA, aLit);
        Set(lightsB, !aLit);
    }

    private void Set(SpriteRenderer? r, bool lit)
    {
        if (r is null) return;
        var a = lit ? 1f : dimAlpha;
        if (r.color.a != a) r.color = r.color with { a = a };
    }
}
