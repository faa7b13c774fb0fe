using nkast.Aether.Physics2D.Dynamics;

namespace MeadowDash.Engine;

public sealed partial class PhysicsWorld2D
{
    // ---- structural changes ----

    internal void RequestSync(Collider2D c)
    {
        Enqueue(c);
        FlushStructural();
    }

    internal void RequestSync(Rigidbody2D rb)
    {
        Enqueue(rb);
        FlushStructural();
    }

    private void Enqueue(Collider2D c)
    {
        // The flag keeps an item from standing in the queue twice, without a search of the list.
        if (c.queued) return;
        c.queued = true;
        _pendingColliders.Add(c);
    }

    private void Enqueue(Rigidbody2D rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        _pendingBodies.Add(rb);
    }

    /// <summary>Applies the waiting structural changes, unless the world is busy.</summary>
    private void FlushStructural()
    {
        // The depth check stops a sync from starting a second flush inside itself. What it
        // requests is still queued, and the outer loop picks it up.
        if (IsLocked || _syncDepth > 0) return;
        _syncDepth++;
        try
        {
            // Syncing a collider can queue more work in either list, so this repeats until both
            // are empty.
            while (_pendingBodies.Count > 0 || _pendingColliders.Count > 0)
            {
                // Count is read afresh on each pass, so entries added during the loop are handled
                // too; a foreach would throw on them.
                for (var i = 0; i < _pendingBodies.Count; i++)
                {
                    var rb = _pendingBodies[i];
                    // Cleared before the sync, so a change made during it can queue the item
                    // again.
                    rb.queued = false;
                    try
                    {
                        SyncRigidbody(rb);
                    }
                    catch (Exception e)
                    {
                        // A failure is reported against its own component and the rest of the
                        // queue still runs.
                        _host.ReportException(e, rb);
                    }
                }
                _pendingBodies.Clear();
                for (var i = 0; i < _pendingColliders.Count; i++)
                {
                    var c = _pendingColliders[i];
                    c.queued = false;
                    try
                    {
                        SyncCollider(c);
                    }
                    catch (Exception e)
                    {
                        _host.ReportException(e, c);
                    }
                }
                _pendingColliders.Clear();
            }
        }
        finally
        {
            _syncDepth--;
        }
    }

    private static bool Wanted(Rigidbody2D rb) => rb.isActiveAndEnabled && rb.simulated && !IsDoomed(rb);

    private void SyncRigidbody(Rigidbody2D rb)
    {
        if (rb.removed || rb.destroyed)
        {
            RemoveRigidbody(rb);
            return;
        }
        // An unwanted rigidbody that is not yet removed keeps its body, merely disabled; one that
        // never had a body gets none until it is wanted.
        var want = Wanted(rb);
        if (rb.body is null)
        {
            if (!want) return;
            CreateBody(rb);
        }
        var b = rb.body!;
        if (rb.typeDirty) ApplyType(rb);
        if (b.Enabled != want)
        {
            b.Enabled = want;
            if (want)
            {
                // it comes back where its transform is now
                var t = rb.transform;
                var p = t.position.ToAether();
                b.SetTransform(ref p, t.rotation * PhysicsMath.Deg2Rad);
                // Makes the previous and current poses equal, so the object is not drawn sliding
                // in from where it was hidden.
                ResetInterpolation(rb);
            }
            else
            {
                rb.ClearRenderOffset();
            }
        }
    }

    /// <summary>
    /// Also called from SyncCollider when a collider needs its rigidbody's body early, which may be
    /// while that rigidbody is inactive.
    /// </summary>
    private void CreateBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var b = _world.CreateBody(t.position.ToAether(), t.rotation * PhysicsMath.Deg2Rad, ToAether(rb.bodyType));
        b.Tag = rb;
        rb.body = b;
        rb.world ??= this;
        // The body was just made with the current type, so nothing is left for ApplyType.
        rb.typeDirty = false;
        rb.Configure(b);
        _bodies.Add(rb);
        PhysicsLink.Of(t).rigidbody = rb;
        ResetInterpolation(rb);
        // Fixtures can then be attached to an inactive rigidbody without it taking part in the
        // simulation.
        if (!Wanted(rb)) b.Enabled = false;
        // colliders below that something else carries now join this body
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider2D>(true))
            if (c.fixtureBody is not null && c.attached != rb && c.FindRigidbody() == rb) Enqueue(c);
        ApplyMass(rb);
    }

    private void ApplyType(Rigidbody2D rb)
    {
        var b = rb.body!;
        rb.typeDirty = false;
        var type = ToAether(rb.bodyType);
        if (b.BodyType == type) return;
        var v = b.LinearVelocity;
        var w = b.AngularVelocity;
        b.BodyType = type;
        if (type != BodyType.Static)
        {
            // kinematic and dynamic carry on at the speed they had
            b.LinearVelocity = v;
            b.AngularVelocity = rb.freezeRotation ? 0f : w;
        }
        // ApplyMass ignores bodies that are not dynamic, so one that has just become dynamic gets
        // its mass here.
        ApplyMass(rb);
        b.Awake = true;
    }

    private void RemoveRigidbody(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null) return;
        _scratch.Clear();
        _scratch.AddRange(rb.colliders);
        rb.body = null;
        _world.Remove(b); // ends its contacts
        b.Tag = null; // the broad phase may keep the removed body until it reuses the slot
        _bodies.Remove(rb);
        if (rb.posePending)
        {
            // a teleport no step has done yet would keep a destroyed scene's body
            rb.posePending = false;
            _poseBodies.Remove(rb);
        }
        rb.colliders.Clear();
        var t = rb.transform;
        if (t.listener is PhysicsLink link && link.rigidbody == rb)
        {
            link.rigidbody = null;
            PhysicsLink.Release(t);
        }
        rb.ClearRenderOffset();
        // its colliders go to the next rigidbody up, or stand on their own
        foreach (var c in _scratch)
        {
            foreach (var f in c.fixtures) f.Tag = null; // removed with the body
            ForgetFixtures(c);
            Enqueue(c);
        }
        _scratch.Clear();
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static void ResetInterpolation(Rigidbody2D rb)
    {
        var t = rb.transform;
        rb.prevPosition = rb.curPosition = t.position;
        rb.prevRotation = rb.curRotation = t.rotation;
        rb.ClearRenderOffset();
    }

    /// <summary>Spreads the rigidbody's mass over its solid shapes by area (triggers weigh nothing).</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null || b.BodyType != BodyType.Dynamic) return;
        var area = 0f;
        foreach (var c in rb.colliders)
            if (!c.isTrigger)
                foreach (var f in c.fixtures)
                    area += f.Shape.MassData.Area;
        // One density for the solid shapes splits the mass by area: mass 6 over areas 1 and 2
        // gives density 2, hence masses 2 and 4. With no solid area, as with triggers alone, the
        // density is 0 and the division is avoided.
        var density = area > 1e-9f ? rb.mass / area : 0f;
        foreach (var c in rb.colliders)
            foreach (var f in c.fixtures)
                f.Shape.Density = c.isTrigger ? 0f : density;
        // Changing a shape's density does not update the body, so its mass, centre and inertia are
        // recomputed here.
        b.ResetMassData();
        // Shapes without density contribute no mass, so it is set directly.
        if (density == 0f) b.Mass = rb.mass;
    }

    private void SyncCollider(Collider2D c)
    {
        var gone = c.removed || c.destroyed || IsDoomed(c);
        var want = !gone && c.awoken && c.isActiveAndEnabled;
        if (!want)
        {
            if (!gone && c.ownBody is { } own && c.fixtureBody == own)
            {
                // hidden, not gone: its body leaves the world (ending its contacts) but keeps its shapes
                own.Enabled = false;
                return;
            }
            RemoveFixtures(c);
            RemoveOwnBody(c);
            return;
        }
        c.world ??= this;
        var rb = c.FindRigidbody();
        Body target;
        if (rb is not null)
        {
            if (rb.body is null) CreateBody(rb);
            target = rb.body!;
        }
        else
        {
            target = c.ownBody ??= CreateOwnBody(c);
        }
        if (c.fixtureBody is not null && (c.fixtureBody != target || c.shapeDirty)) RemoveFixtures(c);
        if (rb is not null) RemoveOwnBody(c);
        if (c.fixtureBody is null) BuildFixtures(c, target, rb);
        else if (c.filterDirty) ApplyFilter(c);
        c.shapeDirty = false;
        c.filterDirty = false;
        if (!target.Enabled && target == c.ownBody)
        {
            // back from hidden: it comes back where its transform is now
            var p = c.transform.position.ToAether();
            target.SetTransformIgnoreContacts(ref p, 0f);
            target.Enabled = true;
        }
    }

    /// <summary>
    /// A static collider's own body stands at angle 0 with the transform's rotation turned into its
    /// shapes (by the engine's trigonometry): the physics library would take the C runtime's sine and
    /// cosine of any other angle, whose last bit differs between platforms.
    /// </summary>
    private Body CreateOwnBody(Collider2D c)
    {
        var b = _world.CreateBody(c.transform.position.ToAether(), 0f, BodyType.Static);
        b.Tag = c;
        return b;
    }

    private void RemoveOwnBody(Collider2D c)
    {
        var b = c.ownBody;
        if (b is null) return;
        if (c.fixtureBody == b) RemoveFixtures(c);
        c.ownBody = null;
        _world.Remove(b);
        b.Tag = null;
        if (c.posePending)
        {
            c.posePending = false;
            _poseColliders.Remove(c);
        }
    }

    private void BuildFixtures(Collider2D c, Body body, Rigidbody2D? rb)
    {
        var ct = c.transform;
        var owner = rb?.transform ?? ct;
        // an own body is unturned (see CreateOwnBody): its shapes carry the rotation
        _builder.Begin(ct, owner.position, rb is null ? 0f : owner.rotation);
        c.BuildShapes(_builder);
        var layer = c.gameObject.layer;
        var category = (Category)(1 << layer);
        var collides = (Category)_layerCollides[layer];
        foreach (var shape in _builder.shapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.CollisionCategories = category;
            f.CollidesWith = collides;
            c.fixtures.Add(f);
        }
        _builder.End();
        c.fixtureBody = body;
        c.attached = rb;
        c.filterLayer = layer;
        c.key = ShapeKey.Compute(ct, owner, rb is null);
        var link = PhysicsLink.Of(ct);
        if (!link.colliders.Contains(c)) link.colliders.Add(c);
        c.RefreshMaterial();
        c.WatchLayer();
        if (rb is not null)
        {
            rb.colliders.Add(c);
            ApplyMass(rb);
            body.Awake = true;
        }
    }

    private void RemoveFixtures(Collider2D c)
    {
        var body = c.fixtureBody;
        if (body is null) return;
        foreach (var f in c.fixtures)
        {
            body.Remove(f); // ends their contacts
            f.Tag = null; // its broad-phase slot keeps the fixture until reused: not the collider too
        }
        var rb = c.attached;
        ForgetFixtures(c);
        if (rb is not null && rb.colliders.Remove(c) && rb.body is not null)
        {
            ApplyMass(rb);
            rb.body.Awake = true;
        }
    }

    /// <summary>Drops the collider's record of its fixtures (the fixtures themselves are gone or going).</summary>
    private static void ForgetFixtures(Collider2D c)
    {
        // Leaves the rigidbody's collider list alone; the callers take the collider out of it.
        c.fixtures.Clear();
        c.fixtureBody = null;
        c.attached = null;
        var t = c.transform;
        if (t.listener is PhysicsLink link)
        {
            link.colliders.Remove(c);
            PhysicsLink.Release(t);
        }
        c.ReleaseMaterial();
    }

    private void ApplyFilter(Collider2D c)
    {
        var layer = c.gameObject.layer;
        c.filterLayer = layer;
        var category = (Category)(1 << layer);
        var collides = (Category)_layerCollides[layer];
        // Fixtures are changed in place, so the body's shapes and mass stay as they are.
        foreach (var f in c.fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = collides;
        }
    }
}
