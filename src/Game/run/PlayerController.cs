/*
 * Moves the horse along the track and keeps the ground, slope and jump state that this movement
 * depends on. While a run is playing, each physics step goes through CheckGround, SlopeCheck and
 * ApplyMovement in that order, the first two filling fields that the last turns into a velocity.
 * Jump and ApplyBoosting come from outside the step: they change the velocity or movementSpeed,
 * and later steps carry the change on. A coroutine raises the speed once a second, and delayed
 * calls end a boost.
 */
using System.Collections;
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Drives the horse: ground and slope probes each physics step, the running velocity, the
/// once-a-second speed increase, and the jump and boost operations the run's buttons call.
/// </summary>
public sealed class PlayerController : Component
{
    // the waits of the timed sequences: made once, a jump or boost then allocates only its sequence
    private static readonly WaitForSeconds OneSecond = new(1f);
    /// <summary>
    /// Game seconds between ApplyBoosting and StopBoosting; BoostRecovery is then counted from the
    /// end of the boost, so 0.8 s pass from its start.
    /// </summary>
    private const float BoostLength = 0.6f;
    private const float BoostRecovery = 0.2f;

    public static PlayerController? instance;

    // scene values
    public float movementSpeed = 12f;
    public float movementSpeedInFactor = 0.25f;
    public float maxMovementSpeed = 22f;
    public float groundCheckRadius = 0.3f;
    public float jumpForce = 14f;
    public float slopeCheckDistance = 1.2f;
    public float maxSlopeAngle = 50f;
    public Transform? groundCheck;
    public LayerMask platformLayer;
    public PhysicsMaterial2D? noFriction;
    public PhysicsMaterial2D? fullFriction;
    public float direction = 1f;
    public Animator? playerAnimator;
    public GameObject? jumpButtton;
    public GameObject? speedBoostingButton;

    // run-time state
    public int tapCount = 1;
    public float slopeDownAngle;
    public float slopeSideAngle;
    public float lastSlopeAngle;
    public bool isGrounded;
    public bool isOnSlope;
    public bool isJumping;
    public bool canWalkOnSlope;
    public bool canJump;
    public bool jumpStarted;
    public bool horseDownAnimation;
    public Vector2 newVelocity;
    public Vector2 newForce;
    public Vector2 capsuleColliderSize;
    public Vector2 slopeNormalPerp;
    public Rigidbody2D? rb;
    public CapsuleCollider2D? cc;

    protected override void Start()
    {
        if (!instance.IsAlive()) instance = this;
        rb = GetComponent<Rigidbody2D>();
        cc = GetComponent<CapsuleCollider2D>();
        // Without a collider the size stays zero, and the slope rays then start at the transform's
        // position instead of the feet.
        if (cc is not null) capsuleColliderSize = cc.size;
        PlayJumpAnimation();
        // Makes the first touchdown run the landing block in CheckGround, which shows the jump
        // button and starts the gallop.
        jumpStarted = true;
        StartCoroutine(IncresePlayerSpeed());
    }

    protected override void FixedUpdate()
    {
        if (!TheGlobals.playingMode)
        {
            // Velocity is cleared on every step outside play, so gravity cannot build up a fall
            // while the run is stopped.
            if (rb is not null) rb.velocity = Vector2.Zero;
            return;
        }
        CheckGround();
        SlopeCheck();
        ApplyMovement();
    }

    private void CheckGround()
    {
        var probe = groundCheck is not null ? groundCheck.position : transform.position;
        isGrounded = Physics2D.OverlapCircle(probe, groundCheckRadius, platformLayer.value) is not null;
        var vy = rb?.velocity.Y ?? 0f;

        // A jump counts as rising until its vertical speed is used up. Clearing isJumping before
        // the ground test below lets canJump be set in the same step.
        if (vy <= 0f)
        {
            isJumping = false;
            if (rb is not null && rb.isKinematic) rb.isKinematic = false;
            if (speedBoostingButton is not null && !speedBoostingButton.activeInHierarchy) speedBoostingButton.SetActive(true);
        }

        // Falling at 12 units a second or faster starts the fall animation; the flag keeps it from
        // restarting on each step of the drop.
        if (vy <= -12f && !jumpStarted && !horseDownAnimation)
        {
            horseDownAnimation = true;
            playerAnimator?.Play("HorseDown");
            Horse_Animation_Script.Live?.Horse_Down();
        }

        if (isGrounded)
        {
            // SlopeCheck runs after this, so slopeDownAngle is the one measured in an earlier
            // step.
            if (!isJumping && !(slopeDownAngle > maxSlopeAngle)) canJump = true;
            if (jumpStarted)
            {
                jumpButtton?.SetActive(true);
                tapCount = 0;
                jumpStarted = false;
                playerAnimator?.Play("HorseWalking");
                Horse_Animation_Script.Live?.Loop_true();
                Horse_Animation_Script.Live?.Run();
                if (SoundController.instance.IsAlive()) SoundController.instance.run?.Play();
                return;
            }
        }

        if (tapCount == 2)
        {
            Debug.Log("Jumping air 2");
            Horse_Animation_Script.Live?.Jump_Short();
        }
    }

    private void SlopeCheck()
    {
        var pos = transform.position;
        var checkPos = new Vector2(pos.X, pos.Y - 0.5f * capsuleColliderSize.Y);
        // The horizontal check must come first: it sets or clears isOnSlope, while the vertical
        // one can only turn it on.
        SlopeCheckHorizontal(checkPos);
        SlopeCheckVertical(checkPos);

        canWalkOnSlope = !(slopeDownAngle > maxSlopeAngle || slopeSideAngle > maxSlopeAngle);

        if (rb is null) return;
        // Full friction holds a horse with no direction on a walkable slope; a moving one needs
        // none, as its velocity is set directly.
        var material = isOnSlope && canWalkOnSlope && direction == 0f ? fullFriction : noFriction;
        if (rb.sharedMaterial != material) rb.sharedMaterial = material;
    }

    private void SlopeCheckHorizontal(Vector2 checkPos)
    {
        var right = transform.right;
        var front = Physics2D.Raycast(checkPos, right, slopeCheckDistance, platformLayer.value);
        var back = Physics2D.Raycast(checkPos, -right, slopeCheckDistance, platformLayer.value);
        // A hit in front wins over one behind. An upright wall gives 90 degrees, above the default
        // limit of 50, so canWalkOnSlope turns false.
        if (front)
        {
            isOnSlope = true;
            slopeSideAngle = AngleFromUp(front.normal);
        }
        else if (back)
        {
            isOnSlope = true;
            slopeSideAngle = AngleFromUp(back.normal);
        }
        else
        {
            slopeSideAngle = 0f;
            isOnSlope = false;
        }
    }

    private void SlopeCheckVertical(Vector2 checkPos)
    {
        var hit = Physics2D.Raycast(checkPos, new Vector2(0f, -1f), slopeCheckDistance, platformLayer.value);
        // With no ground in reach, the last angle and slope direction stay in force.
        if (!hit) return;
        var n = hit.normal;
        var len = n.Length();
        // The normal turned a quarter left, so it points backwards along the ground: flat ground's
        // (0, 1) gives (-1, 0). ApplyMovement therefore multiplies by -direction.
        slopeNormalPerp = len > 0.00001f ? new Vector2(-n.Y, n.X) / len : Vector2.Zero;
        slopeDownAngle = AngleFromUp(n);
        if (slopeDownAngle != lastSlopeAngle) isOnSlope = true;
        lastSlopeAngle = slopeDownAngle;
    }

    /// <summary>Unsigned angle in degrees between n and world up.</summary>
    public static float AngleFromUp(Vector2 n)
    {
        var denom = MathF.Sqrt(n.LengthSquared() * 1f);
        if (denom < 1e-15f) return 0f;
        // Rounding may push the cosine just past 1, where the arc cosine has no value.
        var cos = Math.Clamp(n.Y / denom, -1f, 1f);
        return DetMath.Acos(cos) * 57.29578f;
    }

    private void ApplyMovement()
    {
        if (rb is null) return;
        if (!isGrounded)
        {
            // In the air only the horizontal speed is set; the vertical part is left to gravity
            // and the jump impulse.
            newVelocity = new Vector2(movementSpeed * direction, rb.velocity.Y);
            rb.velocity = newVelocity;
        }
        else if (!isOnSlope)
        {
            // Just after a jump the probe can still touch the ground, and writing a zero vertical
            // speed here would cancel the impulse.
            if (isJumping) return;
            newVelocity = new Vector2(movementSpeed * direction, 0f);
            rb.velocity = newVelocity;
        }
        else
        {
            if (!canWalkOnSlope || isJumping) return;
            // A 30 degree climb at speed 12 gives about (10.4, 6), so the speed along the ground
            // stays 12.
            newVelocity = slopeNormalPerp * movementSpeed * -direction;
            rb.velocity = newVelocity;
        }
    }

    private IEnumerator IncresePlayerSpeed()
    {
        while (true)
        {
            yield return OneSecond;
            // Tested after each wait; a speed at or above the maximum ends the coroutine for good.
            // From 12 to 22 in steps of 0.25 takes 40 seconds without a boost.
            if (!(movementSpeed < maxMovementSpeed)) yield break;
            movementSpeed += movementSpeedInFactor;
        }
    }

    // ---- jump and boost ----

    public void Jump()
    {
        if (!canJump || !rb.IsAlive()) return;
        isJumping = true;
        newVelocity = Vector2.Zero;
        // Clearing the velocity first makes each jump start with the same lift, whatever the slope
        // or fall speed before it.
        rb.velocity = Vector2.Zero;
        newForce = new Vector2(0f, jumpForce);
        rb.AddForce(newForce, ForceMode2D.Impulse);
        Horse_Animation_Script.Live?.Loop_false();
        Horse_Animation_Script.Live?.Jump_Long();
    }

    public void PlayJumpAnimation()
    {
        if (playerAnimator is null || !SoundController.instance.IsAlive()) return;
        SoundController.instance.jump?.Play();
        SoundController.instance.run?.Stop();
    }

    public void ApplyBoosting()
    {
        if (playerAnimator is null) return;
        TheGlobals.boostingEffect = true;
        if (SoundController.instance.IsAlive()) SoundController.instance.dash?.Play();
        // StopBoosting must subtract the same amount. Adding rather than assigning keeps speed
        // gained meanwhile: 12 becomes 25, then 12 again.
        movementSpeed += 13f;
        playerAnimator.Play("HorseBoosting");
        Horse_Animation_Script.Live?.Dash();
        // delayed calls rather than sequences: the same game time, nothing built per boost
        Invoke(nameof(StopBoosting), BoostLength);
    }

    private void StopBoosting()
    {
        TheGlobals.boostingEffect = false;
        movementSpeed -= 13f;
        var vy = rb.IsAlive() ? rb.velocity.Y : 0f;
        // Uses CheckGround's fall limit, so a boost ending in a steep drop goes to the fall
        // animation instead of the gallop.
        if (vy > -12f || jumpStarted)
        {
            playerAnimator?.Play("HorseWalking");
            Horse_Animation_Script.Live?.Loop_true();
            Horse_Animation_Script.Live?.Run();
        }
        else if (!horseDownAnimation)
        {
            horseDownAnimation = true;
            playerAnimator?.Play("HorseDown");
            Horse_Animation_Script.Live?.Horse_Down();
        }
        Invoke(nameof(WaitToActivateBoostingEffect), BoostRecovery);
    }

    private void WaitToActivateBoostingEffect()
    {
        speedBoostingButton?.SetActive(true);
    }
}
