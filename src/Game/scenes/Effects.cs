using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Particle effects of a run.</summary>
public static class Effects
{
    private static Prefab? _blast;

    /// <summary>A burst of sparks and smoke where the horse was.</summary>
    public static Prefab BlastPrefab() => _blast ??= new Prefab("Blast", () =>
    {
        var go = new GameObject("Blast");
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.sortingOrder = 20;
        var main = sparks.main;
        main.loop = false;
        main.duration = 0.2f;
        main.startLifetime = new FloatRange(0.35f, 0.8f);
        main.startSpeed = new FloatRange(6f, 14f);
        main.startSize = new FloatRange(0.25f, 0.6f);
        main.startColor = new ColorRange(Color.Hex("#ffd25a"), Color.Hex("#ff8a3d"));
        main.playOnAwake = true;
        main.gravityModifier = 1.2f;
        sparks.emission.rateOverTime = 0f;
        sparks.emission.AddBurst(0f, 40);
        sparks.shape.shapeType = ParticleShapeType.Circle;
        sparks.shape.radius = 0.4f;
        sparks.colorOverLifetime.enabled = true;
        sparks.colorOverLifetime.start = Color.Hex("#fff2b0");
        sparks.colorOverLifetime.end = Color.Hex("#ff5a3a00");
        return go;
    });
}
