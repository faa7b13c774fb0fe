using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Plays a run: reads the track ahead with ray casts (down for ground, gaps and kill zones,
/// forward on the obstacle layer) and works the jump and boost buttons through their handlers
/// like a player's finger. Before each jump it follows the flight the jump would make (held or
/// tapped, with or without a second jump at the top) and picks one that comes down on clear
/// ground; at the top it jumps again when the landing would be in a gap; it boosts through
/// obstacles it cannot jump and onto obstacles it is about to land on. Its rare boosts for
/// speed are drawn from the bot's own stream (<see cref="GameRandom.botValue"/>), so a run is the same for the same seed.
/// </summary>
public sealed class AutoplayBot : Component
{
    public PlayerController? player;
    public InputHandlerJump? jumpButton;
    public InputHandlerSpeedBoosting? boostButton;

    /// <summary>How long a held jump keeps the button down (the hold window is 0.3 s).</summary>
    public float holdTime = 0.4f;

    /// <summary>Chance per second of a boost just for speed on clear ground.</summary>
    public float playfulBoostsPerSecond = 0.1f;

    /// <summary>Writes each decision to the log (for tuning the bot).</summary>
    public bool logDecisions;

    public int jumps;
    public int doubleJumps;
    public int boosts;

    private const int GroundMask = TrackTemplates.PlatformMask;
    private const int KillMask = 1 << TrackTemplates.KillZoneLayer;
    private const int ObstacleMask = 1 << TrackTemplates.ObstacleLayer;
    private const int ProbeMask = GroundMask | KillMask | ObstacleMask;
    private const float MaxFlight = 4f;
    private const float BoostSpeed = 13f;
    private const float BoostLength = 0.6f;

    /// <summary>For <see cref="Predict"/>: the flight starts with a jump's upward speed.</summary>
    private const float FreshJump = float.NaN;

    private readonly PointerEventData _finger = new();
    private bool _holding;
    private float _releaseAt;
    private bool _apexDone;
    private int _recheck;
    private float _boostAt = float.PositiveInfinity;
    private bool _reboost;
    private float _boostEnds = float.NegativeInfinity;
    private float _nextLookup;
    private Rigidbody2D? _rb;

    private enum Landing
    {
        Ground,
        Obstacle,
        Danger,
    }

    private readonly struct Flight(Landing landing, float time)
    {
        public readonly Landing Landing = landing;
        public readonly float Time = time;
    }

    /// <summary>A boost asked for while one ran starts here, before the physics step, so no step runs unprotected.</summary>
    protected override void FixedUpdate()
    {
        if (!_reboost || TheGlobals.boostingEffect || !TheGlobals.playingMode || TheGlobals.isPaused) return;
        _reboost = false;
        if (player.IsAlive()) Boost("again, as the last boost ends");
    }

    protected override void Update()
    {
        if (!Resolve()) return;
        if (!TheGlobals.playingMode || TheGlobals.isPaused)
        {
            Release();
            return;
        }
        var pc = player!;
        var now = Time.time;
        if (_holding && now >= _releaseAt) Release();

        var p = pc.transform.position;
        var v = _rb!.velocity;
        var speed = pc.movementSpeed * pc.direction;
        var onGround = pc.isGrounded && !pc.isJumping;
        if (pc.tapCount == 0) _apexDone = false;

        if (now >= _boostAt)
        {
            _boostAt = float.PositiveInfinity;
            Boost("landing on an obstacle");
        }
        // coming down onto an obstacle: smash it
        if (!onGround && v.Y < 0f && !TheGlobals.boostingEffect && BoostReady() && ObstacleOnCourse(p, v.Y, speed))
        {
            Boost("coming down on an obstacle");
            return;
        }

        if (pc.tapCount == 0 && JumpReady())
        {
            if (onGround) GroundMove(p, speed);
            else if (v.Y <= 0f && Predict(p, v.Y, speed, 0f, false).Landing == Landing.Danger)
                Jump(BestJump(p, speed, out _), "ran off an edge");
            return;
        }
        if (pc.tapCount != 1 || onGround || v.Y > 0f || !JumpReady()) return;
        if (!_apexDone)
        {
            _apexDone = true;
            _recheck = 0;
            AtApex(p, v.Y, speed);
        }
        else if (++_recheck % 6 == 0 && Predict(p, v.Y, speed, 0f, false).Landing == Landing.Danger)
        {
            Tap("second jump: falling short");
        }
    }

    /// <summary>On the ground with the jump ready: edges first, then obstacles, then maybe a boost for speed.</summary>
    private void GroundMove(Vector2 p, float speed)
    {
        var lead = 0.6f + speed * GameHost.FrameLength * 1.2f;
        if (Danger(p.X + lead, p.Y))
        {
            Jump(BestJump(p, speed, out _), "edge ahead");
            return;
        }
        var reach = 1.2f + speed * 0.22f;
        var obstacle = ObstacleAlongGround(p, reach, out var distance);
        if (obstacle is not null)
        {
            if (TheGlobals.boostingEffect && TimeToCover(distance, speed) < _boostEnds - Time.time - 0.05f) return; // smashed on the way
            if (TooCloseToJump(p, obstacle, distance, speed))
            {
                Boost("obstacle too close to jump");
                return;
            }
            var hold = BestJump(p, speed, out var landing);
            if (landing != Landing.Ground && BoostReady()) Boost("obstacle: no jump lands clear");
            else Jump(hold, "obstacle ahead");
            return;
        }
        if (playfulBoostsPerSecond > 0f && BoostReady() && !TheGlobals.boostingEffect
            && GameRandom.botValue < playfulBoostsPerSecond * Time.deltaTime && ClearAhead(p, speed + BoostSpeed))
            Boost("for speed");
    }

    /// <summary>
    /// The hold for a jump from here: the first of held, tapped, held with a second jump, tapped
    /// with a second jump that comes down on clear ground (or, failing all, the one that carries
    /// furthest: a held jump, saved at the top by a second).
    /// </summary>
    private float BestJump(Vector2 p, float speed, out Landing landing)
    {
        landing = Landing.Ground;
        if (Predict(p, FreshJump, speed, holdTime, false).Landing == Landing.Ground) return holdTime;
        if (Predict(p, FreshJump, speed, 0f, false).Landing == Landing.Ground) return 0f;
        if (Predict(p, FreshJump, speed, holdTime, true).Landing == Landing.Ground) return holdTime;
        if (Predict(p, FreshJump, speed, 0f, true).Landing == Landing.Ground) return 0f;
        landing = Predict(p, FreshJump, speed, holdTime, true).Landing;
        return holdTime;
    }

    /// <summary>Past the top of the first jump: jump again if the landing is in a gap, boost if it is on an obstacle.</summary>
    private void AtApex(Vector2 p, float vy, float speed)
    {
        var f = Predict(p, vy, speed, 0f, false);
        if (f.Landing == Landing.Ground) return;
        var again = Predict(p, FreshJump, speed, 0f, false);
        if (f.Landing == Landing.Obstacle && (BoostReady() || again.Landing != Landing.Ground))
        {
            _boostAt = Time.time + MathF.Max(0f, f.Time - 0.45f);
            return;
        }
        Tap(f.Landing == Landing.Danger ? "second jump: landing in a gap" : "second jump: landing on an obstacle");
        if (again.Landing == Landing.Obstacle) _boostAt = Time.time + MathF.Max(0f, again.Time - 0.45f);
    }

    /// <summary>
    /// Follows the horse's flight from <paramref name="p"/> (vertical speed <paramref name="vy"/>, or a fresh
    /// jump when NaN, re-launched for <paramref name="hold"/> s, jumping again at the top when
    /// <paramref name="second"/>) until it meets ground, an obstacle or a kill zone.
    /// </summary>
    private Flight Predict(Vector2 p, float vy, float speed, float hold, bool second)
    {
        var v0 = JumpVelocity();
        var g = -Physics2D.gravity.Y * _rb!.gravityScale;
        var fresh = float.IsNaN(vy);
        if (fresh) vy = v0;
        var dt = GameHost.FrameLength;
        // a running boost ends when ours does (one of unknown start is taken as ending now)
        var boosting = TheGlobals.boostingEffect;
        var boostLeft = boosting ? MathF.Max(0f, _boostEnds - Time.time) : 0f;
        var after = boosting ? speed - BoostSpeed : speed;
        var x = p.X;
        var y = p.Y;
        var t = 0f;
        var holdEnd = fresh ? hold + dt : 0f;
        while (t < MaxFlight)
        {
            if (t < holdEnd) vy = v0;
            else vy -= g * dt;
            if (second && vy <= 0f)
            {
                second = false;
                vy = v0;
            }
            x += (t < boostLeft ? speed : after) * dt;
            y += vy * dt;
            t += dt;
            if (BodyHitsObstacle(x, y)) return new Flight(Landing.Obstacle, t);
            if (vy > 0f) continue;
            var hit = Physics2D.Raycast(new Vector2(x + 0.5f, y + 1f), -Vector2.UnitY, 1f + HalfHeight, ProbeMask);
            if (!hit) continue;
            var layer = hit.collider!.gameObject.layer;
            var kind = layer == TrackTemplates.ObstacleLayer ? Landing.Obstacle
                : layer == TrackTemplates.KillZoneLayer ? Landing.Danger
                : Landing.Ground;
            // a pit's wall, or a lip the body would only half land on
            if (kind == Landing.Ground && (PlayerController.AngleFromUp(hit.normal) > player!.maxSlopeAngle
                || Danger(x - Footing, y) || Danger(x + Footing, y))) kind = Landing.Danger;
            if (kind == Landing.Ground && ObstacleNear(x, hit.point.Y, speed)) kind = Landing.Obstacle;
            return new Flight(kind, t);
        }
        return new Flight(Landing.Danger, t);
    }

    /// <summary>The horse's feet would meet the obstacle before a jump lifts them over it.</summary>
    private bool TooCloseToJump(Vector2 p, Collider2D obstacle, float distance, float speed)
    {
        var rise = obstacle.bounds.max.Y - (p.Y - HalfHeight) + 0.15f;
        var liftTime = rise / JumpVelocity() + GameHost.FrameLength * 2f;
        return TimeToCover(distance - HorseBodyTemplate.CapsuleSize.X * 0.5f, speed) < liftTime;
    }

    /// <summary>
    /// The first obstacle the horse's body would run into within <paramref name="reach"/>, following the
    /// ground (a horizontal ray misses what stands up or down a hill); its distance from the horse.
    /// </summary>
    private static Collider2D? ObstacleAlongGround(Vector2 p, float reach, out float distance)
    {
        var radius = HorseBodyTemplate.CapsuleSize.X * 0.5f;
        for (var d = 0.5f; d <= reach; d += 0.75f)
        {
            var ground = Physics2D.Raycast(new Vector2(p.X + d, p.Y + 12f), -Vector2.UnitY, 40f, GroundMask | KillMask);
            if (!ground || ground.collider!.gameObject.layer == TrackTemplates.KillZoneLayer) break;
            var hit = Physics2D.OverlapCircle(new Vector2(p.X + d, ground.point.Y + radius + 0.1f), radius, ObstacleMask);
            if (hit is null) continue;
            distance = MathF.Max(0f, hit.bounds.min.X - p.X);
            return hit;
        }
        distance = 0f;
        return null;
    }

    /// <summary>Seconds to run <paramref name="distance"/>, the running boost (if any) ending on the way.</summary>
    private float TimeToCover(float distance, float speed)
    {
        if (distance <= 0f) return 0f;
        var boostLeft = TheGlobals.boostingEffect ? MathF.Max(0f, _boostEnds - Time.time) : 0f;
        if (boostLeft * speed >= distance) return distance / MathF.Max(speed, 1f);
        var rest = distance - boostLeft * speed;
        var after = TheGlobals.boostingEffect ? speed - BoostSpeed : speed;
        return boostLeft + rest / MathF.Max(after, 1f);
    }

    /// <summary>The horse's body meets an obstacle on its way down within the next 0.4 s.</summary>
    private bool ObstacleOnCourse(Vector2 p, float vy, float speed)
    {
        var g = -Physics2D.gravity.Y * _rb!.gravityScale;
        var dt = GameHost.FrameLength;
        for (var t = dt; t <= 0.4f; t += dt)
            if (BodyHitsObstacle(p.X + speed * t, p.Y + (vy - 0.5f * g * t) * t)) return true;
        return false;
    }

    /// <summary>The lower round end of the capsule, centred at (x, y), overlaps an obstacle.</summary>
    private static bool BodyHitsObstacle(float x, float y)
    {
        var radius = HorseBodyTemplate.CapsuleSize.X * 0.5f;
        var lower = new Vector2(x, y - HalfHeight + radius);
        return Physics2D.OverlapCircle(lower, radius + 0.05f, ObstacleMask) is not null;
    }

    /// <summary>An obstacle just past a landing point, too close to do anything about it.</summary>
    private static bool ObstacleNear(float x, float groundY, float speed) =>
        Physics2D.Raycast(new Vector2(x - 1f, groundY + 0.4f), Vector2.UnitX, 2.5f + speed * 0.15f, ObstacleMask);

    /// <summary>No ground under <paramref name="x"/>, or a kill zone before it.</summary>
    private static bool Danger(float x, float y)
    {
        var hit = Physics2D.Raycast(new Vector2(x, y + 12f), -Vector2.UnitY, 40f, GroundMask | KillMask);
        return !hit || hit.collider!.gameObject.layer == TrackTemplates.KillZoneLayer;
    }

    /// <summary>Ground and no obstacle for as far as a boost carries the horse, plus a jump.</summary>
    private static bool ClearAhead(Vector2 p, float speed)
    {
        var span = speed * 0.8f + 6f;
        for (var d = 2f; d <= span; d += 2f)
            if (Danger(p.X + d, p.Y)) return false;
        return ObstacleAlongGround(p, span, out _) is null;
    }

    /// <summary>How far either side of its centre the horse needs ground under it to land.</summary>
    private const float Footing = 0.8f;

    private static float HalfHeight => HorseBodyTemplate.CapsuleSize.Y * 0.5f;

    private float JumpVelocity() => player!.jumpForce / MathF.Max(0.0001f, _rb!.mass);

    private bool JumpReady() => jumpButton.IsAlive() && jumpButton.isActiveAndEnabled;

    private bool BoostReady() => boostButton.IsAlive() && boostButton.isActiveAndEnabled;

    private void Jump(float hold, string why)
    {
        if (!JumpReady()) return;
        Note(why);
        jumpButton!.OnPointerDown(_finger);
        jumps++;
        if (hold <= 0f)
        {
            jumpButton.OnPointerUp(_finger);
            return;
        }
        _holding = true;
        _releaseAt = Time.time + hold;
    }

    private void Tap(string why)
    {
        if (!JumpReady()) return;
        Note(why);
        Release();
        jumpButton!.OnPointerDown(_finger);
        jumpButton.OnPointerUp(_finger);
        doubleJumps++;
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        if (jumpButton.IsAlive()) jumpButton.OnPointerUp(_finger);
    }

    private void Boost(string why)
    {
        if (TheGlobals.boostingEffect)
        {
            // a second boost on top loses the smashing when the first one ends: take it the moment that one ends
            _reboost = true;
            return;
        }
        if (!BoostReady()) return;
        Note(why);
        boostButton!.OnPointerDown(_finger);
        _boostEnds = Time.time + BoostLength;
        boosts++;
    }

    private void Note(string why)
    {
        if (logDecisions) Debug.Log($"Autoplay at x {player!.transform.position.X:0.0}: {why}");
    }

    /// <summary>Finds the horse and the two buttons when the scene did not wire them (looks at most once a second).</summary>
    private bool Resolve()
    {
        if (player.IsAlive() && jumpButton.IsAlive() && boostButton.IsAlive())
        {
            _rb ??= player.rb;
            return _rb.IsAlive();
        }
        if (Time.unscaledTime < _nextLookup) return false;
        _nextLookup = Time.unscaledTime + 1f;
        if (!player.IsAlive()) player = FindObjectOfType<PlayerController>();
        if (!jumpButton.IsAlive()) jumpButton = FindObjectOfType<InputHandlerJump>(includeInactive: true);
        if (!boostButton.IsAlive()) boostButton = FindObjectOfType<InputHandlerSpeedBoosting>(includeInactive: true);
        _rb = player.IsAlive() ? player.rb : null;
        return player.IsAlive() && jumpButton.IsAlive() && boostButton.IsAlive() && _rb.IsAlive();
    }
}
