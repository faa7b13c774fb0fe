using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Finds the ground the horse will land on and hands its height to the follow camera, which
/// keeps it in view. On the ground that is the ground under the feet; in the air it is where
/// the horse's flight (its velocity under gravity, no further presses) first meets the ground.
/// A flight that meets no ground within <see cref="horizon"/> (a gap's drop) keeps the last height.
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

    /// <summary>The height last found, or null before the first.</summary>
    public float? landingY;

    /// <summary>Where the landing last found lies (valid with <see cref="landingY"/>).</summary>
    public Vector2 landingPoint;

    protected override void Update()
    {
        var p = player;
        if (!p.IsAlive() || p.rb is null) return;
        if (TheGlobals.playingMode) Look(p, p.rb);
        if (followCamera is not null) followCamera.groundY = landingY;
    }

    private void Look(PlayerController p, Rigidbody2D rb)
    {
        var feet = rb.position - new Vector2(0f, p.capsuleColliderSize.Y * 0.5f);
        if (p.isGrounded)
        {
            var under = Physics2D.Raycast(feet + new Vector2(0f, 1f), -Vector2.UnitY, 3f, platformLayer);
            if (under) Found(under.point);
            return;
        }
        var v = rb.velocity;
        var g = Physics2D.gravity * rb.gravityScale;
        var from = feet;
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
                    Found(hit.point);
                    return;
                }
            }
            from = to;
        }
    }

    private void Found(Vector2 point)
    {
        landingPoint = point;
        landingY = point.Y;
    }
}
