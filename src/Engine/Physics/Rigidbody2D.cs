using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace MeadowDash.Engine;

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object and its children
/// (up to a nested rigidbody) move with it. The transform shows the body's pose after each
/// fixed step; setting the transform's position or rotation from code teleports the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Body? body;
    internal PhysicsWorld2D? world;
    internal readonly List<Collider2D> colliders = new(2);
    internal bool queued;
    internal bool posePending;
    internal bool removed;
    internal bool typeDirty;

    // interpolation: pose before the last step and the pose the transform shows now
    internal Vector2 prevPosition, curPosition;
    internal float prevRotation, curRotation;

    // MovePosition / MoveRotation for the next step
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector2 movePosition;
    internal float moveRotation;
    internal Vector2 savedVelocity;
    internal float savedAngularVelocity;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private PhysicsMaterial2D? _material;
    private RigidbodyInterpolation2D _interpolation;
    private CollisionDetectionMode2D _collisionDetection;
    private Vector2 _pendingForce;
    private float _pendingTorque;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            typeDirty = true;
            world?.RequestSync(this);
        }
    }

    /// <summary>Kinematic when true, dynamic when false.</summary>
    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity, metres per second.</summary>
    public Vector2 velocity
    {
        get => body is null ? _velocity : body.LinearVelocity.ToEngine();
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            _velocity = value;
            if (body is not null) body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity, degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is null ? _angularVelocity : body.AngularVelocity * PhysicsMath.Rad2Deg;
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            _angularVelocity = value;
            if (body is not null) body.AngularVelocity = value * PhysicsMath.Deg2Rad;
        }
    }

    /// <summary>Mass in kilograms (1 by default), spread over the solid colliders by their area.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be more than 0");
            _mass = value;
            world?.ApplyMass(this);
        }
    }

    /// <summary>How strongly gravity pulls this body (1 = fully, 0 = not at all).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            _gravityScale = value;
            if (body is not null) body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Linear damping, 0 or more.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            PhysicsChecks.NonNegative(value, nameof(value));
            _drag = value;
            if (body is not null) body.LinearDamping = value;
        }
    }

    /// <summary>Angular damping, 0 or more (0.05 by default).</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            PhysicsChecks.NonNegative(value, nameof(value));
            _angularDrag = value;
            if (body is not null) body.AngularDamping = value;
        }
    }

    /// <summary>When true the body never turns.</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (body is null) return;
            body.FixedRotation = value;
            world?.ApplyMass(this);
        }
    }

    /// <summary>When false the body and its colliders leave the simulation until set back.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            world?.RequestSync(this);
        }
    }

    /// <summary>The material of the attached colliders that have none of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            for (var i = 0; i < colliders.Count; i++) colliders[i].RefreshMaterial();
        }
    }

    public RigidbodyInterpolation2D interpolation
    {
        get => _interpolation;
        set
        {
            _interpolation = value;
            if (value == RigidbodyInterpolation2D.None && body is not null) ClearRenderOffset();
        }
    }

    /// <summary>Discrete by default; Continuous sweeps the motion so a fast body cannot tunnel.</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (body is null) return;
            body.IgnoreCCD = value == CollisionDetectionMode2D.Discrete;
            body.IsBullet = value == CollisionDetectionMode2D.Continuous;
        }
    }

    /// <summary>The body's position in world units (the transform's, until the body exists).</summary>
    public Vector2 position
    {
        get => body is null ? transform.position : body.Position.ToEngine();
        set => transform.position = value;
    }

    /// <summary>The body's rotation in degrees.</summary>
    public float rotation
    {
        get => body is null ? transform.rotation : body.Rotation * PhysicsMath.Rad2Deg;
        set => transform.rotation = value;
    }

    /// <summary>The attached colliders that are in the world.</summary>
    public int attachedColliderCount => colliders.Count;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        PhysicsChecks.Finite(force, nameof(force));
        if (body is null)
        {
            if (mode == ForceMode2D.Force) _pendingForce += force;
            else if (_bodyType == RigidbodyType2D.Dynamic) _velocity += force / _mass;
            return;
        }
        if (body.BodyType != BodyType.Dynamic) return;
        var f = force.ToAether();
        if (mode == ForceMode2D.Force) body.ApplyForce(ref f);
        else body.ApplyLinearImpulse(ref f);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        PhysicsChecks.Finite(torque, nameof(torque));
        if (body is null)
        {
            if (mode == ForceMode2D.Force) _pendingTorque += torque;
            return;
        }
        if (body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Force) body.ApplyTorque(torque);
        else body.ApplyAngularImpulse(torque);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next fixed step, sweeping through
    /// (and pushing) what lies between. The velocity property is left as it was.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        PhysicsChecks.Finite(position, nameof(position));
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees over the next fixed step.</summary>
    public void MoveRotation(float angle)
    {
        PhysicsChecks.Finite(angle, nameof(angle));
        moveRotation = angle;
        hasMoveRotation = true;
    }

    public bool IsSleeping() => body is not null && !body.Awake;

    public bool IsAwake() => body is null || body.Awake;

    public void WakeUp()
    {
        if (body is not null) body.Awake = true;
    }

    public void Sleep()
    {
        if (body is not null) body.Awake = false;
    }

    internal void ClearRenderOffset()
    {
        var t = transform;
        t.renderOffset = Vector2.Zero;
        t.renderRotationOffset = 0f;
    }

    /// <summary>Copies the settings made before the body existed onto it.</summary>
    internal void Configure(Body b)
    {
        b.LinearVelocity = _velocity.ToAether();
        b.AngularVelocity = _angularVelocity * PhysicsMath.Deg2Rad;
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _freezeRotation;
        b.IgnoreGravity = _gravityScale != 1f;
        b.IgnoreCCD = _collisionDetection == CollisionDetectionMode2D.Discrete;
        b.IsBullet = _collisionDetection == CollisionDetectionMode2D.Continuous;
        if (_pendingForce != Vector2.Zero && b.BodyType == BodyType.Dynamic) b.ApplyForce(_pendingForce.ToAether());
        if (_pendingTorque != 0f && b.BodyType == BodyType.Dynamic) b.ApplyTorque(_pendingTorque);
        _pendingForce = Vector2.Zero;
        _pendingTorque = 0f;
    }

    internal void OnTransformMoved() => world?.OnRigidbodyMoved(this);

    protected internal override void Awake()
    {
        world ??= PhysicsWorld2D.For(GameHost.Require());
        world.RequestSync(this);
    }

    protected internal override void OnEnable() => world?.RequestSync(this);

    protected internal override void OnDisable() => world?.RequestSync(this);

    protected internal override void OnDestroy()
    {
        removed = true;
        world?.RequestSync(this);
    }
}
