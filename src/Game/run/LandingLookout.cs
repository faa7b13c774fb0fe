using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Finds the ground the horse will land on and hands its height to the follow camera, which
/// keeps it in view. On the ground that is the ground under the feet; in the air it is where
/// the horse's flight (its velocity under gravity, no further presses) first meets the ground,
/// and the ground under the horse when that is a little lower. A flight that meets no ground
/// within <see cref="horizon"/> takes the ground under the horse; over a gap the last height stays.
/// With a traced landing it also hands over the top of the flight, so the view widens in time.
/// </summary>
public sealed class LandingLookout : Component
{
    public PlayerController? player;
    public FollowCamera? followCamera;

    /// <summary>The layers that count as ground.</summary>
    public int platformLayer = TrackTemplates.PlatformMask;

    /// <summary>Seconds of flight looked ahead.</summary>
    public float horizon = 4f;

    /// <summary>Seconds of flight per probe along the path.</summary>
    public float step = 0.1f;

    /// <summary>How far down the ground under a flying horse is looked for.</summary>
    private const float BelowReach = 60f;

    /// <summary>Ground under the horse this much lower than its landing is kept in view as well.</summary>
    private const float BelowKept = 5f;

    /// <summary>The height kept in view last found, or null before the first.</summary>
    public float? landingY;

    /// <summary>Where the landing last found lies (valid with <see cref="landingY"/>).</summary>
    public Vector2 landingPoint;

    /// <summary>The highest the horse rises before that landing, or null on the ground or when no landing was traced.</summary>
    public float? peakY;

    protected override void Update()
    {
        var p = player;
        if (!p.IsAlive() || p.rb is null) return;
        if (TheGlobals.playingMode) Look(p, p.rb);
        if (followCamera is null) return;
        followCamera.groundY = landingY;
        followCamera.peakY = peakY;
    }

    private void Look(PlayerController p, Rigidbody2D rb)
    {
        var lift = p.capsuleColliderSize.Y * 0.5f;
        var feet = rb.position - new Vector2(0f, lift);
        peakY = null;
        if (p.isGrounded)
        {
            var under = Physics2D.Raycast(feet + new Vector2(0f, 1f), -Vector2.UnitY, 3f, platformLayer);
            if (under) Found(under.point, under.point.Y);
            return;
        }
        var below = Physics2D.Raycast(feet, -Vector2.UnitY, BelowReach, platformLayer);
        if (Trace(feet, rb.velocity, Physics2D.gravity * rb.gravityScale, out var landing, out var highestFeet))
        {
            // the camera widens for the top of the flight as it starts, not once the horse is there
            peakY = highestFeet + lift;
            // the ground under the horse stays in the picture too while it is a little lower (not a pit's floor)
            var keep = below && below.point.Y < landing.Y && landing.Y - below.point.Y < BelowKept ? below.point.Y : landing.Y;
            Found(landing, keep);
        }
        else if (below)
        {
            Found(below.point, below.point.Y);
        }
    }

    /// <summary>Where the flight from <paramref name="feet"/> first meets the ground within the horizon.</summary>
    private bool Trace(Vector2 feet, Vector2 v, Vector2 g, out Vector2 landing, out float highest)
    {
        var from = feet;
        highest = feet.Y;
        var n = (int)MathF.Ceiling(horizon / step);
        for (var i = 1; i <= n; i++)
        {
            var t = i * step;
            var to = feet + v * t + g * (0.5f * t * t);
            var d = to - from;
            var length = d.Length();
            if (length > 1e-5f)
            {
                var hit = Physics2D.Raycast(from, d / length, length, platformLayer);
                if (hit)
                {
                    landing = hit.point;
                    return true;
                }
            }
            highest = MathF.Max(highest, to.Y);
            from = to;
        }
        landing = default;
        return false;
    }

    private void Found(Vector2 point, float keep)
    {
        landingPoint = point;
        landingY = keep;
    }
}
