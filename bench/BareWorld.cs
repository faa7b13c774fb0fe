using MeadowDash.Engine;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowDash.Bench;

/// <summary>
/// A bare Aether world cloned from a host's physics as it stands now (bodies, switched-off
/// bodies, velocities, sleep), stepped as the host steps. Bodies the game drives (the horse's
/// controller sets its speed every step) keep being driven at the speed they had; triggers push
/// nothing, as in the game.
/// </summary>
public sealed class BareWorld
{
    private static readonly object TriggerTag = new();

    private readonly World _world;
    private readonly Body[] _driven;
    private readonly float[] _speed;

    private BareWorld(World world, Body[] driven, float[] speed)
    {
        _world = world;
        _driven = driven;
        _speed = speed;
    }

    public int BodyCount => _world.BodyList.Count;

    public int AwakeCount
    {
        get
        {
            var n = 0;
            foreach (var b in _world.BodyList)
                if (b.Enabled && b.Awake && b.BodyType != BodyType.Static) n++;
            return n;
        }
    }

    /// <summary>Clones <paramref name="host"/>'s world; <paramref name="driven"/> picks the bodies whose speed the game sets each step.</summary>
    public static BareWorld CloneOf(GameHost host, Func<Rigidbody2D, bool>? driven = null)
    {
        var physics = host.GetSystem<PhysicsWorld2D>() ?? throw new InvalidOperationException("the scene has no physics");
        var from = physics.AetherWorld;
        var world = new World(from.Gravity);
        world.ContactManager.PreSolve = static (Contact c, ref nkast.Aether.Physics2D.Collision.Manifold _) =>
        {
            if (c.FixtureA.Tag == TriggerTag || c.FixtureB.Tag == TriggerTag) c.Enabled = false;
        };
        var drivenBodies = new List<Body>();
        var speeds = new List<float>();
        foreach (var b in from.BodyList)
        {
            var copy = b.DeepClone(world);
            copy.Enabled = b.Enabled;
            copy.LinearVelocity = b.LinearVelocity;
            copy.AngularVelocity = b.AngularVelocity;
            copy.SleepingAllowed = b.SleepingAllowed;
            copy.Awake = b.Awake;
            for (var i = 0; i < b.FixtureList.Count && i < copy.FixtureList.Count; i++)
                copy.FixtureList[i].Tag = b.FixtureList[i].Tag is Collider2D { isTrigger: true } ? TriggerTag : null;
            if (driven is not null && b.Tag is Rigidbody2D rb && driven(rb))
            {
                drivenBodies.Add(copy);
                speeds.Add(b.LinearVelocity.X);
            }
        }
        return new BareWorld(world, [.. drivenBodies], [.. speeds]);
    }

    public void Step(int steps)
    {
        var dt = Time.fixedDeltaTime;
        for (var s = 0; s < steps; s++)
        {
            for (var i = 0; i < _driven.Length; i++)
            {
                var b = _driven[i];
                b.LinearVelocity = new AVec(_speed[i], b.LinearVelocity.Y);
            }
            _world.Step(dt);
        }
    }
}
