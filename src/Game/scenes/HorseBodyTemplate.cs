using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The horse's body: "Horse" with its rigid body, capsule, ground-check point, movement
/// controller, hit handler and magnet, the magnet's target "Player" and an empty "Visual"
/// for the rigs. The tuned values below are what make every gap of the track jumpable.
/// </summary>
/// <remarks>
/// Jump: the impulse gives an upward speed of <see cref="JumpForce"/> / <see cref="Mass"/> =
/// 14 u/s under a gravity of 9.81 × <see cref="GravityScale"/> = 19.6 u/s²: a tap rises 5 units
/// and stays up 1.4 s; a held jump (re-launched for the 0.3 s hold window) rises about 9.4 and
/// stays up about 2 s, which carries the horse 27 units at the starting speed when the next
/// segment is 3 higher: the widest gap (22) with 5 to spare. A second jump at the top adds 5
/// units of height and about 1 s. Speed: 15 u/s, rising by 0.25 each second to 25 (after 40 s);
/// a boost adds 13 for 0.6 s. The ground probe sits 0.1 above the feet with a radius of 0.2:
/// the horse counts as landed within 0.1 of the ground and keeps its footing on slopes up to
/// about 31° (segments stay under 30°).
/// </remarks>
public static class HorseBodyTemplate
{
    public const float Mass = 1f;
    public const float GravityScale = 2f;
    public const float StartSpeed = 15f;
    public const float SpeedStep = 0.25f;
    public const float MaxSpeed = 25f;
    public const float JumpForce = 14f;
    /// <summary>The ground probe: a circle this big around a point this high above the feet.</summary>
    public const float GroundCheckRadius = 0.2f;
    public const float GroundCheckLift = 0.1f;
    public const float SlopeCheckDistance = 1.2f;
    public const float MaxSlopeAngle = 50f;

    /// <summary>The capsule: 1.6 wide, 1.9 tall, the object's origin at its centre.</summary>
    public static readonly Vector2 CapsuleSize = new(1.6f, 1.9f);

    /// <summary>
    /// Makes the horse at <paramref name="position"/> (its centre; the feet are
    /// <see cref="CapsuleSize"/>.Y / 2 lower). <paramref name="animator"/> becomes
    /// <c>playerAnimator</c> (jump sounds and boosts need one); it can also be set later.
    /// </summary>
    public static GameObject Create(Transform? parent, Vector2 position, Animator? animator = null, TrackArt? art = null)
    {
        var horse = new GameObject("Horse");
        if (parent is not null) horse.transform.SetParent(parent, false);
        horse.transform.position = position;

        var noFriction = new PhysicsMaterial2D("noFriction") { friction = 0f, bounciness = 0f };
        var fullFriction = new PhysicsMaterial2D("fullFriction") { friction = 1f, bounciness = 0f };

        var rb = horse.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.mass = Mass;
        rb.gravityScale = GravityScale;
        rb.freezeRotation = true;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.sharedMaterial = noFriction;
        var cc = horse.AddComponent<CapsuleCollider2D>();
        cc.direction = CapsuleDirection2D.Vertical;
        cc.size = CapsuleSize;

        var groundCheck = Child(horse.transform, "GroundCheck", new Vector2(0f, -CapsuleSize.Y * 0.5f + GroundCheckLift));
        Child(horse.transform, "Player", Vector2.Zero);
        Child(horse.transform, "Visual", Vector2.Zero);
        var bubble = Child(horse.transform, "Shield", Vector2.Zero);
        if (art is not null)
        {
            var r = bubble.AddComponent<SpriteRenderer>();
            r.sprite = art.ShieldBubble;
            r.size = new Vector2(3.4f, 3.4f);
            r.sortingOrder = 12;
        }
        bubble.SetActive(false);

        var pc = horse.AddComponent<PlayerController>();
        pc.movementSpeed = StartSpeed;
        pc.movementSpeedInFactor = SpeedStep;
        pc.maxMovementSpeed = MaxSpeed;
        pc.jumpForce = JumpForce;
        pc.groundCheckRadius = GroundCheckRadius;
        pc.slopeCheckDistance = SlopeCheckDistance;
        pc.maxSlopeAngle = MaxSlopeAngle;
        pc.groundCheck = groundCheck.transform;
        pc.platformLayer = TrackTemplates.PlatformMask;
        pc.noFriction = noFriction;
        pc.fullFriction = fullFriction;
        pc.direction = 1f;
        pc.playerAnimator = animator;

        var hit = horse.AddComponent<PlayerHit>();
        hit.shield = bubble;
        horse.AddComponent<PlayerMegnet>();
        return horse;
    }

    private static GameObject Child(Transform parent, string name, Vector2 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go;
    }
}
