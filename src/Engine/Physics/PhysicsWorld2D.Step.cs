/*
 * Runs one fixed physics step and smooths the drawn poses between steps. OnFixedStep first applies
 * queued structural changes and teleports, then PrepareBodies turns requested moves into
 * velocities, Aether steps, FinishBodies restores the velocities and copies poses to the
 * transforms, and contacts are told last. That order lets contact callbacks see final poses and
 * the bodies' own velocities. OnAfterFixedSteps later uses the previous and current poses kept on
 * each rigidbody to set render offsets.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowDash.Engine;

public sealed partial class PhysicsWorld2D
{
    // ---- the step ----

    public void OnFixedStep(float dt)
    {
        FlushStructural();
        // Must come before PrepareBodies, which measures requested moves from the body's position.
        FlushPoses();
        var g = gravity.ToAether();
        _world.Gravity = g;
        // the swept (time of impact) pass runs only while some body asks for it; it costs, and allocates
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = PrepareBodies(dt, g);
        _world.Step(dt);
        FinishBodies();
        DispatchContacts();
    }

    /// <summary>Sets up this step's moves and extra gravity; true when a body wants continuous detection.</summary>
    private bool PrepareBodies(float dt, AVec g)
    {
        var continuous = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body;
            if (b is null || !b.Enabled) continue;
            continuous |= rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous && b.BodyType == BodyType.Dynamic;
            rb.prevPosition = rb.curPosition;
            rb.prevRotation = rb.curRotation;
            // The step does not carry static bodies along by velocity, so their target goes
            // straight to the transform.
            if (b.BodyType == BodyType.Static)
            {
                if (rb.hasMovePosition) rb.transform.position = rb.movePosition;
                if (rb.hasMoveRotation) rb.transform.rotation = rb.moveRotation;
                rb.hasMovePosition = rb.hasMoveRotation = false;
                continue;
            }
            if (rb.hasMovePosition)
            {
                rb.savedVelocity = b.LinearVelocity.ToEngine();
                var p = b.Position;
                // Picks the speed that covers the gap in exactly one step: 1 unit at dt 0.02 gives
                // 50 units per second. The body's own velocity is saved for FinishBodies to put
                // back.
                b.LinearVelocity = new AVec((rb.movePosition.X - p.X) / dt, (rb.movePosition.Y - p.Y) / dt);
            }
            if (rb.hasMoveRotation)
            {
                rb.savedAngularVelocity = b.AngularVelocity;
                b.AngularVelocity = PhysicsMath.DeltaAngle(b.Rotation * PhysicsMath.Rad2Deg, rb.moveRotation) * PhysicsMath.Deg2Rad / dt;
            }
            var scale = rb.gravityScale;
            // The force is the whole scaled weight, not the difference from normal gravity: 2 kg
            // at scale 0.5 gets 9.81 N under default gravity. Sleeping bodies are skipped because
            // a force would wake them.
            if (b.BodyType == BodyType.Dynamic && scale != 1f && scale != 0f && b.Awake)
            {
                var f = g * (b.Mass * scale);
                b.ApplyForce(ref f);
            }
        }
        return continuous;
    }

    private void FinishBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body;
            if (b is null || !b.Enabled || b.BodyType == BodyType.Static) continue;
            if (rb.hasMovePosition)
            {
                // Without this the body would fly on at the speed invented for the move.
                b.LinearVelocity = rb.savedVelocity.ToAether();
                rb.hasMovePosition = false;
            }
            if (rb.hasMoveRotation)
            {
                b.AngularVelocity = rb.savedAngularVelocity;
                rb.hasMoveRotation = false;
            }
            var p = b.Position.ToEngine();
            var r = b.Rotation * PhysicsMath.Rad2Deg;
            // A body that did not move leaves its transform untouched.
            if (p == rb.curPosition && r == rb.curRotation) continue;
            rb.curPosition = p;
            rb.curRotation = r;
            rb.transform.SetPoseSilently(p, r);
        }
    }

    public void OnAfterFixedSteps(float alpha)
    {
        // The offset leads from the current pose back towards the previous one: moving from 0 to 1
        // with alpha 0.25 gives -0.75, so the object is drawn at 0.25.
        var k = 1f - alpha;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body;
            if (b is null) continue;
            var t = rb.transform;
            if (rb.interpolation == RigidbodyInterpolation2D.Interpolate && b.Enabled && b.BodyType != BodyType.Static)
            {
                t.renderOffset = (rb.prevPosition - rb.curPosition) * k;
                t.renderRotationOffset = PhysicsMath.DeltaAngle(rb.curRotation, rb.prevRotation) * k;
            }
            else if (t.renderOffset != Vector2.Zero || t.renderRotationOffset != 0f)
            {
                // Removes an offset left from when interpolation still applied.
                rb.ClearRenderOffset();
            }
        }
    }
}
