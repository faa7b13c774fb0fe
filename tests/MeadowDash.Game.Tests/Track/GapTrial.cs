using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

/// <summary>
/// One jump from the end of segment A over a gap to segment B, with the real horse on the real
/// segments: B stands <see cref="Gap"/> past A's end and 3 above A's origin, as the spawner puts it.
/// </summary>
public static class GapTrial
{
    public enum Outcome
    {
        /// <summary>Came down on B's ground.</summary>
        Landed,

        /// <summary>Came down on B, onto one of its obstacles (the gap is crossed; a boost would have smashed it).</summary>
        OnObstacle,

        /// <summary>Fell into the gap (or a pit of B).</summary>
        Fell,

        /// <summary>Ran into an obstacle before reaching B.</summary>
        Blocked,

        TimedOut,
    }

    /// <summary>How it ended; where the horse first touched B (from B's start); the top of the flight above A's end.</summary>
    public readonly record struct Result(Outcome Outcome, float LandingX, float Apex)
    {
        public bool Crossed => Outcome is Outcome.Landed or Outcome.OnObstacle;
    }

    /// <summary>Where the horse takes off: this far before the end node.</summary>
    public const float TakeOffLead = 0.6f;

    /// <summary>How long the jump button is held (longer than the 0.3 s hold window).</summary>
    public const float Hold = 0.4f;

    /// <param name="lead">How far before A's end the jump is pressed (<see cref="TakeOffLead"/> by default).</param>
    public static Result Run(SegmentData a, SegmentData b, float speed, bool boost, bool doubleJump, float gap = 22f,
        float lead = TakeOffLead)
    {
        using var host = TrackFixture.Launch();
        var segA = TrackTemplates.BuildSegment(a, null, null);
        var segB = TrackTemplates.BuildSegment(b, null, null);
        var bStart = new Vector2(a.End.X + gap, 3f);
        segB.transform.position = bStart;
        var bGround = segB.transform.Find("Ground")!.GetComponent<EdgeCollider2D>()!;

        var startX = a.End.X - MathF.Max(8f, lead + 4f);
        var rig = TrackFixture.Horse(new Vector2(startX, a.GroundY(startX) + HorseBodyTemplate.CapsuleSize.Y * 0.5f + 0.05f));
        var pc = rig.Controller;
        pc.movementSpeed = speed;
        pc.maxMovementSpeed = speed; // hold the speed where the trial puts it

        var pressedAt = -1f;
        var doubled = false;
        var apex = float.MinValue;
        var horse = rig.Horse.transform;
        var capsule = rig.Horse.GetComponent<CapsuleCollider2D>()!;
        for (var frame = 0; frame < 30 * 8; frame++)
        {
            host.Frame(GameHost.FrameLength);
            if (!rig.Horse.IsAlive() || rig.Hit.collidedOnceWithObs)
                return new Result(horse.position.X >= bStart.X ? Outcome.OnObstacle : Outcome.Blocked, horse.position.X - bStart.X, apex - a.End.Y);
            if (rig.Hit.collidedOnce) return new Result(Outcome.Fell, horse.position.X - bStart.X, apex - a.End.Y);
            var p = horse.position;
            if (pressedAt < 0f)
            {
                if (p.X < a.End.X - lead) continue;
                if (boost) rig.PressBoost();
                rig.PressJump();
                pressedAt = Time.time;
                continue;
            }
            apex = MathF.Max(apex, p.Y);
            if (Time.time - pressedAt >= Hold) rig.ReleaseJump();
            var vy = pc.rb!.velocity.Y;
            if (doubleJump && !doubled && Time.time - pressedAt > Hold && vy <= 0f)
            {
                rig.PressJump();
                rig.ReleaseJump();
                doubled = true;
            }
            if (Time.time - pressedAt > 0.25f && pc.isGrounded && p.X > bStart.X - 0.5f)
            {
                // landed as the controller sees it; then it must settle on B's ground, not slide down the cliff
                var touchX = p.X - bStart.X;
                for (var i = 0; i < 30 && !capsule.IsTouching(bGround) && !rig.Hit.collidedOnce; i++) host.Frame(GameHost.FrameLength);
                if (rig.Hit.collidedOnce || horse.position.X < bStart.X) return new Result(Outcome.Fell, touchX, apex - a.End.Y);
                if (!rig.Horse.IsAlive() || rig.Hit.collidedOnceWithObs) return new Result(Outcome.OnObstacle, touchX, apex - a.End.Y);
                return new Result(Outcome.Landed, touchX, apex - a.End.Y);
            }
        }
        return new Result(Outcome.TimedOut, horse.position.X - bStart.X, apex - a.End.Y);
    }
}
