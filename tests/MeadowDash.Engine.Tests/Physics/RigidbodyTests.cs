/*
 * Tests how Rigidbody2D and its colliders respond to settings, forces, teleports and frame timing,
 * by building bodies, running the host and comparing with motion worked out by hand. The
 * arithmetic rests on a fixed step of 0.02 s, so half a second is 25 steps. Many tests set gravity
 * to zero right after the scene is made, which leaves only the motion under test. PoseProbe
 * records the pose before each step, which lets the interpolation test rebuild the drawn pose for
 * itself.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class RigidbodyTests
{
    [Fact]
    public void Switching_kinematic_and_back_keeps_the_velocity_and_the_mass()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", new Vector2(0f, 50f), Vector2.One);
        rb.mass = 3f;
        s.Host.RunFor(0.5f);
        var v0 = rb.velocity;
        // 25 steps of 0.02 s at 9.81 add up to about -4.905.
        Assert.InRange(v0.Y, -5.1f, -4.8f); // 25 steps of gravity

        rb.isKinematic = true;
        Assert.Equal(RigidbodyType2D.Kinematic, rb.bodyType);
        Assert.Equal(v0, rb.velocity);
        var y0 = rb.position.Y;
        s.Host.RunFor(0.2f);
        Assert.Equal(v0.Y, rb.velocity.Y, 4); // no gravity on a kinematic body
        // A kinematic body still moves by its velocity: 0.2 s at about -4.9 m/s carries it roughly
        // 0.98 down.
        Assert.Equal(y0 + v0.Y * 0.2f, rb.position.Y, 2);

        rb.isKinematic = false;
        Assert.Equal(v0.Y, rb.velocity.Y, 4);
        // The mass was set before the switch to kinematic, so reading 3 from the underlying body
        // shows that the round trip restored it.
        Assert.Equal(3f, rb.body!.Mass, 4);
        s.Host.RunFor(0.2f);
        Assert.Equal(v0.Y - 9.81f * 0.2f, rb.velocity.Y, 2); // gravity is back, from the speed it had
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_forces_do_not_move_it()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var pusher = PhysicsScene.DynamicBox("Pusher", new Vector2(0f, 0f), Vector2.One);
        pusher.bodyType = RigidbodyType2D.Kinematic;
        var crate = PhysicsScene.DynamicBox("Crate", new Vector2(2f, 0f), Vector2.One);
        pusher.velocity = new Vector2(2f, 0f);
        // On a dynamic body of mass 1 this would add 1000 m/s upward, so the check that Y stays 0
        // leaves no doubt that the impulse was ignored.
        pusher.AddForce(new Vector2(0f, 1000f), ForceMode2D.Impulse);

        s.Host.RunFor(1f);

        Assert.Equal(0f, pusher.position.Y, 4);
        Assert.Equal(2f, pusher.position.X, 1);
        // After 1 s the pusher's centre is at 2 and its front face at 2.5, so the crate, half a
        // metre from centre to face, must be near 3 or beyond. The limit of 2.9 leaves room for a
        // little overlap.
        Assert.True(crate.position.X > 2.9f, $"crate at {crate.position.X}");
    }

    public static TheoryData<string> TeleportKinds => new() { "dynamic", "kinematic", "static body", "collider only" };

    [Theory]
    [MemberData(nameof(TeleportKinds))]
    public void Setting_the_transform_position_teleports_the_body(string kind)
    {
        using var s = new PhysicsScene();
        // With gravity on, a step would move the dynamic body off the spot it was put on, and the
        // exact comparisons below would fail.
        Physics2D.gravity = Vector2.Zero;
        var go = new GameObject("Mover");
        go.transform.position = new Vector2(-5f, 0f);
        Rigidbody2D? rb = null;
        if (kind != "collider only")
        {
            rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = kind switch { "kinematic" => RigidbodyType2D.Kinematic, "static body" => RigidbodyType2D.Static, _ => RigidbodyType2D.Dynamic };
            // Interpolation is on so that the render pose could show a blend between the old and
            // new places if the teleport did not reset it.
            rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        }
        go.AddComponent<BoxCollider2D>();
        // Runs a few steps first, so the body has a past pose at the old place that a wrong blend
        // would pick up.
        s.Host.RunFor(0.1f);

        go.transform.position = new Vector2(7f, 3f);
        go.transform.rotation = 90f;

        // queries see it at once, before any step
        Assert.Same(go, Physics2D.OverlapPoint(new Vector2(7.4f, 3.4f))?.gameObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-5f, 0f)));
        // At 1/60 s this frame is shorter than a fixed step, so it may run none; the pose must
        // hold either way.
        s.Host.Frame(1f / 60f);
        Assert.Equal(new Vector2(7f, 3f), go.transform.position);
        if (rb is not null)
        {
            Assert.Equal(7f, rb.position.X, 4);
            Assert.Equal(90f, rb.rotation, 3);
        }
        go.transform.GetRenderPose(out var drawn, out _, out _);
        Assert.Equal(new Vector2(7f, 3f), drawn); // no smear from the old place
    }

    [Fact]
    public void A_static_collider_moved_by_code_carries_contacts_to_its_new_place()
    {
        using var s = new PhysicsScene();
        var platform = PhysicsScene.StaticBox("Platform", Vector2.Zero, new Vector2(2f, 0.5f));
        var box = PhysicsScene.DynamicBox("Box", new Vector2(0f, 0.75f), new Vector2(0.5f, 0.5f));
        s.Host.RunFor(1f);
        // The platform's top is at 0.25 and the box is 0.25 from centre to underside, so it rests
        // at 0.5.
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
        Assert.True(box.IsSleeping() || box.velocity.Length() < 0.01f);

        platform.transform.position = new Vector2(0f, -2f); // drops away: the sleeper must wake and fall
        s.Host.RunFor(1.5f);

        // The platform's top is now at -1.75, which puts the resting centre at -1.5. The fall of 2
        // m takes about 0.64 s, well within the 1.5 s.
        Assert.InRange(box.position.Y, -1.55f, -1.45f);
    }

    /// <summary>
    /// The lengths fall on both sides of the 0.02 s step: short frames sometimes run no step, 1/30
    /// s runs one or more, and 0.013 s keeps shifting against the step.
    /// </summary>
    public static TheoryData<float> FrameLengths => new() { 1f / 60f, 1f / 144f, 1f / 30f, 0.013f };

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void Interpolated_bodies_are_drawn_between_their_last_two_poses(float frame)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", new Vector2(0f, 100f), Vector2.One);
        rb.velocity = new Vector2(3f, 0f);
        rb.angularVelocity = 90f;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        var plain = PhysicsScene.DynamicBox("Plain", new Vector2(10f, 100f), Vector2.One);
        var probe = rb.gameObject.AddComponent<PoseProbe>();
        var checkedFrames = 0;

        for (var i = 0; i < 40; i++)
        {
            s.Host.Frame(frame);
            // Until the first fixed step has run there is no earlier pose to blend from.
            if (probe.Before.Count == 0) continue;
            var prev = probe.Before[^1]; // the pose before the last step
            var cur = rb.transform.position;
            var alpha = s.Host.FixedAlpha;
            rb.transform.GetRenderPose(out var drawn, out var drawnRotation, out _);
            var expected = Vector2.Lerp(prev.Position, cur, alpha);
            Assert.True(Vector2.Distance(expected, drawn) < 1e-4f, $"frame {i}: drawn {drawn}, expected {expected}");
            // The drawn pose must lie between the two poses and never run ahead of them. The small
            // margin covers rounding, as neighbouring floats near 100 are already about 7.6e-6
            // apart.
            Assert.InRange(drawn.X, MathF.Min(prev.Position.X, cur.X) - 1e-5f, MathF.Max(prev.Position.X, cur.X) + 1e-5f);
            Assert.InRange(drawn.Y, MathF.Min(prev.Position.Y, cur.Y) - 1e-5f, MathF.Max(prev.Position.Y, cur.Y) + 1e-5f);
            // At 90 degrees per second a step turns the body by 1.8 degrees, so halfway between
            // two steps it is drawn 0.9 degrees past the earlier pose.
            Assert.Equal(prev.Rotation + (rb.transform.rotation - prev.Rotation) * alpha, drawnRotation, 3);
            // logic sees the real pose
            Assert.Equal(rb.position, cur);
            plain.transform.GetRenderPose(out var plainDrawn, out _, out _);
            Assert.Equal(plain.transform.position, plainDrawn);
            checkedFrames++;
        }
        // Guards against a loop that skips its frames and so passes without checking anything.
        Assert.True(checkedFrames > 5);

        rb.interpolation = RigidbodyInterpolation2D.None;
        rb.transform.GetRenderPose(out var after, out _, out _);
        Assert.Equal(rb.transform.position, after);
    }

    /// <summary>The transform's pose at each FixedUpdate, i.e. just before each physics step.</summary>
    private sealed class PoseProbe : Component
    {
        public readonly List<(Vector2 Position, float Rotation)> Before = [];

        protected internal override void FixedUpdate() => Before.Add((transform.position, transform.rotation));
    }

    [Fact]
    public void MovePosition_sweeps_a_kinematic_body_to_the_target_without_changing_its_velocity()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Lift", Vector2.Zero, Vector2.One);
        rb.isKinematic = true;
        s.Host.RunFor(0.04f);

        rb.MovePosition(new Vector2(0.5f, 1f));
        // Exactly one fixed step, in which the whole move has to happen.
        s.Host.RunFor(0.02f);

        Assert.True(Vector2.Distance(new Vector2(0.5f, 1f), rb.position) < 1e-3f, $"at {rb.position}");
        Assert.Equal(Vector2.Zero, rb.velocity);
        // Covering about 1.12 m in one step means some 56 m/s. If any of that speed were left
        // over, these five steps would carry the body metres past the target.
        s.Host.RunFor(0.1f);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 1f), rb.position) < 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-1f)]
    public void Gravity_scale_scales_the_pull(float scale)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.DynamicCircle("Ball", new Vector2(0f, 100f), 0.5f);
        rb.gravityScale = scale;
        // A mass other than 1 shows that the pull is an acceleration: the expected speed depends
        // on the scale alone, for example -24.5 m/s at 2.5.
        rb.mass = 4f;
        s.Host.RunFor(1f);
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 1);
    }

    [Theory]
    [InlineData(ForceMode2D.Impulse, 1f, 5f)]    // 10 N·s on 2 kg
    [InlineData(ForceMode2D.Force, 1f, 5f)]      // 10 N on 2 kg for 1 s
    [InlineData(ForceMode2D.Force, 0.02f, 0.1f)] // a force lasts one step
    public void Forces_and_impulses_change_velocity_by_mass(ForceMode2D mode, float seconds, float expected)
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var rb = PhysicsScene.DynamicBox("Box", Vector2.Zero, Vector2.One);
        rb.mass = 2f;
        rb.angularDrag = 0f;
        var steps = (int)MathF.Round(seconds / Time.fixedDeltaTime);
        // An impulse is given once before the loop, whereas a force lasts one step and has to be
        // added again before each. 10 N on 2 kg is 5 m/s², so one 0.02 s step gives 0.1 m/s and 50
        // steps give 5.
        if (mode == ForceMode2D.Impulse) rb.AddForce(new Vector2(10f, 0f), mode);
        for (var i = 0; i < steps; i++)
        {
            if (mode == ForceMode2D.Force) rb.AddForce(new Vector2(10f, 0f));
            s.Host.Frame(Time.fixedDeltaTime);
        }
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void Settings_made_before_the_body_exists_are_kept()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        // a template sets values before awake; the host defers awake while a scene builds
        var prefab = new Prefab("Late", () =>
        {
            var g = new GameObject("Late");
            var r = g.AddComponent<Rigidbody2D>();
            r.velocity = new Vector2(2f, 0f);
            r.mass = 5f;
            r.freezeRotation = true;
            // The impulse must be kept until the body exists and then be divided by the mass of 5,
            // giving 10 m/s on top of the velocity set above. No step runs before the check, so
            // the result is exactly (2, 10).
            r.AddForce(new Vector2(0f, 50f), ForceMode2D.Impulse);
            g.AddComponent<CircleCollider2D>();
            return g;
        });
        var made = EngineObject.Instantiate(prefab).GetComponent<Rigidbody2D>()!;

        Assert.Equal(new Vector2(2f, 10f), made.velocity);
        Assert.Equal(5f, made.body!.Mass, 4);
        Assert.True(made.body.FixedRotation);
    }

    [Fact]
    public void Bad_values_are_refused_with_clear_errors()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", Vector2.Zero, Vector2.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.velocity = new Vector2(float.NaN, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<BoxCollider2D>()!.size = new Vector2(-1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsMaterial2D { friction = -0.1f });
        // A refused value must leave the old one in place, here the default mass of 1.
        Assert.Equal(1f, rb.mass);
    }

    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, false)]
    [InlineData(CollisionDetectionMode2D.Continuous, true)]
    public void A_fast_body_is_stopped_by_a_thin_wall_only_when_continuous(CollisionDetectionMode2D mode, bool stopped)
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        PhysicsScene.StaticBox("Wall", new Vector2(3f, 0f), new Vector2(0.05f, 4f));
        PhysicsScene.StaticBox("Gate", new Vector2(1.5f, 0f), new Vector2(0.05f, 4f)).isTrigger = true;
        var bullet = PhysicsScene.DynamicCircle("Bullet", Vector2.Zero, 0.05f);
        bullet.collisionDetectionMode = mode;
        // Steps land near 0, 1.8 and 3.6, and the bullet is only 0.1 wide, so without continuous
        // detection it is never tested while overlapping the wall at 3.
        bullet.velocity = new Vector2(90f, 0f); // 1.8 m per step

        s.Host.RunFor(0.2f);

        Assert.Equal(stopped, bullet.position.X < 3f);
        // The gate stands at 1.5, so a position past 2 shows that a trigger does not stop the
        // bullet in either mode.
        Assert.True(bullet.position.X > 2f, $"stopped by the trigger at {bullet.position.X}");
    }

    [Fact]
    public void A_trigger_on_a_body_weighs_nothing_and_pushes_nothing()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var horse = PhysicsScene.DynamicBox("Horse", Vector2.Zero, Vector2.One);
        horse.mass = 2f;
        var magnet = new GameObject("Magnet");
        // The magnet has no rigidbody of its own, so its collider belongs to the horse's body. A
        // circle of radius 3 has about 28 times the area of the box and would swamp the mass if it
        // counted.
        magnet.transform.SetParent(horse.transform, false);
        var field = magnet.AddComponent<CircleCollider2D>();
        field.radius = 3f;
        field.isTrigger = true;
        var onMagnet = magnet.AddComponent<ContactRecorder>();
        var coin = PhysicsScene.DynamicCircle("Coin", new Vector2(5f, 0f), 0.25f);

        Assert.Equal(2f, horse.body!.Mass, 4);
        Assert.Equal(0f, horse.body.LocalCenter.X, 4);
        horse.velocity = new Vector2(2f, 0f);
        // The field's edge moves from x 3 to 5 and meets the coin's near side, at 4.75, after
        // about 0.875 s. The horse's own box gets no further than 2.5, so only the trigger reaches
        // the coin.
        s.Host.RunFor(1f);

        // The recorder sits on the child that holds the trigger. A count of one also shows that
        // the field does not report the horse's own box.
        Assert.Equal(1, onMagnet.TriggerEnters);
        Assert.Equal("Coin", onMagnet.LastOther);
        Assert.Equal(Vector2.Zero, coin.velocity); // reached, not pushed
        Assert.Equal(2f, horse.velocity.X, 4);
        Assert.True(field.IsTouching(coin.GetComponent<CircleCollider2D>()!));
    }
}
