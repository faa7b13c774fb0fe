/*
 * Runs the real horse along small tracks and checks what each kind of contact does to the horse,
 * the obstacles and the global play state. Tests build a segment, set the horse just above its
 * ground, and step frames until a position or state is reached. The captured log tells the two
 * endings apart: "Hit 1-----" for an obstacle, "Hit 2-----" for a kill zone.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

/// <summary>Real collisions of the real horse with the track's obstacles, pickups and kill zones.</summary>
public sealed class HitTests
{
    private static SegmentData Flat(float length, IReadOnlyList<ObstacleData> obstacles, PickupData? shield = null) => new()
    {
        Name = "test",
        Pools = SegmentPools.Run,
        Ground = [Vector2.Zero, new Vector2(length, 0f)],
        End = new Vector2(length, 0f),
        Obstacles = obstacles,
        Shield = shield,
    };

    private static TrackFixture.Rig HorseAt(float x) => TrackFixture.Horse(new Vector2(x, HorseBodyTemplate.CapsuleSize.Y * 0.5f + 0.02f));

    /// <summary>
    /// Tests the condition before each frame and gives up quietly after seconds * 30 frames, 240 by
    /// default. A timeout does not fail by itself, so the asserts after each call must prove that
    /// the awaited state was reached.
    /// </summary>
    private static void RunUntil(GameHost host, Func<bool> done, float seconds = 8f)
    {
        for (var i = 0; i < seconds * 30 && !done(); i++) host.Frame(GameHost.FrameLength);
    }

    [Fact]
    public void A_shield_smashes_the_first_obstacle_and_the_second_ends_the_dash()
    {
        using var log = Debug.Capture();
        using var host = TrackFixture.Launch();
        // The order along x drives the test: the shield at 12, the rock at 30, the log at 60. The
        // checks at 16 and 34 fall just after the first two contacts.
        var seg = TrackTemplates.BuildSegment(Flat(120f, [new(ObstacleKind.Rock, 30f), new(ObstacleKind.Log, 60f)], new PickupData(12f, 1.2f)), null, null);
        var rig = HorseAt(3f);
        var bubble = rig.Horse.transform.Find("Shield")!.gameObject;
        var rock = seg.transform.Find("Obstacle 0 rock")!.gameObject;
        var horse = rig.Horse.transform;

        RunUntil(host, () => horse.position.X > 16f);
        Assert.True(TheGlobals.shieldActivated);
        Assert.True(bubble.activeSelf);
        Assert.False(seg.GetComponent<NodeData>()!.shield!.activeSelf);

        RunUntil(host, () => horse.position.X > 34f);
        Assert.False(rock.activeSelf);
        Assert.False(TheGlobals.shieldActivated);
        Assert.False(bubble.activeSelf);
        Assert.True(rig.Horse.IsAlive() && TheGlobals.playingMode);

        RunUntil(host, () => !rig.Horse.IsAlive());
        Assert.False(rig.Horse.IsAlive());
        Assert.False(TheGlobals.playingMode);
        Assert.True(seg.transform.Find("Obstacle 1 log")!.gameObject.activeSelf);
        // Exactly one such line shows that the log reported a hit and the shielded rock did not.
        Assert.Equal(1, log.Lines.Count(l => l == "Hit 1-----"));
    }

    [Fact]
    public void A_boost_smashes_what_it_meets_and_takes_the_shields_off_the_shown_segments()
    {
        using var log = Debug.Capture();
        using var host = TrackFixture.Launch();
        var seg = TrackTemplates.BuildSegment(Flat(120f, [new(ObstacleKind.Fence, 30f)], new PickupData(90f, 6f)), null, null);
        var rig = HorseAt(3f);
        var fence = seg.transform.Find("Obstacle 0 fence")!.gameObject;
        var horse = rig.Horse.transform;

        RunUntil(host, () => horse.position.X > 23f);
        var speed = rig.Controller.movementSpeed;
        rig.PressBoost();
        // No frame has run since the press, so the boost must add its 13 at once.
        Assert.Equal(speed + 13f, rig.Controller.movementSpeed);
        RunUntil(host, () => horse.position.X > 33f);

        Assert.False(fence.activeSelf);
        Assert.True(rig.Horse.IsAlive() && TheGlobals.playingMode);
        // The horse is only just past 33 and the pickup stands at 90, so it was switched off by
        // the boost and not by being collected.
        Assert.False(seg.GetComponent<NodeData>()!.shield!.activeSelf);
        Assert.Contains("One shield activated, disabling this", log.Lines);
        RunUntil(host, () => !TheGlobals.boostingEffect);
        // The added 13 must be gone again; up to 0.25 above the earlier speed is accepted, nothing
        // below it.
        Assert.InRange(rig.Controller.movementSpeed, speed, speed + 0.25f);
        Assert.DoesNotContain("Hit 1-----", log.Lines);
    }

    [Theory]
    [InlineData("start", 40f)]   // off the end, into the gap
    [InlineData("pit-1", 30f)]   // into the pit in the middle
    public void Running_into_a_gap_ends_the_dash_through_its_kill_zone(string segment, float from)
    {
        using var log = Debug.Capture();
        using var host = TrackFixture.Launch();
        var data = BareRun.Pool.Single(s => s.Name == segment);
        TrackTemplates.BuildSegment(data, null, null);
        var rig = TrackFixture.Horse(new Vector2(from, data.GroundY(from) + HorseBodyTemplate.CapsuleSize.Y * 0.5f + 0.02f));

        RunUntil(host, () => rig.Hit.collidedOnce);
        Assert.True(rig.Hit.collidedOnce);
        Assert.False(TheGlobals.playingMode);
        Assert.Contains("Hit 2-----", log.Lines);
        // Read before more frames run, because the horse is still alive here and is gone 0.2 s
        // later.
        var fellAt = rig.Horse.transform.position;
        Assert.True(fellAt.Y < data.SurfaceY(fellAt.X) - 1f, "the dash ended above the rim: " + fellAt);
        Assert.True(rig.Horse.IsAlive());

        host.RunFor(0.2f);
        Assert.False(rig.Horse.IsAlive());
    }
}
