/*
 * Checks how 2D colliders become shapes in the physics world and stay in step with their
 * transforms, bodies and materials. Nearly all tests make a PhysicsScene first, then build
 * objects, run its host for a while and look at the outcome through Physics2D queries, body counts
 * and a ContactRecorder. The table of shapes is built by Make, while the last test and its nested
 * types send a click through a GameHost.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run classes of one collection beside each other, so these tests take turns with
/// the other classes that name it.
/// </summary>
[Collection(PhysicsCollection.Name)]
public class ColliderTests
{
    /// <summary>
    /// The first column must match a case in Make, as an unknown name silently becomes the edge.
    /// Centre x has no column because the test puts each object at x = 3. For example, the circle
    /// at scale (2, 1) has radius 0.5 × 2 = 1, so it is 2 by 2, while its offset scales by y alone
    /// and keeps the centre at 1.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Shapes => new()
    {
        // shape, scale x, scale y, rotation, expected bounds width, height, centre y
        { "box 2x1", 1f, 1f, 0f, 2f, 1f, 0f },
        { "box 2x1", 2f, 3f, 0f, 4f, 3f, 0f },
        { "box 2x1", 1f, 1f, 90f, 1f, 2f, 0f },
        { "box 2x1", -1f, 1f, 0f, 2f, 1f, 0f }, // mirrored
        { "circle r0.5 offset(0,1)", 1f, 1f, 0f, 1f, 1f, 1f },
        { "circle r0.5 offset(0,1)", 2f, 1f, 0f, 2f, 2f, 1f }, // radius follows the larger axis
        { "capsule 1x3", 1f, 1f, 0f, 1f, 3f, 0f },
        { "capsule 1x3", 1f, 1f, 90f, 3f, 1f, 0f },
        { "capsule 1x3 horizontal", 1f, 1f, 0f, 3f, 3f, 0f }, // 1 long and 3 across: a circle 3 wide
        { "polygon L", 1f, 1f, 0f, 2f, 2f, 0f },
        { "edge", 1f, 2f, 0f, 4f, 2f, 1f },
    };

    private static Collider2D Make(GameObject go, string shape)
    {
        switch (shape)
        {
            case "box 2x1":
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(2f, 1f);
                return box;
            case "circle r0.5 offset(0,1)":
                var circle = go.AddComponent<CircleCollider2D>();
                circle.offset = new Vector2(0f, 1f);
                return circle;
            case "capsule 1x3":
            case "capsule 1x3 horizontal":
                var capsule = go.AddComponent<CapsuleCollider2D>();
                capsule.size = new Vector2(1f, 3f);
                if (shape.EndsWith("horizontal", StringComparison.Ordinal)) capsule.direction = CapsuleDirection2D.Horizontal;
                return capsule;
            case "polygon L":
                var poly = go.AddComponent<PolygonCollider2D>();
                // The outline of a 2 by 2 square without its upper right quarter; that notch is
                // what the concave test probes.
                poly.points = [new(-1f, -1f), new(1f, -1f), new(1f, 0f), new(0f, 0f), new(0f, 1f), new(-1f, 1f)];
                return poly;
            default:
                var edge = go.AddComponent<EdgeCollider2D>();
                // A tent 4 wide and 1 high. At scale y = 2 its peak is at 2, which gives the
                // table's height of 2 and centre of 1.
                edge.points = [new(-2f, 0f), new(0f, 1f), new(2f, 0f)];
                return edge;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_take_their_size_offset_rotation_and_scale_from_the_transform(string shape, float sx, float sy, float rotation, float width, float height, float centerY)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Shape");
        go.transform.localScale = new Vector2(sx, sy);
        go.transform.rotation = rotation;
        go.transform.position = new Vector2(3f, 0f);
        // The collider is added last, so it has to read scale, rotation and position when it is
        // made instead of waiting for a change.
        var c = Make(go, shape);

        var b = c.bounds;

        Assert.Equal(width, b.size.X, 2);
        Assert.Equal(height, b.size.Y, 2);
        Assert.Equal(3f, b.center.X, 2);
        Assert.Equal(centerY, b.center.Y, 2);
    }

    [Fact]
    public void A_concave_polygon_is_hollow_where_its_outline_says()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("L");
        Make(go, "polygon L");
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-0.5f, 0.5f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.5f, -0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f))); // the notch
        // The physics library's polygon shapes are convex, so an L needs at least two of them.
        Assert.True(go.GetComponent<PolygonCollider2D>()!.fixtures.Count >= 2);
        // A bow tie: the edge from (0,0) to (1,1) crosses the one from (1,0) to (0,1) in the
        // middle. The two points on the next line enclose no area at all.
        Assert.Throws<ArgumentException>(() => go.GetComponent<PolygonCollider2D>()!.points = [new(0f, 0f), new(1f, 1f), new(1f, 0f), new(0f, 1f)]);
        Assert.Throws<ArgumentException>(() => go.GetComponent<PolygonCollider2D>()!.points = [new(0f, 0f), new(1f, 1f)]);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("disable collider")]
    public void Hiding_takes_the_shapes_out_and_showing_puts_them_back(string how)
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("Parent");
        var box = PhysicsScene.StaticBox("Box", new Vector2(0f, 0f), Vector2.One);
        box.transform.SetParent(parent.transform);
        var probe = PhysicsScene.DynamicBox("Resting", new Vector2(0f, 1f), Vector2.One);
        var rec = probe.gameObject.AddComponent<ContactRecorder>();
        // Gives the probe time to settle on the box, so that the contact whose end is checked
        // below exists.
        s.Host.RunFor(0.3f);
        Assert.Equal(1, rec.CollisionEnters);
        var bodies = s.World.BodyCount;

        // Three ways to the same result: the object itself, its parent, or only the collider
        // component. The checks below are the same for all of them.
        Action<bool> show = how switch
        {
            "deactivate" => v => box.gameObject.SetActive(v),
            "deactivate parent" => v => parent.SetActive(v),
            _ => v => box.enabled = v,
        };
        show(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // Only the box's body leaves the world; the probe keeps its own. The count and the query
        // are read before any frame runs, so hiding has to take effect at once.
        Assert.Equal(bodies - 1, s.World.BodyCount);
        s.Host.RunFor(0.1f);
        Assert.Equal(1, rec.CollisionExits);
        Assert.True(probe.position.Y < 1f, "the resting box falls once the support is gone");

        // Lifted to leave a gap of 0.2 above the box's top, and stopped, so that showing the box
        // does not trap the probe inside it and the second contact comes from a fresh landing.
        probe.transform.position = new Vector2(0f, 1.2f);
        probe.velocity = Vector2.Zero;
        show(true);
        Assert.Equal(bodies, s.World.BodyCount);
        Assert.Same(box, Physics2D.OverlapPoint(Vector2.Zero));
        s.Host.RunFor(0.5f);
        Assert.Equal(2, rec.CollisionEnters);
        // At rest the centre is at 1: half the box's height plus half the probe's.
        Assert.InRange(probe.position.Y, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_collider_moved_meets_nothing_and_once_shown_again_collides_and_triggers_where_it_stands(bool trigger)
    {
        using var s = new PhysicsScene();
        var segment = new GameObject("Segment");
        var box = PhysicsScene.StaticBox("Box", new Vector2(0f, 0f), new Vector2(2f, 1f));
        box.isTrigger = trigger;
        box.transform.SetParent(segment.transform);
        var probe = PhysicsScene.DynamicBox("Probe", new Vector2(0f, 1.2f), Vector2.One);
        var rec = probe.gameObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(0.3f);
        // The same fall serves both cases: a trigger reports through TriggerEnters and a solid box
        // through CollisionEnters.
        Assert.Equal(1, trigger ? rec.TriggerEnters : rec.CollisionEnters);

        // hidden and moved under a second probe: no contact, no query finds it
        segment.SetActive(false);
        segment.transform.position = new Vector2(20f, 0f);
        var other = PhysicsScene.DynamicBox("Other", new Vector2(20f, 0f), Vector2.One);
        // Kinematic, so gravity does not pull it away from the place the hidden box was moved to.
        other.bodyType = RigidbodyType2D.Kinematic;
        var otherRec = other.gameObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(0.3f);
        Assert.Equal(1, trigger ? rec.TriggerExits : rec.CollisionExits);
        Assert.Equal(0, otherRec.TriggerEnters + otherRec.CollisionEnters);
        // The box would cover x from 19 to 21 here and the second probe only 19.5 to 20.5, so a
        // hit at 20.9 could come from the hidden box alone.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(20.9f, 0f)));
        Assert.False(box.OverlapPoint(new Vector2(20.9f, 0f)));
        Assert.Equal(Vector2.Zero, box.bounds.size);

        // shown again where it now stands: the overlap is found there, not where it was hidden
        other.gameObject.SetActive(false);
        // The second probe has just been hidden, so the first one can meet nothing but the box
        // here. It starts 0.2 above the top with no speed, as it did the first time.
        probe.transform.position = new Vector2(20f, 1.2f);
        probe.velocity = Vector2.Zero;
        segment.SetActive(true);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(20.9f, 0f)));
        // The point lies inside the box's old place at the origin, so a shape left behind there
        // would be found.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0f)));
        s.Host.RunFor(0.5f);
        Assert.Equal(2, trigger ? rec.TriggerEnters : rec.CollisionEnters);
        if (trigger) Assert.True(probe.position.Y < 0f, "a trigger holds nothing up");
        else Assert.InRange(probe.position.Y, 0.95f, 1.05f);
        Assert.Equal(0, s.Host.ExceptionCount);
    }

    /// <summary>
    /// A tilted static collider stands on a body at angle 0 with the tilt in its shapes (the physics
    /// library would take the C runtime's sine and cosine of any other angle): it is tilted where its
    /// transform says after it is made, when its parent moves it, and when its rotation changes, and
    /// what lands on it slides down its slope.
    /// </summary>
    [Fact]
    public void A_tilted_static_collider_is_tilted_in_its_shapes_on_a_body_at_angle_0()
    {
        using var s = new PhysicsScene();
        var segment = new GameObject("Segment");
        var ramp = PhysicsScene.StaticBox("Ramp", Vector2.Zero, new Vector2(8f, 0.5f));
        ramp.transform.SetParent(segment.transform);
        ramp.transform.localRotation = 30f;

        // Works out where a bar 8 long and 0.5 thick must be for a given centre and tilt, and
        // compares that with the world's answers. The tilt is passed in instead of read from the
        // ramp, so a wrong transform cannot hide a wrong shape.
        void Check(Vector2 centre, float degrees)
        {
            var (sin, cos) = (MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f));
            // straight down onto the top face 1 m to the right of the centre
            var hit = Physics2D.Raycast(centre + new Vector2(1f, 5f), -Vector2.UnitY);
            Assert.Same(ramp, hit.collider);
            Assert.Equal(-sin, hit.normal.X, 4);
            Assert.Equal(cos, hit.normal.Y, 4);
            // One metre to the right the middle line has risen by sin / cos, and the face lies
            // 0.25 / cos above it, measured straight up. At 30 degrees that is 0.577 + 0.289 =
            // 0.866 above the centre.
            Assert.Equal(centre.Y + sin / cos + 0.25f / cos, hit.point.Y, 3);
            // Three metres along the tilted bar is inside its half length of 4. The point on the
            // next line is off the bar: 2 m below its middle line at 30 degrees and about 0.53 m
            // above it at -20, both more than the half thickness of 0.25.
            Assert.Same(ramp, Physics2D.OverlapPoint(centre + new Vector2(3f * cos, 3f * sin)));
            Assert.Null(Physics2D.OverlapPoint(centre + new Vector2(3f, 0f) - new Vector2(-sin, cos) * 0.5f));
            foreach (var b in s.World.AetherWorld.BodyList)
            {
                // Compared without tolerance: the body must stand at exactly 0, with a cosine of 1
                // and a sine of 0. The ball is made after the last Check, so its rolling does not
                // disturb this loop.
                Assert.Equal(0f, b.Rotation);
                Assert.Equal((1f, 0f), (b.GetTransform().q.R, b.GetTransform().q.i));
            }
        }

        Check(Vector2.Zero, 30f);
        // Moves only the parent. The ramp's local position is zero, so its centre lands on the
        // same point, and Check runs with no frame in between.
        segment.transform.position = new Vector2(10f, 2f);
        Check(new Vector2(10f, 2f), 30f);
        ramp.transform.localRotation = -20f;
        Check(new Vector2(10f, 2f), -20f);

        // Dropped over the ramp's centre. The tilt is now -20 degrees, so the face falls away to
        // the right.
        var ball = PhysicsScene.DynamicCircle("Ball", new Vector2(10f, 3f), 0.3f);
        s.Host.RunFor(1.5f);
        Assert.True(ball.position.X > 11f, $"the ball rolls down the slope to the right: {ball.position}");
        // and rests on its face: half the ramp's thickness and the radius from its middle line
        var up = new Vector2(MathF.Sin(20f * MathF.PI / 180f), MathF.Cos(20f * MathF.PI / 180f));
        // Projecting onto the face's normal gives the distance from the middle line wherever along
        // the slope the ball is: 0.25 + 0.3 = 0.55.
        Assert.Equal(0.55f, Vector2.Dot(ball.position - new Vector2(10f, 2f), up), 1);
        Assert.Equal(0, s.Host.ExceptionCount);
    }

    [Fact]
    public void Hiding_and_showing_a_collider_again_allocates_nothing()
    {
        using var s = new PhysicsScene();
        var segment = new GameObject("Segment");
        for (var i = 0; i < 8; i++)
        {
            var box = PhysicsScene.StaticBox("Box" + i, new Vector2(i * 3f, 0f), new Vector2(2f, 1f));
            box.transform.SetParent(segment.transform);
        }
        // An edge among the boxes, so a second kind of shape goes through the cycle as well.
        PhysicsScene.Edge("Ground", new Vector2(-5f, -1f), new Vector2(30f, -1f)).transform.SetParent(segment.transform);
        // Hangs over the first box, so that there is a dynamic body for the cycles to make contact
        // with and the measurement is not of static shapes alone.
        var probe = PhysicsScene.DynamicBox("Probe", new Vector2(0f, 1.2f), Vector2.One);
        for (var round = 0; round < 3; round++) Cycle(); // warm up: pools and lists reach their size
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++) Cycle();
        // The difference is worked out before Assert.Equal is called, so what the assertion itself
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Moves the segment while it is hidden, so each showing has to place the shapes anew, 1 m
        // further right. The two frames let the physics act on the change before the next hiding.
        void Cycle()
        {
            segment.SetActive(false);
            segment.transform.position = new Vector2(segment.transform.position.X + 1f, 0f);
            segment.SetActive(true);
            s.Host.RunFrames(2);
        }
    }

    [Fact]
    public void Destroying_an_object_removes_its_body_and_ends_its_contacts()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.StaticBox("Ground", Vector2.Zero, new Vector2(10f, 1f));
        var box = PhysicsScene.DynamicBox("Box", new Vector2(0f, 1f), Vector2.One);
        // Sits on the ground because the box is about to be destroyed, and a recorder on it could
        // not tell of the contact's end.
        var rec = ground.gameObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(0.3f);
        Assert.Equal(2, s.World.BodyCount);

        EngineObject.Destroy(box.gameObject);
        // The body count is read after one more frame, in which the destruction is carried out;
        // DestroyImmediate, used in the next test, needs none.
        s.Host.Frame(1f / 60f);
        Assert.Equal(1, s.World.BodyCount);
        s.Host.RunFor(0.1f);

        Assert.Equal(1, rec.CollisionExits);
        // The point was the middle of the resting box and lies above the ground's top at 0.5, so
        // only a body left behind could be found.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 1f)));
        Assert.Equal(0, s.World.TouchingPairCount);
    }

    [Fact]
    public void Adding_and_removing_a_rigidbody_at_run_time_moves_the_colliders_between_bodies()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Crate");
        go.transform.position = new Vector2(0f, 5f);
        var box = go.AddComponent<BoxCollider2D>();
        var child = new GameObject("Lid");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector2(0f, 0.75f);
        var lid = child.AddComponent<BoxCollider2D>();
        lid.size = new Vector2(1f, 0.5f);
        Assert.Null(box.attachedRigidbody);
        Assert.Equal(2, s.World.BodyCount); // two static bodies of their own

        // Takes in the object's own collider and that of its child, so the two static bodies give
        // way to one. This has to hold at once, as no frame runs before the checks.
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, box.attachedRigidbody);
        Assert.Same(rb, lid.attachedRigidbody);
        Assert.Equal(1, s.World.BodyCount);
        Assert.Equal(2, rb.attachedColliderCount);
        rb.mass = 2f;
        // The mass belongs to the body as a whole, however many colliders hang on it.
        Assert.Equal(2f, rb.body!.Mass, 4);
        s.Host.RunFor(0.5f);
        Assert.True(go.transform.position.Y < 4f);
        // The child has no body of its own, so its shape must follow the falling crate 0.75 above
        // its centre.
        Assert.Equal(go.transform.position.Y + 0.75f, lid.bounds.center.Y, 2);

        s.Host.DestroyImmediate(rb);
        Assert.Null(box.attachedRigidbody);
        // Without the rigidbody each collider goes back to a static body of its own, again with no
        // frame in between.
        Assert.Equal(2, s.World.BodyCount);
        var y = go.transform.position.Y;
        s.Host.RunFor(0.3f);
        Assert.Equal(y, go.transform.position.Y); // static again
        // The lid must be found above the height the crate had fallen to, not above the 5 at which
        // it was made.
        Assert.Same(lid, Physics2D.OverlapPoint(new Vector2(0f, y + 0.75f)));
    }

    [Fact]
    public void A_child_collider_moved_against_its_body_is_rebuilt_in_place()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var root = new GameObject("Root");
        root.AddComponent<Rigidbody2D>();
        root.AddComponent<BoxCollider2D>();
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform, false);
        var hand = arm.AddComponent<CircleCollider2D>();
        hand.radius = 0.2f;

        // No frame runs in this test, so each change of a transform has to reach the shapes by the
        // next query.
        arm.transform.localPosition = new Vector2(3f, 0f);
        Assert.Same(hand, Physics2D.OverlapPoint(new Vector2(3f, 0f)));
        root.transform.position = new Vector2(0f, 10f);
        Assert.Same(hand, Physics2D.OverlapPoint(new Vector2(3f, 10f)));
        arm.transform.localScale = new Vector2(3f, 3f);
        // Radius 0.2 at scale 3 makes 0.6, which is 1.2 across.
        Assert.Equal(1.2f, hand.bounds.size.X, 2);
    }

    [Fact]
    public void Flipping_a_body_by_scale_mirrors_its_shapes_without_a_teleport()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var rb = PhysicsScene.DynamicBox("Horse", Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Off centre, so that mirroring can be seen: the shape passes from 1 m right of the body
        // to 1 m left of it.
        rb.GetComponent<BoxCollider2D>()!.offset = new Vector2(1f, 0f);
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.velocity = new Vector2(3f, 0f);
        s.Host.Frame(0.03f);
        var x = rb.position.X;

        rb.transform.localScale = new Vector2(-1f, 1f);

        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(x - 1f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(x + 1f, 0f)));
        // Only the shapes are mirrored; the body keeps moving to the right at 3.
        Assert.Equal(3f, rb.velocity.X, 4);
        rb.transform.GetRenderPose(out var drawn, out _, out _);
        Assert.NotEqual(rb.transform.position, drawn); // still drawn between steps: no teleport reset
    }

    [Fact]
    public void A_shared_material_change_reaches_every_collider_and_the_contacts_already_made()
    {
        using var s = new PhysicsScene();
        var slippery = new PhysicsMaterial2D("Ground") { friction = 0f };
        var ground = PhysicsScene.StaticBox("Ground", Vector2.Zero, new Vector2(200f, 1f));
        // The ground and A hold the same material object while B gets one of its own, so a later
        // change to the shared one must reach two colliders and leave B's alone.
        ground.sharedMaterial = slippery;
        var a = PhysicsScene.DynamicBox("A", new Vector2(0f, 1f), Vector2.One);
        var b = PhysicsScene.DynamicBox("B", new Vector2(5f, 1f), Vector2.One);
        a.sharedMaterial = slippery;
        var bMaterial = new PhysicsMaterial2D { friction = 0f };
        b.GetComponent<BoxCollider2D>()!.sharedMaterial = bMaterial;
        s.Host.RunFor(0.3f);
        // Set after both boxes have settled, so the contacts with the ground exist before the
        // friction changes. Without friction both must still go at 4 half a second later.
        a.velocity = b.velocity = new Vector2(4f, 0f);
        s.Host.RunFor(0.5f);
        Assert.Equal(4f, a.velocity.X, 2);
        Assert.Equal(4f, b.velocity.X, 2);

        slippery.friction = 0.8f; // both the ground and A use it
        // Read before another frame runs: the new value is in the fixture at once. The slowing
        // down checked after it shows that it also reached the existing contact.
        Assert.Equal(0.8f, a.GetComponent<BoxCollider2D>()!.fixtures[0].Friction);
        s.Host.RunFor(1f);
        Assert.Equal(0f, a.velocity.X, 2); // sqrt(0.8 * 0.8): stopped by friction
        Assert.Equal(4f, b.velocity.X, 2); // its own material still has none: sqrt(0 * 0.8) = 0
    }

    [Fact]
    public void Bounciness_makes_a_ball_come_back_up()
    {
        using var s = new PhysicsScene();
        PhysicsScene.StaticBox("Ground", Vector2.Zero, new Vector2(10f, 1f));
        var ball = PhysicsScene.DynamicCircle("Ball", new Vector2(0f, 3f), 0.25f);
        // Only the ball has a bouncy material and the ground is left without one, so the ball's
        // value alone must be enough for the bounce.
        ball.GetComponent<CircleCollider2D>()!.sharedMaterial = new PhysicsMaterial2D { bounciness = 1f };
        var top = 0f;
        var bounced = false;
        for (var i = 0; i < 120; i++)
        {
            s.Host.Frame(1f / 60f);
            // The top is recorded only from the first upward movement on; otherwise the starting
            // height of 3 would count and the check could not fail.
            if (ball.velocity.Y > 0f) bounced = true;
            if (bounced) top = MathF.Max(top, ball.position.Y);
        }
        Assert.True(top > 2.5f, $"came back to {top}");
    }

    [Fact]
    public void The_pointer_finds_world_objects_under_the_main_camera()
    {
        using var s = new PhysicsScene();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().orthographicSize = 5f;
        cam.transform.position = new Vector2(10f, 0f);
        // Covers x from 0 to 20 and y from -10 to 10, so it lies under the target too. It has no
        // click handler, yet HitTest returns it where nothing else is hit.
        PhysicsScene.StaticBox("Backdrop", new Vector2(10f, 0f), new Vector2(20f, 20f));
        var button = PhysicsScene.StaticBox("Target", new Vector2(12f, 1f), Vector2.One);
        button.gameObject.AddComponent<ClickCounter>();
        var camera = cam.GetComponent<Camera>()!;
        var world = s.World;

        Assert.Equal(100, world.Priority);
        // The point is inside both boxes and the target must win. It goes to canvas space and back
        // through a camera that stands away from the origin, so an ignored camera position would
        // show.
        Assert.Same(button.gameObject, world.HitTest(camera.WorldToCanvas(new Vector2(12.2f, 1.3f))));
        Assert.Equal("Backdrop", world.HitTest(camera.WorldToCanvas(new Vector2(8f, -2f)))?.name);
        button.gameObject.SetActive(false);
        // With the target hidden, the same point falls through to the backdrop.
        Assert.Equal("Backdrop", world.HitTest(camera.WorldToCanvas(new Vector2(12.2f, 1.3f)))?.name);
    }

    [Fact]
    public void A_click_on_a_world_object_reaches_its_handler_through_the_host()
    {
        var input = new ClickAt();
        using var host = new GameHost(new HostOptions { Draw = false, Input = input });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        var target = PhysicsScene.StaticBox("Target", new Vector2(2f, 1f), Vector2.One);
        var counter = target.gameObject.AddComponent<ClickCounter>();
        host.Frame(1f / 60f);

        // Off the target's centre but inside its square, which spans 1.5 to 2.5 and 0.5 to 1.5.
        input.Point = camera.WorldToCanvas(new Vector2(2.2f, 0.8f));
        // A click takes two frames, one that sees the press and one that sees the release, so Down
        // changes between two calls of Frame.
        input.Down = true;
        host.Frame(1f / 60f);
        input.Down = false;
        host.Frame(1f / 60f);
        Assert.Equal(1, counter.Clicks);

        input.Point = camera.WorldToCanvas(new Vector2(4f, 0.8f)); // beside it
        input.Down = true;
        host.Frame(1f / 60f);
        input.Down = false;
        host.Frame(1f / 60f);
        // Still one: a press and release at x = 4, outside the square, must not reach the handler.
        Assert.Equal(1, counter.Clicks);
    }

    /// <summary>Holds the left button down at a canvas point while <see cref="Down"/> is set.</summary>
    private sealed class ClickAt : IInputSource
    {
        public Vector2 Point;
        public bool Down;
        /// <summary>
        /// The button's state at the previous poll, from which Poll tells a new press or release
        /// from a button that merely stays as it was.
        /// </summary>
        private bool _was;

        public void Poll(InputFrame frame)
        {
            frame.Pointer = Point;
            var left = (int)PointerButton.Left;
            frame.PointerHeld[left] = Down;
            frame.PointerPressed[left] = Down && !_was;
            frame.PointerReleased[left] = !Down && _was;
            // Updated last, because both comparisons above need the old value. With Down set for
            // two polls, pressed is true in the first only; the first poll after letting go
            // reports the release once.
            _was = Down;
        }
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
