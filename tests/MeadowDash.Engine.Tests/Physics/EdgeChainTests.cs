/*
 * Checks that an edge chain behaves as one smooth surface, both for rays and for bodies that slide
 * over its inner vertices. The ray tests turn the hit normal back into a slope angle and compare
 * it with the angle the chain was built from. The sliding test sends a frictionless body down a
 * finely divided chain while VelocityProbe samples it before each step, then looks for sideways
 * speed, turning or lost speed.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class EdgeChainTests
{
    /// <summary>Signed slope of a surface normal, degrees (positive: rising to the right).</summary>
    private static float SlopeOf(Vector2 normal) => MathF.Atan2(-normal.X, normal.Y) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f, -7.3f)]
    [InlineData(30f, -7.3f)]
    [InlineData(30f, 0f)] // right on an inner vertex
    [InlineData(30f, 4.5f)]
    [InlineData(15f, 2.2f)]
    [InlineData(45f, -1.5f)]
    [InlineData(-30f, 6.1f)]
    public void A_downward_ray_on_a_straight_chain_reports_the_slope(float degrees, float x)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Edge("Hill", PhysicsScene.Slope(degrees, -10f, 10f, 1f));

        var hit = Physics2D.Raycast(new Vector2(x, 20f), -Vector2.UnitY, 50f, Physics2D.AllLayers);

        Assert.True(hit, "the ray should meet the chain");
        Assert.Equal(degrees, SlopeOf(hit.normal), 1);
        // The chain from Slope passes through the origin, so its height at x is x * tan: at 30
        // degrees and x -7.3 the ray must land at about -4.215.
        Assert.Equal(x * MathF.Tan(degrees * MathF.PI / 180f), hit.point.Y, 3);
        Assert.Equal(1f, hit.normal.Length(), 4);
    }

    [Fact]
    public void On_a_hill_each_segment_reports_its_own_slope_and_the_chain_is_one_body()
    {
        using var s = new PhysicsScene();
        // The four segments slope by 0, 30, 0 and about -22.3 degrees, so neighbours always differ
        // and a normal taken from the wrong segment fails the check.
        Vector2[] hill = [new(-6f, 0f), new(-3f, 0f), new(0f, 3f * MathF.Tan(MathF.PI / 6f)), new(2f, 3f * MathF.Tan(MathF.PI / 6f)), new(5f, 0.5f)];
        var edge = PhysicsScene.Edge("Hill", hill);

        Assert.Equal(1, s.World.BodyCount);
        Assert.Single(edge.fixtures);
        for (var i = 0; i < hill.Length - 1; i++)
        {
            var a = hill[i];
            var b = hill[i + 1];
            // The middle of a segment keeps the ray clear of the vertices, where two slopes meet.
            var mid = (a + b) * 0.5f;
            var expected = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
            var hit = Physics2D.Raycast(new Vector2(mid.X, 10f), -Vector2.UnitY, 20f, Physics2D.AllLayers);
            Assert.Equal(expected, SlopeOf(hit.normal), 1);
        }
    }

    /// <summary>Writes down the body's velocity before every step.</summary>
    private sealed class VelocityProbe : Component
    {
        public readonly List<Vector2> Velocities = [];
        public readonly List<float> Rotations = [];

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // FixedUpdate runs before the physics step, so the first sample is the starting
            // velocity and the last one lacks the final step.
            Velocities.Add(rb.velocity);
            Rotations.Add(rb.rotation);
        }
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", -20f)]
    [InlineData("circle", 0f)]
    [InlineData("capsule", 0f)]
    [InlineData("capsule", -20f)]
    public void A_body_sliding_along_a_chain_does_not_bump_at_its_inner_vertices(string shape, float degrees)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Edge("Ground", PhysicsScene.Slope(degrees, -5f, 80f, 0.5f)); // a vertex every half metre
        var ice = new PhysicsMaterial2D("Ice") { friction = 0f };
        var rad = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var normal = new Vector2(-along.Y, along.X);
        var go = new GameObject("Slider");
        // The box, circle and capsule are each 0.5 high, so a centre 0.25 out along the normal
        // puts their underside on the surface.
        go.transform.position = normal * 0.25f; // resting on the surface
        go.transform.rotation = degrees;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.sharedMaterial = ice;
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.5f); break;
            case "circle": go.AddComponent<CircleCollider2D>().radius = 0.25f; break;
            default:
                var capsule = go.AddComponent<CapsuleCollider2D>();
                capsule.direction = CapsuleDirection2D.Horizontal;
                capsule.size = new Vector2(1.2f, 0.5f);
                break;
        }
        if (shape == "circle") rb.freezeRotation = true; // a ball would roll, not slide
        rb.velocity = along * 6f;
        var probe = go.AddComponent<VelocityProbe>();

        s.Host.RunFor(2f);

        // skip the first steps, where the body settles onto the surface
        var across = probe.Velocities.Skip(5).Select(v => MathF.Abs(Vector2.Dot(v, normal))).Max();
        var turn = probe.Rotations.Skip(5).Select(r => MathF.Abs(r - degrees)).Max();
        Assert.True(across < 0.05f, $"speed across the surface reached {across} m/s");
        Assert.True(turn < 0.5f, $"the body turned by {turn} degrees");
        // Gravity along the slope adds 9.81 * sin(-rad) per second. The first sample precedes any
        // step, hence Count - 1: at -20 degrees, 100 samples cover 99 steps or 1.98 s, which gives
        // about 6 + 6.64 = 12.64 m/s. A bump at a vertex would show up as missing speed.
        var expectedSpeed = 6f + 9.81f * MathF.Sin(-rad) * (probe.Velocities.Count - 1) * Time.fixedDeltaTime;
        Assert.Equal(expectedSpeed, Vector2.Dot(probe.Velocities[^1], along), 1);
    }
}
