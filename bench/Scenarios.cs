using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Bench;

/// <summary>The scenarios; the game's own are in the other part of this class.</summary>
public static partial class Scenarios
{
    public static List<Scenario> All { get; } =
    [
        new("physics-stack", PhysicsStack),
        new("draw-showcase", s => DrawBench.Showcase(s, 300)),
        new("draw-gameplay", DrawBench.Gameplay),
        new("store-write", StoreBench.Run),
        new("pad-poll", PadBench.Run),
    ];

    /// <summary>Frames of the host, as a block for <see cref="Turns"/>; the physics steps they made go to <paramref name="steps"/>.</summary>
    private static Func<int> HostBlock(GameHost host, int frames, Action<int> steps) => () =>
    {
        var t0 = Time.fixedTime;
        for (var i = 0; i < frames; i++) host.Frame(GameHost.FrameLength);
        steps((int)Math.Round((Time.fixedTime - t0) / Time.fixedDeltaTime));
        return frames;
    };

    /// <summary>
    /// The host's frames against a bare Aether world stepped as often as the host stepped in the
    /// block before. <paramref name="cloneEachBlock"/> false: the bare world is cloned once, when
    /// measuring starts, and then runs on beside the game's (the same bodies from the same state);
    /// true: it is cloned anew before each of its blocks (a game whose bodies come and go).
    /// </summary>
    private static BenchResult AgainstBareWorld(GameHost host, BenchSettings s, Func<Rigidbody2D, bool>? driven, string what,
        Warmup.Report? warmedUp = null, bool cloneEachBlock = true)
    {
        var dt = GameHost.FrameLength;
        var warm = warmedUp ?? Warmup.Run(() => host.Frame(dt));
        var steps = 0;
        BareWorld? bare = cloneEachBlock ? null : BareWorld.CloneOf(host, driven);
        var awakeGame = bare?.AwakeCount ?? 0;
        var awakeBare = 0;
        var (ours, peer) = Turns.Run(s.Runs, HostBlock(host, s.Frames, n => steps = n),
            () =>
            {
                bare!.Step(steps);
                return s.Frames;
            },
            () =>
            {
                if (!cloneEachBlock) return;
                bare = BareWorld.CloneOf(host, driven);
                awakeGame = bare.AwakeCount;
                // the clone's first steps (its contacts being found anew) are not what is measured
                bare.Step(2);
            });
        awakeBare = bare?.AwakeCount ?? 0;
        var r = new BenchResult()
            .Add(new Figure("frame", "ms", Turns.Ms(ours), Turns.Ms(peer), $"bare Aether world, same bodies and motion ({what})"))
            .Add(new Figure("allocation", "B/frame", Turns.Bytes(ours), Turns.Bytes(peer), "the bare world's step", "0.0"))
            .Add(new Figure("gen-0 collections", "per block", Turns.Collections(ours), Turns.Collections(peer), "the bare world's step", "0"));
        r.Notes.Add(warm.ToString());
        r.Notes.Add("block by block, ours / peer ms: " + string.Join(", ", ours.Zip(peer, (a, b) => $"{a.Ms:0.000} / {b.Ms:0.000}")));
        r.Notes.Add($"{host.GetSystem<PhysicsWorld2D>()!.BodyCount} bodies in the game's world ({awakeGame} awake at the last clone; "
            + $"{awakeBare} awake in the bare world after its block), {steps} physics steps a block; "
            + (cloneEachBlock ? "the bare world cloned anew before each of its blocks" : "the bare world cloned once, when measuring started"));
        return r;
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => transform.localRotation += 30f * Time.deltaTime;
    }

    /// <summary>200 boxes tumbling down a hilly edge chain, each with a spinning sprite (no body of its own) and a behaviour.</summary>
    /// <remarks>
    /// The boxes settle (or tumble off the ends) within seconds, so the warm-up runs on a scene of
    /// its own, the game's and the bare world's code alike, and the measured scene starts afresh.
    /// </remarks>
    private static BenchResult PhysicsStack(BenchSettings s)
    {
        Warmup.Report warm;
        using (var warmHost = NewStack())
        {
            BareWorld? bare = null;
            var n = 0;
            warm = Warmup.Run(() =>
            {
                warmHost.Frame(GameHost.FrameLength);
                if (n++ % 600 == 0) bare = BareWorld.CloneOf(warmHost);
                bare!.Step(1);
            });
        }
        using var host = NewStack();
        host.Frame(GameHost.FrameLength);
        return AgainstBareWorld(host, s, null, "the boxes falling and coming to rest", warm, cloneEachBlock: false);
    }

    private static GameHost NewStack()
    {
        var host = new GameHost(new HostOptions
        {
            BuildList = [new SceneDefinition("bench", BuildStack)],
        });
        host.Start();
        return host;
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
            box.AddComponent<Rigidbody2D>();
            box.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
            // the sprite spins on a child: turning the body's own transform would teleport it and keep it awake
            var face = new GameObject("face" + i);
            face.transform.SetParent(box.transform, false);
            face.AddComponent<SpriteRenderer>().sprite = sprite;
            face.AddComponent<Spinner>();
        }
    }
}
