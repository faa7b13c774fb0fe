/*
 * Checks that rigs, animators and particles add no allocation to a running frame. It measures 200
 * frames of a host with a camera and plain sprites, adds everything else, warms up, then measures
 * 200 more and requires the same byte count. All frames run on the test's own thread, because
 * Measure reads that thread's counter.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Animation;

public sealed class SteadyStateAllocationTests
{
    [Fact]
    public void Rigs_animators_and_particles_allocate_nothing_per_frame()
    {
        using var host = new GameHost(new HostOptions());
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        RigFixture.RegisterSprites();
        for (var i = 0; i < 2; i++) new GameObject($"plain{i}").AddComponent<SpriteRenderer>().sprite = SpriteLibrary.Get("rigtest-body-1");
        RigFixture.Frames(host, 30);
        var baseline = Measure(host, 200, null); // whatever the host itself costs per frame, sorting renderers included

        var rigs = new List<SkeletonAnimation>();
        // The first horse starts on "jump" and Drive moves it to "walk", so that switch falls in
        // the warm-up.
        for (var i = 0; i < 3; i++) rigs.Add(RigFixture.Spawn($"horse{i}", "tavrin-2", i == 0 ? "jump" : "walk", loop: true));
        var controller = new AnimatorController("bob");
        controller.AddState("Bob", 0.5f, true)
            .SetCurve(AnimatedProperty.PositionY, new AnimationCurve(new CurveKey(0f, 0f, CurveType.Smooth), new CurveKey(0.25f, 0.2f), new CurveKey(0.5f, 0f)))
            .SetCurve(AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.5f, 0.5f));
        var bob = new GameObject("bob");
        bob.AddComponent<SpriteRenderer>().sprite = SpriteLibrary.Get("rigtest-eye");
        bob.AddComponent<Animator>().runtimeAnimatorController = controller;
        var dust = new GameObject("dust").AddComponent<ParticleSystem>();
        dust.main.startLifetime = new FloatRange(0.3f, 0.8f);
        dust.main.startSize = new FloatRange(0.1f, 0.3f);
        dust.main.gravityModifier = 0.5f;
        dust.main.duration = 1f;
        dust.emission.rateOverTime = 50f;
        // Emission by distance needs a moving object, which Drive provides.
        dust.emission.rateOverDistance = 10f;
        dust.emission.AddBurst(0.5f, 5);
        dust.colorOverLifetime.enabled = true;
        dust.sizeOverLifetime.enabled = true;
        dust.sprite = SpriteLibrary.Get("rigtest-eye");
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.main.simulateInWorldSpace = false;
        sparks.shape.shapeType = ParticleShapeType.Circle;

        var step = 0;
        void Drive()
        {
            step++;
            dust.transform.position = new Vector2(step * 0.05f, 0f);
            foreach (var r in rigs) r.AnimationName = "walk"; // the same name every frame
        }
        Measure(host, 120, Drive); // warm up: pools filled, caches resolved
        var withEverything = Measure(host, 200, Drive);

        // Without live particles and drawn items, equal byte counts would prove nothing.
        Assert.True(dust.particleCount > 20 && sparks.particleCount > 5);
        Assert.True(host.Draw.World.Count > 30);
        // The match is exact, so both measurements need the same number of frames, and a single
        // extra object fails the test.
        Assert.Equal(baseline, withEverything);
    }

    private static long Measure(GameHost host, int frames, Action? each)
    {
        // This counter only grows, and a collection does not lower it, so the difference is what
        // was allocated in between.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // The callback runs inside the measured stretch, so it must not allocate either.
            each?.Invoke();
            host.Frame(1f / 60f);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
