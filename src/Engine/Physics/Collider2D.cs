using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace MeadowDash.Engine;

/// <summary>
/// Base of the 2D colliders. A collider joins the Rigidbody2D on its object or its nearest
/// ancestor; without one it is a static body of its own that follows its transform when code
/// moves it. The transform's scale applies to the shape. Deactivating or destroying the
/// object takes its shapes out of the world; re-activating puts them back.
/// </summary>
public abstract class Collider2D : Component
{
    private static int s_nextId;

    internal readonly int id;
    internal readonly List<Fixture> fixtures = new(1);
    internal PhysicsWorld2D? world;

    /// <summary>The body the fixtures are on (the rigidbody's, or <see cref="ownBody"/>).</summary>
    internal Body? fixtureBody;

    /// <summary>A static body of its own, while no rigidbody carries the collider.</summary>
    internal Body? ownBody;

    internal Rigidbody2D? attached;
    internal ShapeKey key;
    internal bool queued;
    internal bool posePending;
    internal bool removed;
    internal bool shapeDirty = true;
    internal bool filterDirty;
    internal int filterLayer = -1;

    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;
    private PhysicsMaterial2D? _usedMaterial;
    private GameObject? _layerSource;
    private Action<GameObject>? _layerHandler;

    protected Collider2D() => id = Interlocked.Increment(ref s_nextId);

    /// <summary>A trigger reports overlaps (OnTriggerEnter2D/Exit) and never blocks.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The shape's centre relative to the transform, in local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            if (_offset == value) return;
            _offset = value;
            Rebuild();
        }
    }

    /// <summary>This collider's material; when null the rigidbody's, else the default (friction 0.4, no bounce).</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            RefreshMaterial();
        }
    }

    /// <summary>The rigidbody that carries this collider, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => fixtureBody is not null ? attached : FindRigidbody();

    /// <summary>The world-space box around the shapes (empty while the collider is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (!InWorld) return new Bounds(transform.position, Vector2.Zero);
            world?.FlushPoses();
            var xf = fixtureBody!.GetTransform();
            var first = true;
            Vector2 lo = default, hi = default;
            foreach (var f in fixtures)
            {
                var shape = f.Shape;
                var skin = shape.ShapeType == ShapeType.Polygon ? shape.Radius : 0f;
                for (var i = 0; i < shape.ChildCount; i++)
                {
                    shape.ComputeAABB(out AABB aabb, ref xf, i);
                    var a = new Vector2(aabb.LowerBound.X + skin, aabb.LowerBound.Y + skin);
                    var b = new Vector2(aabb.UpperBound.X - skin, aabb.UpperBound.Y - skin);
                    lo = first ? a : Vector2.Min(lo, a);
                    hi = first ? b : Vector2.Max(hi, b);
                    first = false;
                }
            }
            return Bounds.FromMinMax(lo, hi);
        }
    }

    /// <summary>The shapes are in the world (a hidden collider keeps them on a body that is out of it).</summary>
    internal bool InWorld => fixtures.Count > 0 && fixtureBody is { Enabled: true };

    /// <summary>True when <paramref name="point"/> (world units) lies inside one of the shapes.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!InWorld) return false;
        world?.FlushPoses();
        var p = point.ToAether();
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>True while this collider touches <paramref name="other"/> (as of the last physics step).</summary>
    public bool IsTouching(Collider2D other) => world is not null && other is not null && world.IsTouching(this, other);

    /// <summary>Adds this collider's shapes, in local units around the transform.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>The nearest live rigidbody on this object or above it.</summary>
    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { destroyed: false, removed: false } rb) return rb;
        }
        return null;
    }

    /// <summary>Geometry changed: the shapes are built anew (after the step, if the world is stepping).</summary>
    internal void Rebuild()
    {
        shapeDirty = true;
        world?.RequestSync(this);
    }

    internal void OnTransformMoved() => world?.OnColliderMoved(this);

    internal PhysicsMaterial2D EffectiveMaterial => _material ?? attached?.sharedMaterial ?? PhysicsMaterial2D.Default;

    /// <summary>Re-reads which material applies and pushes it to the fixtures.</summary>
    internal void RefreshMaterial()
    {
        var m = fixtures.Count > 0 ? EffectiveMaterial : null;
        if (m != _usedMaterial)
        {
            _usedMaterial?.users.Remove(this);
            _usedMaterial = m;
            m?.users.Add(this);
        }
        ApplyMaterial();
    }

    internal void ApplyMaterial()
    {
        if (fixtures.Count == 0) return;
        var m = EffectiveMaterial;
        foreach (var f in fixtures)
        {
            f.Friction = m.friction;
            f.Restitution = m.bounciness;
        }
        // contacts keep the mixed values they were made with; refresh the ones that exist
        for (var e = fixtureBody?.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (c.FixtureA.Tag != this && c.FixtureB.Tag != this) continue;
            c.ResetFriction();
            c.ResetRestitution();
        }
    }

    internal void ReleaseMaterial()
    {
        _usedMaterial?.users.Remove(this);
        _usedMaterial = null;
    }

    internal void WatchLayer()
    {
        var go = gameObject;
        if (_layerSource == go) return;
        UnwatchLayer();
        _layerHandler ??= OnLayerChanged;
        go.LayerChanged += _layerHandler;
        _layerSource = go;
    }

    private void UnwatchLayer()
    {
        if (_layerSource is null) return;
        _layerSource.LayerChanged -= _layerHandler;
        _layerSource = null;
    }

    private void OnLayerChanged(GameObject go)
    {
        filterDirty = true;
        world?.RequestSync(this);
    }

    protected internal override void Awake() => world ??= PhysicsWorld2D.For(GameHost.Require());

    protected internal override void OnEnable() => world?.RequestSync(this);

    protected internal override void OnDisable() => world?.RequestSync(this);

    protected internal override void OnDestroy()
    {
        removed = true;
        world?.RequestSync(this);
        UnwatchLayer();
    }
}
