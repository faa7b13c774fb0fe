/*
 * Queues bodies whose transforms were set from code, then moves them to match. The move handlers
 * record each body or collider once, guarded by posePending. FlushPoses reads the transform only
 * when it runs, so several moves between flushes end in one teleport to the last pose.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace MeadowDash.Engine;

public sealed partial class PhysicsWorld2D
{
    // ---- code moving transforms ----

    internal void OnRigidbodyMoved(Rigidbody2D rb)
    {
        if (rb.body is null) return;
        var t = rb.transform;
        // An already queued body skips this test, so moving it back to its current pose still
        // resets interpolation.
        if (!rb.posePending && t.position == rb.curPosition && t.rotation == rb.curRotation) return; // scale only
        if (!rb.posePending)
        {
            rb.posePending = true;
            _poseBodies.Add(rb);
        }
        ResetInterpolation(rb);
    }

    internal void OnColliderMoved(Collider2D c)
    {
        if (c.fixtureBody is null) return;
        var owner = c.attached?.transform ?? c.transform;
        // For a collider with its own body the key holds position zero and the world rotation:
        // sliding it only queues a pose, while turning it from 0 to 30 degrees also marks its
        // shapes.
        if (c.FindRigidbody() != c.attached || ShapeKey.Compute(c.transform, owner, c.attached is null) != c.key)
        {
            c.shapeDirty = true;
            RequestSync(c);
        }
        if (c.ownBody is not null && !c.posePending)
        {
            c.posePending = true;
            _poseColliders.Add(c);
        }
    }

    /// <summary>Moves the bodies whose transforms code has set since the last step (teleports).</summary>
    internal void FlushPoses()
    {
        // Lists and flags stay untouched here, so a later call still applies the moves.
        if (_world.IsLocked) return;
        if (_poseBodies.Count > 0)
        {
            foreach (var rb in _poseBodies)
            {
                rb.posePending = false;
                if (rb.body is { } b) Teleport(b, rb.transform.position, rb.transform.rotation);
            }
            _poseBodies.Clear();
        }
        if (_poseColliders.Count > 0)
        {
            foreach (var c in _poseColliders)
            {
                c.posePending = false;
                if (c.ownBody is { } b) Teleport(b, c.transform.position, 0f); // its shapes carry the rotation
            }
            _poseColliders.Clear();
        }
    }

    private static void Teleport(Body b, System.Numerics.Vector2 position, float degrees)
    {
        var p = position.ToAether();
        b.SetTransform(ref p, degrees * PhysicsMath.Deg2Rad);
        if (b.BodyType != BodyType.Static) b.Awake = true;
        // what rests on it must notice it moved
        for (var e = b.ContactList; e is not null; e = e.Next) e.Other.Awake = true;
    }
}
