using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace MeadowDash.Engine;

/// <summary>
/// One host's 2D physics over an Aether world. Each fixed step: teleports and kinematic moves
/// are pushed to the bodies, the world steps, the bodies' poses are copied into their
/// transforms, and the contacts that began or ended are told to the components of both
/// objects. Bodies and shapes created, destroyed, shown or hidden while the world steps or
/// while contacts are being told take effect as soon as the world is free again.
/// Also answers the pointer for world objects (after the UI).
/// </summary>
public sealed class PhysicsWorld2D : IEngineSystem, IPointerTarget
{
    /// <summary>
    /// Rounds of contact callbacks per step. Contacts that the callbacks' own changes raise in the
    /// last round stay queued and are told after the next step, before that step's own contacts.
    /// </summary>
    private const int MaxDispatchRounds = 8;
    private const float MaxRayDistance = 100_000f;

    private static PhysicsWorld2D? s_last;

    private readonly GameHost _host;
    private readonly World _world;
    private readonly ShapeBuilder _builder = new();
    private readonly List<Rigidbody2D> _bodies = new(64);
    private readonly List<Rigidbody2D> _pendingBodies = new(16);
    private readonly List<Collider2D> _pendingColliders = new(32);
    private readonly List<Rigidbody2D> _poseBodies = new(16);
    private readonly List<Collider2D> _poseColliders = new(16);
    private readonly List<Collider2D> _scratch = new(8);
    private readonly Dictionary<long, Pair> _pairs = new(256);
    private readonly int[] _layerCollides = new int[32];
    private readonly Collision2D _collisionA = new();
    private readonly Collision2D _collisionB = new();
    private List<ContactEvent> _events = new(32);
    private List<ContactEvent> _delivering = new(32);
    private int _dispatchDepth;
    private int _syncDepth;

    // query state; the callbacks are made once so queries do not allocate
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _circleCallback;
    private readonly QueryReportFixtureDelegate _pointerCallback;
    private readonly CircleShape _queryCircle = new(1f, 1f);
    private readonly EdgeShape _queryEdge = new(AVec.Zero, AVec.One);
    private Manifold _queryManifold;
    private ATransform _queryCircleXf;
    private AABB _queryBox;
    private AVec _queryPoint;
    private int _queryMask;
    private bool _queryTriggers;
    private Fixture? _queryFixture;
    private AVec _queryHitPoint, _queryHitNormal;
    private float _queryFraction;
    private Collider2D[]? _queryResults;
    private int _queryCount;
    private Collider2D? _queryFirst, _queryHandler;

    internal PhysicsWorld2D(GameHost host)
    {
        _host = host;
        _world = new World(gravity.ToAether());
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        Array.Fill(_layerCollides, -1);
        _rayCallback = OnRayHit;
        _pointCallback = OnPointQuery;
        _circleCallback = OnCircleQuery;
        _pointerCallback = OnPointerQuery;
        host.Pointer.AddTarget(this);
    }

    /// <summary>The world of <paramref name="host"/>, made on first use.</summary>
    internal static PhysicsWorld2D For(GameHost host)
    {
        if (s_last is { } w && w._host == host) return w;
        return s_last = host.GetOrAddSystem(static h => new PhysicsWorld2D(h));
    }

    /// <summary>The running host's world.</summary>
    internal static PhysicsWorld2D Current => For(GameHost.Require());

    /// <summary>The Aether world itself (for the bench's bare-step baseline).</summary>
    internal World AetherWorld => _world;

    /// <summary>Bodies in the world: one per rigidbody, one per collider without a rigidbody.</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Touching collider pairs as of the last step.</summary>
    public int TouchingPairCount => _pairs.Count;

    /// <summary>True while the world steps or contacts are being told; structural changes wait.</summary>
    public bool IsLocked => _world.IsLocked || _dispatchDepth > 0;

    private Vector2 _gravity = new(0f, -9.81f);

    /// <summary>Metres per second squared; (0, -9.81) by default.</summary>
    public Vector2 gravity
    {
        get => _gravity;
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            _gravity = value;
        }
    }

    /// <summary>Whether ray casts and overlap queries find triggers.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider hits it at distance 0.</summary>
    public bool queriesStartInColliders { get; set; } = true;

    /// <summary>World objects answer the pointer after the UI.</summary>
    public int Priority => 100;

    // ---- the step ----

    public void OnFixedStep(float dt)
    {
        FlushStructural();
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
                b.LinearVelocity = new AVec((rb.movePosition.X - p.X) / dt, (rb.movePosition.Y - p.Y) / dt);
            }
            if (rb.hasMoveRotation)
            {
                rb.savedAngularVelocity = b.AngularVelocity;
                b.AngularVelocity = PhysicsMath.DeltaAngle(b.Rotation * PhysicsMath.Rad2Deg, rb.moveRotation) * PhysicsMath.Deg2Rad / dt;
            }
            var scale = rb.gravityScale;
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
            if (p == rb.curPosition && r == rb.curRotation) continue;
            rb.curPosition = p;
            rb.curRotation = r;
            rb.transform.SetPoseSilently(p, r);
        }
    }

    public void OnAfterFixedSteps(float alpha)
    {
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
                rb.ClearRenderOffset();
            }
        }
    }

    // ---- contacts ----

    private struct Pair
    {
        public int Count;
        public bool Trigger;
    }

    private readonly struct ContactEvent(Collider2D a, Collider2D b, bool enter, bool trigger, Vector2 point, Vector2 normal, Vector2 relativeVelocity, int points)
    {
        public readonly Collider2D A = a, B = b;
        public readonly bool Enter = enter, Trigger = trigger;
        public readonly Vector2 Point = point, Normal = normal, RelativeVelocity = relativeVelocity;
        public readonly int Points = points;
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        var (lo, hi) = a.id < b.id ? (a.id, b.id) : (b.id, a.id);
        return ((long)lo << 32) | (uint)hi;
    }

    internal bool IsTouching(Collider2D a, Collider2D b) => _pairs.ContainsKey(PairKey(a, b));

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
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
        var n = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var p = n switch
        {
            0 => (fa.Body.Position + fb.Body.Position) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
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
        if (Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Count > 0) return;
        var trigger = pair.Trigger;
        _pairs.Remove(PairKey(a, b));
        _events.Add(new ContactEvent(a, b, false, trigger, default, default, default, 0));
    }

    private void DispatchContacts()
    {
        for (var round = 0; round < MaxDispatchRounds && _events.Count > 0; round++)
        {
            (_events, _delivering) = (_delivering, _events);
            _dispatchDepth++;
            try
            {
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
                _collisionA.Set(b, a, e.Point, -e.Normal, e.RelativeVelocity, e.Points);
                SendToSide(a, e.Enter ? Kind.CollisionEnter : Kind.CollisionExit, b, _collisionA);
            }
            if (liveB)
            {
                _collisionB.Set(a, b, e.Point, e.Normal, -e.RelativeVelocity, e.Points);
                SendToSide(b, e.Enter ? Kind.CollisionEnter : Kind.CollisionExit, a, _collisionB);
            }
        }
        // an object destroyed by its callback takes no further part: out of the world after this round
        LeaveIfDoomed(a);
        LeaveIfDoomed(b);
    }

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
                _host.ReportException(ex, c);
            }
        }
    }

    /// <summary>Destroyed, or its destruction (of it or an ancestor) is due at the end of the frame.</summary>
    private static bool IsDoomed(Component c)
    {
        if (c.destroyed || c.destroyPending) return true;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.destroyed || go.destroyPending) return true;
        }
        return false;
    }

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
        if (IsLocked || _syncDepth > 0) return;
        _syncDepth++;
        try
        {
            while (_pendingBodies.Count > 0 || _pendingColliders.Count > 0)
            {
                for (var i = 0; i < _pendingBodies.Count; i++)
                {
                    var rb = _pendingBodies[i];
                    rb.queued = false;
                    try
                    {
                        SyncRigidbody(rb);
                    }
                    catch (Exception e)
                    {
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
                ResetInterpolation(rb);
            }
            else
            {
                rb.ClearRenderOffset();
            }
        }
    }

    private void CreateBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var b = _world.CreateBody(t.position.ToAether(), t.rotation * PhysicsMath.Deg2Rad, ToAether(rb.bodyType));
        b.Tag = rb;
        rb.body = b;
        rb.world ??= this;
        rb.typeDirty = false;
        rb.Configure(b);
        _bodies.Add(rb);
        PhysicsLink.Of(t).rigidbody = rb;
        ResetInterpolation(rb);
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
        _bodies.Remove(rb);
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
        var density = area > 1e-9f ? rb.mass / area : 0f;
        foreach (var c in rb.colliders)
            foreach (var f in c.fixtures)
                f.Shape.Density = c.isTrigger ? 0f : density;
        b.ResetMassData();
        if (density == 0f) b.Mass = rb.mass;
    }

    private void SyncCollider(Collider2D c)
    {
        var want = !c.removed && !c.destroyed && c.awoken && c.isActiveAndEnabled && !IsDoomed(c);
        if (!want)
        {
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
    }

    private Body CreateOwnBody(Collider2D c)
    {
        var t = c.transform;
        var b = _world.CreateBody(t.position.ToAether(), t.rotation * PhysicsMath.Deg2Rad, BodyType.Static);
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
    }

    private void BuildFixtures(Collider2D c, Body body, Rigidbody2D? rb)
    {
        var ct = c.transform;
        var owner = rb?.transform ?? ct;
        _builder.Begin(ct, owner.position, owner.rotation);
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
        _builder.shapes.Clear();
        c.fixtureBody = body;
        c.attached = rb;
        c.filterLayer = layer;
        c.key = ShapeKey.Compute(ct, owner);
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
        foreach (var f in c.fixtures) body.Remove(f); // ends their contacts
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
        foreach (var f in c.fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = collides;
        }
    }

    // ---- code moving transforms ----

    internal void OnRigidbodyMoved(Rigidbody2D rb)
    {
        if (rb.body is null) return;
        var t = rb.transform;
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
        if (c.FindRigidbody() != c.attached || ShapeKey.Compute(c.transform, owner) != c.key)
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
        if (_world.IsLocked) return;
        if (_poseBodies.Count > 0)
        {
            foreach (var rb in _poseBodies)
            {
                rb.posePending = false;
                if (rb.body is { } b) Teleport(b, rb.transform);
            }
            _poseBodies.Clear();
        }
        if (_poseColliders.Count > 0)
        {
            foreach (var c in _poseColliders)
            {
                c.posePending = false;
                if (c.ownBody is { } b) Teleport(b, c.transform);
            }
            _poseColliders.Clear();
        }
    }

    private static void Teleport(Body b, Transform t)
    {
        var p = t.position.ToAether();
        b.SetTransform(ref p, t.rotation * PhysicsMath.Deg2Rad);
        if (b.BodyType != BodyType.Static) b.Awake = true;
        // what rests on it must notice it moved
        for (var e = b.ContactList; e is not null; e = e.Next) e.Other.Awake = true;
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1 << layer2);
            _layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1 << layer2;
            _layerCollides[layer2] |= 1 << layer1;
        }
        var bodies = _world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
        {
            var fixtures = bodies[i].FixtureList;
            for (var j = 0; j < fixtures.Count; j++)
            {
                if (fixtures[j].Tag is not Collider2D c || (c.filterLayer != layer1 && c.filterLayer != layer2)) continue;
                c.filterDirty = true;
                Enqueue(c);
            }
        }
        FlushStructural();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollides[layer1] & (1 << layer2)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "layer must be 0-31");
    }

    // ---- queries ----

    private bool Accept(Fixture f) =>
        f.Tag is Collider2D c && (_queryTriggers || !c.isTrigger) && (_queryMask & (1 << c.gameObject.layer)) != 0;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        PhysicsChecks.Finite(origin, nameof(origin));
        PhysicsChecks.Finite(direction, nameof(direction));
        var length = direction.Length();
        if (length < 1e-12f || float.IsNaN(distance)) return default;
        var dir = direction / length;
        distance = Math.Clamp(distance, 0f, MaxRayDistance);
        FlushPoses();
        _queryMask = layerMask;
        _queryTriggers = queriesHitTriggers;
        if (queriesStartInColliders && FindAt(origin) is { } inside)
            return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
        if (distance <= 0f) return default;
        _queryFixture = null;
        _queryFraction = 1f;
        _world.RayCast(_rayCallback, origin.ToAether(), (origin + dir * distance).ToAether());
        if (_queryFixture?.Tag is not Collider2D hit) return default;
        _queryFixture = null;
        return new RaycastHit2D(hit, _queryHitPoint.ToEngine(), _queryHitNormal.ToEngine(), _queryFraction * distance, _queryFraction);
    }

    private float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accept(f)) return -1f;
        _queryFixture = f;
        _queryHitPoint = point;
        _queryHitNormal = normal;
        _queryFraction = fraction;
        return fraction;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        PhysicsChecks.Finite(point, nameof(point));
        FlushPoses();
        _queryMask = layerMask;
        _queryTriggers = queriesHitTriggers;
        return FindAt(point);
    }

    private Collider2D? FindAt(Vector2 point)
    {
        _queryPoint = point.ToAether();
        _queryFixture = null;
        var e = new AVec(1e-4f, 1e-4f);
        _queryBox = new AABB(_queryPoint - e, _queryPoint + e);
        _world.QueryAABB(_pointCallback, ref _queryBox);
        var c = _queryFixture?.Tag as Collider2D;
        _queryFixture = null;
        return c;
    }

    private bool OnPointQuery(Fixture f)
    {
        if (!Accept(f) || !f.TestPoint(ref _queryPoint)) return true;
        _queryFixture = f;
        return false;
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        _queryResults = null;
        CircleQuery(point, radius, layerMask);
        var c = _queryFirst;
        _queryFirst = null;
        return c;
    }

    /// <summary>Fills <paramref name="results"/> with distinct colliders overlapping the circle; returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0) return 0;
        _queryResults = results;
        CircleQuery(point, radius, layerMask);
        var n = _queryCount;
        _queryResults = null;
        _queryFirst = null;
        return n;
    }

    private void CircleQuery(Vector2 point, float radius, int layerMask)
    {
        PhysicsChecks.Finite(point, nameof(point));
        PhysicsChecks.NonNegative(radius, nameof(radius));
        FlushPoses();
        _queryMask = layerMask;
        _queryTriggers = queriesHitTriggers;
        _queryFirst = null;
        _queryCount = 0;
        radius = MathF.Max(radius, 1e-4f);
        _queryCircle.Radius = radius;
        var center = point.ToAether();
        _queryCircleXf = new ATransform(center, 0f);
        var r = new AVec(radius, radius);
        _queryBox = new AABB(center - r, center + r);
        _world.QueryAABB(_circleCallback, ref _queryBox);
    }

    private bool OnCircleQuery(Fixture f)
    {
        if (!Accept(f)) return true;
        var c = (Collider2D)f.Tag;
        if (_queryResults is { } results)
        {
            for (var i = 0; i < _queryCount; i++)
                if (results[i] == c) return true;
        }
        if (!CircleTouches(f)) return true;
        if (_queryResults is null)
        {
            _queryFirst = c;
            return false;
        }
        _queryResults[_queryCount++] = c;
        return _queryCount < _queryResults.Length;
    }

    /// <summary>Exact circle-against-shape test (Aether's manifold routines; unlike its distance test they do not allocate).</summary>
    private bool CircleTouches(Fixture f)
    {
        var xf = f.Body.GetTransform();
        switch (f.Shape)
        {
            case CircleShape circle:
                Collision.CollideCircles(ref _queryManifold, circle, ref xf, _queryCircle, ref _queryCircleXf);
                return _queryManifold.PointCount > 0;
            case PolygonShape polygon:
                Collision.CollidePolygonAndCircle(ref _queryManifold, polygon, ref xf, _queryCircle, ref _queryCircleXf);
                return _queryManifold.PointCount > 0;
            case EdgeShape edge:
                Collision.CollideEdgeAndCircle(ref _queryManifold, edge, ref xf, _queryCircle, ref _queryCircleXf);
                return _queryManifold.PointCount > 0;
            case ChainShape chain:
                var v = chain.Vertices;
                for (var i = 0; i < chain.ChildCount; i++)
                {
                    // the child's box from the body's pose now: a fixture's stored proxy box goes stale when a static body is moved
                    chain.ComputeAABB(out AABB childBox, ref xf, i);
                    if (!AABB.TestOverlap(ref childBox, ref _queryBox)) continue;
                    _queryEdge.Set(v[i], v[i + 1]);
                    Collision.CollideEdgeAndCircle(ref _queryManifold, _queryEdge, ref xf, _queryCircle, ref _queryCircleXf);
                    if (_queryManifold.PointCount > 0) return true;
                }
                return false;
            default:
                return false;
        }
    }

    // ---- pointer ----

    /// <summary>The object under a canvas point: one with a pointer handler first, the latest created among several.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        var cam = _host.FindMainCamera();
        if (cam is null || _world.BodyList.Count == 0) return null;
        var world = cam.CanvasToWorld(canvasPoint);
        if (!float.IsFinite(world.X) || !float.IsFinite(world.Y)) return null;
        FlushPoses();
        _queryMask = -1;
        _queryTriggers = true;
        _queryPoint = world.ToAether();
        _queryFirst = _queryHandler = null;
        var e = new AVec(1e-4f, 1e-4f);
        _queryBox = new AABB(_queryPoint - e, _queryPoint + e);
        _world.QueryAABB(_pointerCallback, ref _queryBox);
        var hit = _queryHandler ?? _queryFirst;
        _queryFirst = _queryHandler = null;
        return hit?.gameObject;
    }

    private bool OnPointerQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !f.TestPoint(ref _queryPoint)) return true;
        if (HasPointerHandler(c.gameObject))
        {
            if (_queryHandler is null || c.gameObject.creationIndex > _queryHandler.gameObject.creationIndex) _queryHandler = c;
        }
        else if (_queryFirst is null || c.gameObject.creationIndex > _queryFirst.gameObject.creationIndex)
        {
            _queryFirst = c;
        }
        return true;
    }

    private static bool HasPointerHandler(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler && comps[i].isActiveAndEnabled)
                    return true;
        }
        return false;
    }

    public void OnSceneUnloading()
    {
        _queryFirst = _queryHandler = null;
        _queryFixture = null;
    }
}
