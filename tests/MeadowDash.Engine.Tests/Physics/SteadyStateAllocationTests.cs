/*
 * Checks that a busy physics world allocates no more per frame than the bare host does. It first
 * measures a host with an empty world as the baseline, then builds a long track with coins, a
 * runner and a bouncing ball, warms it up and measures the same number of frames. Runner performs
 * typical game queries each frame and counts what it meets, so the test can also prove that the
 * world was really at work.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class SteadyStateAllocationTests
{
    /// <summary>What game code does each frame: a ground ray, a pickup overlap, a velocity nudge.</summary>
    private sealed class Runner : Component
    {
        public int Grounded, Bounces;
        public readonly Collider2D[] Near = new Collider2D[4];

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // Only the horizontal speed is forced; keeping Y lets gravity and the ball's bounces
            // carry on.
            rb.velocity = new Vector2(8f, rb.velocity.Y);
        }

        protected internal override void Update()
        {
            var p = transform.position;
            // The mask holds the ground layer alone, so the ray, which starts inside the object's
            // own collider, cannot hit that instead.
            if (Physics2D.Raycast(p, -Vector2.UnitY, 1f, 1 << 8)) Grounded++;
            Physics2D.OverlapCircle(p, 1f, 1 << 9);
            Physics2D.OverlapCircleNonAlloc(p, 2f, Near, Physics2D.AllLayers);
        }

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Bounces++;

        protected internal override void OnTriggerEnter2D(Collider2D other) => Bounces++;
    }

    private static long AllocatedOver(GameHost host, int frames)
    {
        // Counts bytes allocated by this thread only and never goes down at a collection, so the
        // difference is the true total for the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_running_world_allocates_nothing_per_frame()
    {
        // what the host itself spends per frame with an empty physics world, measured the same way
        long baseline;
        // The block disposes the empty scene before the next one is made, so the two worlds never
        // run side by side.
        using (var empty = new PhysicsScene())
        {
            _ = Physics2D.gravity;
            empty.Host.RunFrames(120);
            baseline = AllocatedOver(empty.Host, 300);
        }

        using var s = new PhysicsScene();
        var ground = PhysicsScene.Edge("Ground", PhysicsScene.Slope(0f, -10f, 400f, 1f));
        ground.gameObject.layer = 8;
        // Coins stand every 3 m from x 5 to 182, at a height the runner's box passes through, so
        // trigger contacts keep starting and ending while memory is measured.
        for (var i = 0; i < 60; i++)
        {
            var coin = PhysicsScene.StaticBox("Coin", new Vector2(5f + i * 3f, 1f), new Vector2(0.5f, 0.5f), 9);
            coin.isTrigger = true;
        }
        var horse = PhysicsScene.DynamicBox("Horse", new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        horse.interpolation = RigidbodyInterpolation2D.Interpolate;
        horse.freezeRotation = true;
        var runner = horse.gameObject.AddComponent<Runner>();
        var ball = PhysicsScene.DynamicCircle("Ball", new Vector2(-5f, 3f), 0.3f);
        ball.GetComponent<CircleCollider2D>()!.sharedMaterial = new PhysicsMaterial2D { bounciness = 1f };
        var bouncer = ball.gameObject.AddComponent<Runner>();

        s.Host.RunFrames(600); // warm up: lists, tables and Aether's pools reach their size
        var allocated = AllocatedOver(s.Host, 300);

        // The counters are not reset after the warm-up, so these limits apply to all 900 frames.
        Assert.True(runner.Grounded > 250, $"grounded in {runner.Grounded} frames");
        Assert.True(runner.Bounces > 10, $"the runner met only {runner.Bounces} coins");
        Assert.True(bouncer.Bounces > 4, $"the ball bounced only {bouncer.Bounces} times");
        Assert.Equal(baseline, allocated);
    }
}
