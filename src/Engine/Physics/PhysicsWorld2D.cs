using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowDash.Engine;

/// <summary>
/// One host's 2D physics over an Aether world. Each fixed step: teleports and kinematic moves
/// are pushed to the bodies, the world steps, the bodies' poses are copied into their
/// transforms, and the contacts that began or ended are told to the components of both
/// objects. Bodies and shapes created, destroyed, shown or hidden while the world steps or
/// while contacts are being told take effect as soon as the world is free again.
/// Also answers the pointer for world objects (after the UI).
/// </summary>
public sealed partial class PhysicsWorld2D : IEngineSystem, IPointerTarget
{
    /// <summary>
    /// Rounds of contact callbacks per step. Contacts that the callbacks' own changes raise in the
    /// last round stay queued and are told after the next step, before that step's own contacts.
    /// </summary>
    private const int MaxDispatchRounds = 8;
    private const float MaxRayDistance = 100_000f;

    private static PhysicsWorld2D? s_last;

    private readonly GameHost _host;
    private World _world;
    private readonly ShapeBuilder _builder = new();
    private readonly List<Rigidbody2D> _bodies = new(64);
    private readonly List<Rigidbody2D> _pendingBodies = new(16);
    private readonly List<Collider2D> _pendingColliders = new(32);
    private readonly List<Rigidbody2D> _poseBodies = new(16);
    private readonly List<Collider2D> _poseColliders = new(16);
    private readonly List<Collider2D> _scratch = new(8);
    private Dictionary<long, Pair> _pairs = new(256);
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
        _world = NewWorld();
        Array.Fill(_layerCollides, -1);
        _rayCallback = OnRayHit;
        _pointCallback = OnPointQuery;
        _circleCallback = OnCircleQuery;
        _pointerCallback = OnPointerQuery;
        host.Pointer.AddTarget(this);
    }

    private World NewWorld()
    {
        var world = new World(gravity.ToAether());
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        return world;
    }

    /// <summary>
    /// The old scene's objects are gone: with no body left, the next scene gets a new Aether world
    /// (and contact table), so it steps as it would in a fresh host. An old world's free lists
    /// and tree would order its pairs, and so round its contacts, by what went before: a run
    /// would then not replay alike after a restart.
    /// </summary>
    public void OnSceneUnloaded()
    {
        if (_world.BodyList.Count > 0 || _pendingBodies.Count > 0 || _pendingColliders.Count > 0 || _pairs.Count > 0) return;
        _world = NewWorld();
        _pairs = new Dictionary<long, Pair>(256);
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
    public int BodyCount
    {
        get
        {
            // hidden colliders keep their body out of the world, switched off
            var bodies = _world.BodyList;
            var n = 0;
            for (var i = 0; i < bodies.Count; i++)
                if (bodies[i].Enabled) n++;
            return n;
        }
    }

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

    public void OnSceneUnloading()
    {
        _queryFirst = _queryHandler = null;
        _queryFixture = null;
    }
}
