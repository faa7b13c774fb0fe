using System.Diagnostics;
using System.Numerics;
using MeadowDash.Engine;
using nkast.Aether.Physics2D.Dynamics;

namespace MeadowDash.Bench;

public sealed record Scenario(string Name, Func<int, BenchResult> Run);

/// <summary>The scenarios; later work adds the game's scenes here.</summary>
public static partial class Scenarios
{
    public static List<Scenario> All { get; } =
    [
        new("physics-stack", PhysicsStack),
        new("draw-300-sprites", DrawSprites),
    ];

    /// <summary>The showcase with 300 sprites drawn through our renderer against a bare Raylib loop (needs a display).</summary>
    private static BenchResult DrawSprites(int frames)
    {
        var (ours, bare, _) = DrawBench.Run(Math.Min(frames, 600), 300);
        return new BenchResult(ours, bare, "bare Raylib loop, same textures", 0, 0);
    }

    /// <summary>Runs frames on a host and measures time and allocation after a warm-up.</summary>
    public static (double FrameMs, double BytesPerFrame, int Gcs) Measure(GameHost host, int frames, int warmup = 240)
    {
        var dt = GameHost.FrameLength;
        for (var i = 0; i < warmup; i++) host.Frame(dt);
        var gc0 = GC.CollectionCount(0);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Frame(dt);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, GC.CollectionCount(0) - gc0);
    }

    /// <summary>A bare Aether world holding copies of the host's bodies, stepped as often as the host steps.</summary>
    public static double BareStepMs(GameHost host, int frames) => BareStep(host, frames).Ms;

    public static (double Ms, double BytesPerFrame) BareStep(GameHost host, int frames)
    {
        var physics = host.GetSystem<PhysicsWorld2D>() ?? throw new InvalidOperationException("the scene has no physics");
        var bare = new World(physics.AetherWorld.Gravity);
        foreach (var b in physics.AetherWorld.BodyList) b.DeepClone(bare);
        var steps = (int)Math.Round(frames * GameHost.FrameLength / Time.fixedDeltaTime);
        for (var i = 0; i < 60; i++) bare.Step(Time.fixedDeltaTime);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) bare.Step(Time.fixedDeltaTime);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames);
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => transform.localRotation += 30f * Time.deltaTime;
    }

    /// <summary>200 boxes tumbling down a hilly edge chain, each with a sprite and a behaviour.</summary>
    private static BenchResult PhysicsStack(int frames)
    {
        using var host = new GameHost(new HostOptions
        {
            BuildList = [new SceneDefinition("bench", BuildStack)],
        });
        host.Start();
        var (ms, bytes, gcs) = Measure(host, frames);
        var (bare, bareBytes) = BareStep(host, frames);
        var r = new BenchResult(ms, bare, "bare Aether step, same bodies", bytes, gcs);
        r.Notes.Add($"the bare step alone allocates {bareBytes:0.0} B/frame");
        r.Notes.Add($"{host.GetSystem<PhysicsWorld2D>()!.BodyCount} bodies, {host.Objects.Count} objects");
        return r;
    }

    private static void BuildStack()
    {
        var sprite = SpriteLibrary.FromSvg("bench-box",
            "<svg xmlns='http://www.w3.org/2000/svg' width='50' height='50'><rect width='50' height='50' fill='#c84'/></svg>", 50f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().orthographicSize = 20f;
        var ground = new GameObject("ground");
        var points = new List<Vector2>();
        for (var x = -60; x <= 60; x += 2) points.Add(new Vector2(x, MathF.Sin(x * 0.15f) * 3f - 15f));
        ground.AddComponent<EdgeCollider2D>().points = [.. points];
        for (var i = 0; i < 200; i++)
        {
            var box = new GameObject("box" + i);
            box.transform.position = new Vector2(-40 + i % 40 * 2f, 5 + i / 40 * 2f);
            box.AddComponent<SpriteRenderer>().sprite = sprite;
            box.AddComponent<Rigidbody2D>();
            box.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
            box.AddComponent<Spinner>();
        }
    }
}
