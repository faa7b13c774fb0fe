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
        Landed,
        Fell,
        HitObstacle,
        TimedOut,
    }

    public readonly record struct Result(Outcome Outcome, float LandingX, float Apex)
    {
        public bool Crossed => Outcome == Outcome.Landed;
    }

    /// <summary>Where the horse takes off: this far before the end node.</summary>
    public const float TakeOffLead = 0.6f;

    /// <summary>How long the jump button is held (longer than the 0.3 s hold window).</summary>
    public const float Hold = 0.4f;

    public static Result Run(SegmentData a, SegmentData b, float speed, bool boost, bool doubleJump, float gap = 22f)
    {
        using var host = TrackFixture.Launch();
        var segA = TrackTemplates.BuildSegment(a, null, null);
        var segB = TrackTemplates.BuildSegment(b, null, null);
        var bStart = new Vector2(a.End.X + gap, 3f);
        segB.transform.position = bStart;
        var bGround = segB.transform.Find("Ground")!.GetComponent<EdgeCollider2D>()!;

        var startX = a.End.X - 8f;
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
                return new Result(Outcome.HitObstacle, horse.position.X, apex);
            if (rig.Hit.collidedOnce) return new Result(Outcome.Fell, horse.position.X, apex);
            var p = horse.position;
            if (pressedAt < 0f)
            {
                if (p.X < a.End.X - TakeOffLead) continue;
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
            if (Time.time - pressedAt > 0.25f && capsule.IsTouching(bGround))
            {
                // a few more frames: touching the lip is no landing if the horse then slides down the cliff
                var touchX = p.X - bStart.X;
                for (var i = 0; i < 3; i++) host.Frame(GameHost.FrameLength);
                if (rig.Hit.collidedOnce || horse.position.X < bStart.X) return new Result(Outcome.Fell, touchX, apex - a.End.Y);
                return new Result(Outcome.Landed, touchX, apex - a.End.Y);
            }
        }
        return new Result(Outcome.TimedOut, horse.position.X, apex);
    }
}
