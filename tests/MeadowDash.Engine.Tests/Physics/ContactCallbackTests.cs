/*
 * Checks which contact callbacks game objects receive, how often, and what code inside a callback
 * may do to the world. The tests place boxes and circles so that they meet after a short fall,
 * attach ContactRecorder components, run the host, and compare the recorders' counters and logs.
 * Where a test has to act in the middle of a dispatch, it hangs a delegate on the recorder's
 * During, which runs inside the callback with the current event already counted. Exceptions in
 * callbacks are counted by the host and do not reach the test, so several tests also check
 * ExceptionCount.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class ContactCallbackTests
{
    [Fact]
    public void A_falling_box_lands_on_a_static_box_and_both_hear_of_it_once()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.StaticBox("Ground", new Vector2(0f, 0f), new Vector2(10f, 1f));
        var box = PhysicsScene.DynamicBox("Box", new Vector2(0f, 3f), Vector2.One);
        var onGround = ground.gameObject.AddComponent<ContactRecorder>();
        var onBox = box.gameObject.AddComponent<ContactRecorder>();

        s.Host.RunFor(2f);

        Assert.InRange(box.transform.position.Y, 0.98f, 1.03f); // resting on the top face at y = 0.5
        Assert.Equal(1, onBox.CollisionEnters);
        Assert.Equal(1, onGround.CollisionEnters);
        // No exit means that the box neither bounced off nor lost contact while it came to rest.
        Assert.Equal(0, onBox.CollisionExits + onGround.CollisionExits + onBox.TriggerEnters);
        Assert.Equal("Ground", onBox.LastOther);
        Assert.Equal("Box", onBox.LastOwn);
        Assert.Equal("Box", onGround.LastOther);
        // normals point from the other object towards the receiver
        Assert.True(Vector2.Distance(onBox.LastNormal, Vector2.UnitY) < 1e-3f, $"box normal {onBox.LastNormal}");
        Assert.True(Vector2.Distance(onGround.LastNormal, -Vector2.UnitY) < 1e-3f, $"ground normal {onGround.LastNormal}");
        // The two boxes meet at the ground's top face, y = 0.5.
        Assert.InRange(onBox.LastPoint.Y, 0.45f, 0.55f);
        Assert.Equal(0, s.Host.ExceptionCount);
    }

    [Fact]
    public void A_trigger_reports_a_body_passing_through_once_and_does_not_stop_it()
    {
        using var s = new PhysicsScene();
        PhysicsScene.StaticBox("Ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        // The zone spans y from 2.5 to 3.5, between the ball's start at 6 and the ground's top at
        // 0, so the ball has to enter and leave it on the way down.
        var zone = PhysicsScene.StaticBox("Zone", new Vector2(0f, 3f), new Vector2(4f, 1f));
        zone.isTrigger = true;
        var ball = PhysicsScene.DynamicCircle("Ball", new Vector2(0f, 6f), 0.25f);
        var onZone = zone.gameObject.AddComponent<ContactRecorder>();
        var onBall = ball.gameObject.AddComponent<ContactRecorder>();

        s.Host.RunFor(3f);

        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f); // fell through the zone to the ground
        Assert.Equal(1, onZone.TriggerEnters);
        Assert.Equal(1, onZone.TriggerExits);
        Assert.Equal(1, onBall.TriggerEnters);
        Assert.Equal(1, onBall.TriggerExits);
        Assert.Contains(onBall.Log, l => l.StartsWith("trigger enter Zone", StringComparison.Ordinal));
        Assert.Equal(0, onZone.CollisionEnters);
        Assert.Equal(1, onBall.CollisionEnters); // the ground, and only the ground
        // The text from " @" on varies with the time of the event, so it is cut off before the
        // order is compared.
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], onZone.Log.Select(l => l[..l.IndexOf(" @", StringComparison.Ordinal)]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_destroyed_in_its_enter_callback_leaves_the_world_after_the_step(bool trigger)
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.StaticBox("Ground", Vector2.Zero, new Vector2(10f, 1f));
        ground.isTrigger = trigger;
        // The box starts just 0.05 above the ground's top, so it touches early in the long frame
        // below and many steps are left after it.
        var box = PhysicsScene.DynamicBox("Box", new Vector2(0f, 1.05f), Vector2.One);
        var onGround = ground.gameObject.AddComponent<ContactRecorder>();
        var onBox = box.gameObject.AddComponent<ContactRecorder>();
        var aliveAtGroundExit = false;
        onBox.During = r =>
        {
            // The sum is 1 at the first enter, whichever kind the case produces, so one condition
            // serves both cases.
            if (r.CollisionEnters + r.TriggerEnters == 1) EngineObject.Destroy(r.gameObject);
        };
        onGround.During = r =>
        {
            // The ground's exit is the moment of interest: it tells whether the contact ended
            // while the box object still existed.
            if (r.CollisionExits + r.TriggerExits > 0) aliveAtGroundExit = box.gameObject.IsAlive();
        };
        var bodiesBefore = s.World.BodyCount;

        s.Host.Frame(0.3f); // one frame of 15 fixed steps: the contact begins in an early one

        Assert.Equal(0, s.Host.ExceptionCount);
        Assert.False(box.gameObject.IsAlive());
        Assert.Equal(bodiesBefore - 1, s.World.BodyCount);
        Assert.Single(onBox.Log); // the enter, and nothing after it
        Assert.Equal(1, trigger ? onGround.TriggerEnters : onGround.CollisionEnters);
        Assert.Equal(1, trigger ? onGround.TriggerExits : onGround.CollisionExits);
        // the ground heard the exit in the same frame, before end-of-frame destruction: the box left after its step
        Assert.True(aliveAtGroundExit);
        // The text from six characters after the '@' is compared as the step; if it is equal, the
        // exit came in the same step as the enter and not at the end of the frame.
        var enterStep = onGround.Log[0][(onGround.Log[0].IndexOf('@') + 6)..];
        var exitStep = onGround.Log[1][(onGround.Log[1].IndexOf('@') + 6)..];
        Assert.Equal(enterStep, exitStep);

        s.Host.RunFor(0.5f);
        // The later destruction of the box must not report a second exit to the ground: one enter
        // and one exit remain.
        Assert.Equal(2, onGround.Log.Count);
        Assert.Equal(0, s.Host.ExceptionCount);
    }

    [Fact]
    public void Structural_changes_made_inside_a_callback_wait_for_the_dispatch_and_then_apply()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.StaticBox("Ground", Vector2.Zero, new Vector2(10f, 1f));
        var box = PhysicsScene.DynamicBox("Box", new Vector2(0f, 2f), Vector2.One);
        var onBox = box.gameObject.AddComponent<ContactRecorder>();
        GameObject? spawned = null;
        onBox.During = r =>
        {
            // The delegate also runs for the exit that hiding the ground causes, when the enter
            // count is still 1, so the check on spawned is what keeps these changes from being
            // made twice.
            if (r.CollisionEnters != 1 || spawned is not null) return;
            var rb = r.GetComponent<Rigidbody2D>()!;
            rb.isKinematic = true;
            // A kinematic body goes on at whatever velocity it has, so the speed of the fall has
            // to be cleared for the box to stand still.
            rb.velocity = Vector2.Zero;
            ground.gameObject.SetActive(false);
            spawned = PhysicsScene.StaticBox("Spawned", new Vector2(5f, 5f), Vector2.One).gameObject;
        };

        s.Host.RunFor(1f);

        Assert.Equal(0, s.Host.ExceptionCount);
        Assert.Equal(RigidbodyType2D.Kinematic, box.bodyType);
        var y = box.transform.position.Y;
        Assert.InRange(y, 0.9f, 1.1f);
        s.Host.RunFor(0.5f);
        Assert.Equal(y, box.transform.position.Y); // kinematic and still: the ground left, yet it stays
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 0f))); // the ground is out of the world
        // An object created during the dispatch must be in the world afterwards like any other.
        Assert.Same(spawned, Physics2D.OverlapPoint(new Vector2(5f, 5f))?.gameObject);
    }

    [Fact]
    public void A_child_collider_moves_with_its_parents_body_and_both_objects_hear_contacts()
    {
        using var s = new PhysicsScene();
        PhysicsScene.StaticBox("Ground", Vector2.Zero, new Vector2(10f, 1f));
        var root = new GameObject("Horse");
        root.transform.position = new Vector2(0f, 3f);
        // The root has a body but no collider of its own, so any contact it hears of must come
        // from the feet.
        var rb = root.AddComponent<Rigidbody2D>();
        var onRoot = root.AddComponent<ContactRecorder>();
        var feet = new GameObject("Feet");
        feet.transform.SetParent(root.transform, false);
        feet.transform.localPosition = new Vector2(0f, -0.5f);
        feet.AddComponent<CircleCollider2D>().radius = 0.25f;
        var onFeet = feet.AddComponent<ContactRecorder>();

        s.Host.RunFor(2f);

        Assert.Same(rb, feet.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        Assert.Equal(2, s.World.BodyCount); // one body for the horse, one for the ground
        // The feet reach 0.5 + 0.25 = 0.75 below the root, so it comes to rest at 0.5 + 0.75 =
        // 1.25.
        Assert.InRange(root.transform.position.Y, 1.2f, 1.3f); // feet bottom on y = 0.5
        Assert.Equal(1, onRoot.CollisionEnters);
        Assert.Equal(1, onFeet.CollisionEnters);
        // The root's callback names the child whose collider touched, not the object that holds
        // the body.
        Assert.Equal("Feet", onRoot.LastOwn);
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_other_components_still_hear()
    {
        using var s = new PhysicsScene();
        PhysicsScene.StaticBox("Ground", Vector2.Zero, new Vector2(10f, 1f));
        var box = PhysicsScene.DynamicBox("Box", new Vector2(0f, 1.2f), Vector2.One);
        var first = box.gameObject.AddComponent<ContactRecorder>();
        var second = box.gameObject.AddComponent<ContactRecorder>();
        // Both recorders sit on the same object and the one added first throws, so the second
        // hears the contact only if the dispatch goes on past the exception.
        first.During = _ => throw new InvalidOperationException("boom");

        s.Host.RunFor(0.5f);

        // The box lands once and does not leave the ground, so the delegate throws a single time.
        Assert.Equal(1, s.Host.ExceptionCount);
        Assert.Equal(1, second.CollisionEnters);
    }
}
