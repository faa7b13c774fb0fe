using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.ShowcaseHost;

/// <summary>Moves a crowd sprite on a slow loop so every frame draws something new.</summary>
public sealed class ShowcaseDrifter : Component
{
    public int index { get; set; }

    protected override void Update()
    {
        var t = Time.time * 0.3f + index * 0.618f;
        transform.position = new Vector2(MathF.Sin(t * 1.3f + index) * 8f, MathF.Cos(t * 0.9f + index * 0.37f) * 4.2f);
        transform.localRotation = t * 40f;
        var s = 0.25f + 0.1f * MathF.Sin(t * 2f);
        transform.localScale = new Vector2(s, s);
    }
}
