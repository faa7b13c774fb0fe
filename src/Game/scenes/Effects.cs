/*
 * Builds the particle effects for a crash, a pickup and a coin. The crash and the pickup are
 * prefabs, each created on first request and kept in a static field, with layers made by Burst
 * that fire once by themselves. The coin sparkle is instead a live emitter that stays silent until
 * its caller makes it emit. Burst sets what the layers share, and each effect then adds its own
 * lifetimes, speeds, sizes and colours.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Particle effects of a run.</summary>
public static class Effects
{
    /// <summary>
    /// Filled by ??= on the first call, so later calls get the same Prefab object and not a new
    /// one.
    /// </summary>
    private static Prefab? _blast;
    private static Prefab? _pickup;

    /// <summary>
    /// The crash where the horse was: a white flash, a burst of sparks, spinning stars and a
    /// cloud of smoke, big enough to read at a glance as the end of the dash.
    /// </summary>
    public static Prefab BlastPrefab() => _blast ??= new Prefab("Blast", () =>
    {
        var go = new GameObject("Blast");

        // The sorting orders stack the layers from back to front: smoke 19, sparks 21, flash 22,
        // stars 23.
        var flash = Burst(go, "Flash", null, 22, 2);
        flash.main.startLifetime = new FloatRange(0.22f, 0.3f);
        // With no speed the flash stays in place and only swells: a particle of size 7 goes from 7
        // × 0.35 = 2.45 to 7 × 1.5 = 10.5 while it fades out.
        flash.main.startSpeed = 0f;
        flash.main.startSize = new FloatRange(6.5f, 7.5f);
        flash.main.startColor = Color.Hex("#fffbe8");
        flash.shape.radius = 0.05f;
        flash.sizeOverLifetime.enabled = true;
        flash.sizeOverLifetime.start = 0.35f;
        flash.sizeOverLifetime.end = 1.5f;
        flash.colorOverLifetime.enabled = true;
        flash.colorOverLifetime.start = Color.white.WithAlpha(0.95f);
        flash.colorOverLifetime.end = Color.Hex("#ffb347").WithAlpha(0f);

        var smoke = Burst(go, "Smoke", null, 19, 16);
        // The smoke lives longest of the four layers, up to 1.6 seconds, so the object has to last
        // that long for the blast to finish.
        smoke.main.startLifetime = new FloatRange(0.9f, 1.6f);
        smoke.main.startSpeed = new FloatRange(1f, 4f);
        smoke.main.startSize = new FloatRange(1.2f, 2.4f);
        smoke.main.startColor = new ColorRange(Color.Hex("#6b5e6e"), Color.Hex("#a39aa6"));
        smoke.main.gravityModifier = -0.12f; // drifts up
        smoke.shape.radius = 0.8f;
        smoke.sizeOverLifetime.enabled = true;
        smoke.sizeOverLifetime.start = 0.8f;
        smoke.sizeOverLifetime.end = 2.2f;
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.start = Color.white.WithAlpha(0.75f);
        smoke.colorOverLifetime.end = Color.white.WithAlpha(0f);

        var sparks = Burst(go, "Sparks", null, 21, 64);
        sparks.main.startLifetime = new FloatRange(0.45f, 1.1f);
        sparks.main.startSpeed = new FloatRange(8f, 20f);
        sparks.main.startSize = new FloatRange(0.3f, 0.75f);
        sparks.main.startColor = new ColorRange(Color.Hex("#ffd25a"), Color.Hex("#ff6a3d"));
        // The strongest pull of the four layers: sparks shoot out at up to 20 and then fall in an
        // arc, while the smoke rises.
        sparks.main.gravityModifier = 1.6f;
        sparks.shape.radius = 0.5f;
        sparks.colorOverLifetime.enabled = true;
        sparks.colorOverLifetime.start = Color.Hex("#fff2b0");
        // The last two of the eight digits are the alpha, here 00, so the sparks fade to nothing
        // as they redden.
        sparks.colorOverLifetime.end = Color.Hex("#ff5a3a00");

        var stars = Burst(go, "Stars", SpriteLibrary.Require("cosmetics/p-star"), 23, 10);
        stars.main.startLifetime = new FloatRange(0.8f, 1.2f);
        stars.main.startSpeed = new FloatRange(5f, 9f);
        stars.main.startSize = new FloatRange(0.7f, 1.1f);
        // The range is symmetric around zero, so some stars spin one way and some the other.
        stars.main.startRotationSpeed = new FloatRange(-420f, 420f);
        stars.main.startColor = new ColorRange(Color.Hex("#ffe27a"), Color.white);
        stars.main.gravityModifier = 0.9f;
        stars.shape.radius = 0.3f;
        stars.colorOverLifetime.enabled = true;
        stars.colorOverLifetime.start = Color.white;
        stars.colorOverLifetime.end = Color.white.WithAlpha(0f);
        return go;
    });

    /// <summary>A gem or a shield taken: a quick ring of white and gold stars, nothing like the crash.</summary>
    public static Prefab PickupPrefab() => _pickup ??= new Prefab("Pickup", () =>
    {
        var go = new GameObject("Pickup");
        var stars = Burst(go, "Stars", SpriteLibrary.Require("cosmetics/p-sparkle"), 22, 16);
        stars.main.startLifetime = new FloatRange(0.35f, 0.6f);
        stars.main.startSpeed = new FloatRange(3f, 6f);
        stars.main.startSize = new FloatRange(0.45f, 0.8f);
        stars.main.startRotationSpeed = new FloatRange(-240f, 240f);
        stars.main.startColor = new ColorRange(Color.Hex("#fff6c8"), Color.Hex("#8fe3ff"));
        stars.shape.radius = 0.5f;
        // Starting on the circle's edge instead of anywhere inside it is what makes the stars read
        // as a ring.
        stars.shape.emitFromEdge = true;
        stars.sizeOverLifetime.enabled = true;
        stars.sizeOverLifetime.start = 1f;
        stars.sizeOverLifetime.end = 0.2f;
        return go;
    });

    /// <summary>
    /// The run's one coin sparkle: a kept emitter that is moved to each coin taken and emits a
    /// few gold stars, so picking coins up creates no objects.
    /// </summary>
    public static ParticleSystem CoinSparkle()
    {
        // Each call makes a new object, so the caller must keep the returned system and reuse it
        // for the whole run.
        var go = new GameObject("CoinSparkle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = SpriteLibrary.Require("cosmetics/p-star");
        ps.sortingOrder = 22;
        var main = ps.main;
        // No loop, no play on awake, a zero rate and no burst: nothing appears until the caller
        // emits particles.
        main.loop = false;
        main.playOnAwake = false;
        // One emitter serves all coins, so this limit is shared by the sparkles of coins taken in
        // quick succession.
        main.maxParticles = 96;
        main.startLifetime = new FloatRange(0.3f, 0.5f);
        main.startSpeed = new FloatRange(2.5f, 5f);
        main.startSize = new FloatRange(0.45f, 0.75f);
        main.startRotationSpeed = new FloatRange(-300f, 300f);
        main.startColor = new ColorRange(Color.Hex("#ffd84a"), Color.Hex("#fff3b0"));
        main.gravityModifier = -0.2f;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 0.3f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 0.1f;
        return ps;
    }

    /// <summary>
    /// Adds one layer as a child of the effect. The count is both the burst size and the particle
    /// limit, so the whole burst fits; raising only one of them would not give more particles.
    /// </summary>
    private static ParticleSystem Burst(GameObject parent, string name, Sprite? sprite, int order, int count)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local placement, so the layer sits at the effect's own
        // origin and moves with it.
        go.transform.SetParent(parent.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = sprite;
        ps.sortingOrder = order;
        var main = ps.main;
        main.loop = false;
        main.duration = 0.2f;
        main.playOnAwake = true;
        main.maxParticles = count;
        ps.emission.rateOverTime = 0f;
        // The whole burst leaves at time 0, and with a zero rate and no loop nothing follows it.
        // Particles live out their own lifetime beyond the 0.2 second duration.
        ps.emission.AddBurst(0f, count);
        ps.shape.shapeType = ParticleShapeType.Circle;
        return ps;
    }
}
