/*
 * Turns the physics library's contact reports into enter and exit callbacks on the components of
 * both objects. OnBeginContact and OnEndContact call no component: they count the touching
 * fixtures of each collider pair in _pairs and queue an event in _events for the first touch and
 * the last parting. DispatchContacts drains that queue in rounds, and Deliver shows each event to
 * both sides from their own point of view. Structural changes wait until a round is over, and
 * contacts they begin or end feed the next round.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace MeadowDash.Engine;

public sealed partial class PhysicsWorld2D
{
    // ---- contacts ----

    private struct Pair
    {
        /// <summary>
        /// Fixture contacts now open between the two colliders; a collider made of several shapes
        /// can have more than one.
        /// </summary>
        public int Count;
        /// <summary>
        /// Fixed at the first touch, so the exit is reported as the same kind as the enter even if
        /// isTrigger changes in between.
        /// </summary>
        public bool Trigger;
    }

    /// <summary>
    /// Normal points from A to B and RelativeVelocity is B's minus A's. Triggers and exits leave
    /// the contact data at zero.
    /// </summary>
    private readonly struct ContactEvent(Collider2D a, Collider2D b, bool enter, bool trigger, Vector2 point, Vector2 normal, Vector2 relativeVelocity, int points)
    {
        public readonly Collider2D A = a, B = b;
        public readonly bool Enter = enter, Trigger = trigger;
        public readonly Vector2 Point = point, Normal = normal, RelativeVelocity = relativeVelocity;
        public readonly int Points = points;
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        // Ordering by id gives (a, b) and (b, a) one key: ids 7 and 3 both ways give 3 in the
        // upper half and 7 in the lower, 12884901895.
        var (lo, hi) = a.id < b.id ? (a.id, b.id) : (b.id, a.id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// True for overlapping triggers too, from the first fixture contact until the last one ends.
    /// </summary>
    internal bool IsTouching(Collider2D a, Collider2D b) => _pairs.ContainsKey(PairKey(a, b));

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        // A new pair starts at Count 0. The ref points into the dictionary's storage, so nothing
        // may be added to _pairs while it is in use.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, PairKey(a, b), out _);
        if (++pair.Count > 1) return true;
        var trigger = a.isTrigger || b.isTrigger;
        pair.Trigger = trigger;
        if (trigger)
        {
            _events.Add(new ContactEvent(a, b, true, true, default, default, default, 0));
            return true;
        }
        contact.GetWorldManifold(out var normal, out var points);
        // With no manifold points, the contact point falls back to the midpoint between the two
        // body positions.
        var n = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var p = n switch
        {
            0 => (fa.Body.Position + fb.Body.Position) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
        // Velocities are taken at the contact point, so a body's spin counts as well as its
        // travel.
        var rel = fb.Body.GetLinearVelocityFromWorldPoint(ref p) - fa.Body.GetLinearVelocityFromWorldPoint(ref p);
        _events.Add(new ContactEvent(a, b, true, false, p.ToEngine(), normal.ToEngine(), rel.ToEngine(), n));
        return true;
    }

    /// <summary>
    /// Triggers are ordinary fixtures whose contacts are switched off before every solve:
    /// they are found and reported like solid ones but push nothing. (Aether's own sensors
    /// test overlap in a way that allocates on every step.)
    /// </summary>
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true })
            contact.Enabled = false;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, PairKey(a, b));
        // No entry means no begin was counted for this pair, so there is no exit to report.
        if (Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Count > 0) return;
        // Copied out first, because pair refers to the entry that Remove gives up.
        var trigger = pair.Trigger;
        _pairs.Remove(PairKey(a, b));
        _events.Add(new ContactEvent(a, b, false, trigger, default, default, default, 0));
    }

    private void DispatchContacts()
    {
        // Callbacks can cause new contacts, hence the rounds. The cap stops callbacks that keep
        // triggering each other; events left over stay queued for the next call.
        for (var round = 0; round < MaxDispatchRounds && _events.Count > 0; round++)
        {
            (_events, _delivering) = (_delivering, _events);
            _dispatchDepth++;
            try
            {
                // Events raised by callbacks go to the other list, so this one does not change
                // while it is read.
                for (var i = 0; i < _delivering.Count; i++) Deliver(_delivering[i]);
            }
            finally
            {
                _dispatchDepth--;
                _delivering.Clear();
            }
            // what the callbacks changed (and what they destroyed) leaves or joins the world now
            FlushStructural();
            FlushPoses();
        }
    }

    private void Deliver(in ContactEvent e)
    {
        var a = e.A;
        var b = e.B;
        // Both are read before any callback runs, so what A's callback destroys does not alter
        // whether B's side is tried.
        var liveA = !IsDoomed(a);
        var liveB = !IsDoomed(b);
        if (e.Trigger)
        {
            if (liveA) SendToSide(a, e.Enter ? Kind.TriggerEnter : Kind.TriggerExit, b, null);
            if (liveB) SendToSide(b, e.Enter ? Kind.TriggerEnter : Kind.TriggerExit, a, null);
        }
        else
        {
            if (liveA)
            {
                // A needs the normal from B towards itself, hence the minus; the velocity is
                // already other minus own. If B comes from the right at 3 m/s, A gets normal (-1,
                // 0) and velocity (-3, 0), while B gets (1, 0) and (3, 0).
                _collisionA.Set(b, a, e.Point, -e.Normal, e.RelativeVelocity, e.Points);
                SendToSide(a, e.Enter ? Kind.CollisionEnter : Kind.CollisionExit, b, _collisionA);
                _collisionA.Clear();
            }
            if (liveB)
            {
                _collisionB.Set(a, b, e.Point, e.Normal, -e.RelativeVelocity, e.Points);
                SendToSide(b, e.Enter ? Kind.CollisionEnter : Kind.CollisionExit, a, _collisionB);
                _collisionB.Clear();
            }
        }
        // an object destroyed by its callback takes no further part: out of the world after this round
        LeaveIfDoomed(a);
        LeaveIfDoomed(b);
    }

    /// <summary>
    /// Only queues the removal. The flush after the round takes the fixtures out, which ends their
    /// contacts and queues exits for the other side.
    /// </summary>
    private void LeaveIfDoomed(Collider2D c)
    {
        if (c.fixtureBody is null || !IsDoomed(c)) return;
        Enqueue(c);
        if (c.attached is { } rb && IsDoomed(rb)) Enqueue(rb);
    }

    private enum Kind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>Tells the collider's object and, when it differs, its rigidbody's object.</summary>
    private void SendToSide(Collider2D own, Kind kind, Collider2D other, Collision2D? collision)
    {
        if (own.destroyed) return;
        var go = own.gameObject;
        SendToObject(go, kind, other, collision);
        var rbObject = own.attached?.gameObject;
        if (rbObject is not null && rbObject != go && !rbObject.destroyed) SendToObject(rbObject, kind, other, collision);
    }

    private void SendToObject(GameObject go, Kind kind, Collider2D other, Collision2D? collision)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked per component at its turn, since an earlier callback may have disabled or
            // destroyed it.
            if (!c.mask.Has(LifecycleMask.Contacts) || c.destroyPending || !c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.CollisionEnter: c.OnCollisionEnter2D(collision!); break;
                    case Kind.CollisionExit: c.OnCollisionExit2D(collision!); break;
                    case Kind.TriggerEnter: c.OnTriggerEnter2D(other); break;
                    case Kind.TriggerExit: c.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex)
            {
                // One component's failure is reported and the rest still get their callback.
                _host.ReportException(ex, c);
            }
        }
    }

    /// <summary>Destroyed, or its destruction (of it or an ancestor) is due at the end of the frame.</summary>
    private static bool IsDoomed(Component c)
    {
        if (c.destroyed || c.destroyPending) return true;
        // The walk goes up to the root because a doomed ancestor takes this object with it.
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.destroyed || go.destroyPending) return true;
        }
        return false;
    }
}
