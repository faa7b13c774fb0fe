/*
 * Checks a ParticleSystem through its particle count, its particle list and the circles it draws.
 * Spawn makes a quiet emitter; each test then sets the modules it needs before stepping a GameHost
 * by sixtieths of a second. Particles come either from the emission rates and bursts as frames
 * run, or straight from Emit, which takes effect without a frame.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Animation;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The defaults isolate what a test looks at: no rate means no particles unless a test asks for
    /// them, a 10 s lifetime outlasts the counting runs, and zero speed leaves particles where they
    /// were emitted.
    /// </summary>
    private static ParticleSystem Spawn(float rate = 0f, float lifetime = 10f, float speed = 0f)
    {
        var ps = new GameObject("dust").AddComponent<ParticleSystem>();
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = speed;
        ps.emission.rateOverTime = rate;
        return ps;
    }

    [Theory]
    [InlineData(10f, 0, 60, 10)]     // 10 a second for 1 s
    [InlineData(10f, 5, 60, 15)]     // and a burst of 5 at the start
    [InlineData(0f, 7, 1, 7)]        // a burst alone, on the first frame
    [InlineData(30f, 0, 20, 10)]     // a third of a second
    [InlineData(6f, 4, 150, 24)]     // 2.5 s of a 2 s loop: 15 from the rate, 4 at 0 s and at 2 s, 1 at 1.9 s
    public void Emission_counts(float rate, int burst, int frames, int expected)
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn(rate);
        // A 2 s pass lets the 150-frame row run into a second one, where the burst at 0 s fires
        // again: 15 + 4 + 4 + 1 = 24.
        ps.main.duration = 2f;
        if (burst > 0)
        {
            ps.emission.AddBurst(0f, burst);
            // Only the 150-frame row gets this extra burst; the other rows end within the first
            // second, before it could fire.
            if (frames > 120) ps.emission.AddBurst(1.9f, 1); // once per pass: 2 in 2.5 s
        }
        RigFixture.Frames(host, frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn(lifetime: 0.5f);
        // With automatic play off, the only particles are those from Emit, and nothing keeps the
        // system playing once they have died.
        ps.main.playOnAwake = false;
        RigFixture.Frames(host, 1);
        ps.Emit(5);
        // 29 frames make an age of about 0.483 s, still under the 0.5 s lifetime; the thirtieth
        // frame reaches it and removes all five together.
        RigFixture.Frames(host, 29);
        Assert.Equal(5, ps.particleCount);
        RigFixture.Frames(host, 1);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void The_pool_never_grows_past_its_capacity()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn();
        ps.main.maxParticles = 3;
        // Seven of the ten do not fit and are dropped; the limit holds within a single Emit call.
        ps.Emit(10);
        Assert.Equal(3, ps.particleCount);
    }

    [Theory]
    [InlineData(true, 0f)]   // world space: the particle stays where it was emitted
    [InlineData(false, 10f)] // local space: it moves with the emitter
    public void Simulation_space(bool world, float drawnX)
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn();
        ps.main.simulateInWorldSpace = world;
        // A point shape adds no random offset, so the drawn position depends only on the space.
        // The emitter moves after Emit, which is what makes the two spaces differ.
        ps.shape.shapeType = ParticleShapeType.Point;
        ps.Emit(1);
        ps.transform.position = new Vector2(10f, 0f);
        host.Frame(1f / 60f);
        var c = Assert.Single(host.Draw.World.AsSpan().ToArray());
        Assert.Equal(DrawKind.Circle, c.Kind);
        Assert.Equal(drawnX, c.Position.X, 4);
        Assert.Equal(0.1f, c.Radius, 4);
    }

    [Fact]
    public void Rate_over_distance_lays_particles_along_the_path()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn();
        // The path is 20 steps of 0.1, 2 units in all, and 5 per unit gives 10. One step is worth
        // only half a particle, so the fraction has to carry over from frame to frame.
        ps.emission.rateOverDistance = 5f;
        ps.shape.radius = 0f;
        RigFixture.Frames(host, 1);
        for (var i = 1; i <= 20; i++)
        {
            ps.transform.position = new Vector2(i * 0.1f, 0f);
            host.Frame(1f / 60f);
        }
        Assert.Equal(10, ps.particleCount);
        foreach (var p in ps.particles) Assert.InRange(p.position.X, 0f, 2.0001f);
    }

    [Fact]
    public void Gravity_speed_and_cone_shape_move_particles()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn(speed: 2f);
        // Zero angle and zero radius remove the spread, so the particle leaves the origin straight
        // up and X must stay 0.
        ps.shape.angle = 0f;
        ps.shape.radius = 0f;
        ps.main.gravityModifier = 1f;
        ps.Emit(1);
        RigFixture.Frames(host, 30);
        var p = ps.particles[0];
        Assert.Equal(0f, p.position.X, 4);
        Assert.Equal(2f - 9.81f * 0.5f, p.velocity.Y, 3); // launched up, pulled down
        // Adding up position in steps of 1/60 s misses the exact curve by about 9.81 × 0.5 / 60 /
        // 2 ≈ 0.041, which the 0.06 tolerance allows. Velocity has no such error, because the
        // acceleration is constant.
        Assert.Equal(2f * 0.5f - 0.5f * 9.81f * 0.25f, p.position.Y, 0.06f); // y = v·t − g·t²/2, stepped per frame
    }

    [Fact]
    public void Nothing_moves_or_emits_at_time_scale_zero()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn(rate: 20f, speed: 1f);
        RigFixture.Frames(host, 30);
        var count = ps.particleCount;
        var first = ps.particles[0];
        Time.timeScale = 0f;
        RigFixture.Frames(host, 60);
        Assert.Equal(count, ps.particleCount);
        Assert.Equal(first.position, ps.particles[0].position);
        Assert.Equal(first.age, ps.particles[0].age);
    }

    [Fact]
    public void Stop_ends_emission_and_play_ends_with_the_last_particle()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn(rate: 20f, lifetime: 0.5f);
        RigFixture.Frames(host, 30);
        ps.Stop();
        var count = ps.particleCount;
        // Stopping ends emission only: the system counts as playing while particles live. 40
        // frames later, about 0.67 s, even the youngest has passed its 0.5 s lifetime.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        RigFixture.Frames(host, 10);
        Assert.True(ps.particleCount < count);
        RigFixture.Frames(host, 30);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        // Clearing removes the particles too, so play ends at once, without a frame.
        ps.Stop(clear: true);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_after_its_duration()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn(rate: 10f);
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        // The run is twice the duration, yet only the first 0.5 s emits: 10 × 0.5 = 5. Their 10 s
        // lifetime keeps isPlaying true.
        RigFixture.Frames(host, 60);
        Assert.Equal(5, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each call opens and disposes its own host with the same seed, so the second run starts
        // the random sequence afresh.
        Vector2[] Run()
        {
            using var host = new GameHost(new HostOptions { Seed = 42 });
            var ps = Spawn(rate: 30f, speed: 3f);
            ps.main.startSize = new FloatRange(0.1f, 0.4f);
            ps.shape.shapeType = ParticleShapeType.Circle;
            RigFixture.Frames(host, 20);
            var list = new List<Vector2>();
            foreach (var p in ps.particles) list.Add(p.position);
            return [.. list];
        }
        var a = Run();
        // Guards the comparison below, which two empty arrays would also pass; 20 frames at 30 a
        // second should give about ten.
        Assert.True(a.Length > 5);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void Colour_and_size_change_over_life()
    {
        using var host = new GameHost(new HostOptions());
        var ps = Spawn(lifetime: 1f);
        ps.main.startColor = Color.red;
        ps.main.startSize = 1f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.end = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 0f;
        ps.Emit(1);
        RigFixture.Frames(host, 30);
        var c = Assert.Single(host.Draw.World.AsSpan().ToArray());
        Assert.Equal(0.5f, c.Color.a, 2);
        // The lifetime colour multiplies the start colour: red has no green, so fading towards
        // white leaves green at 0. Replacing the colour would raise it.
        Assert.Equal(0f, c.Color.g, 3);
        // Halfway through life the size is 0.5, and the circle's radius is half the size.
        Assert.Equal(0.25f, c.Radius, 2);
    }
}
