/*
 * Tests how the spawner lays segments ahead of the horse and takes passed ones back. Building the
 * track places three initial segments after the start; from then on, the spawner's area meeting a
 * segment's end node brings one in from the pool, hides the marked segment and adds it to the
 * pool. BuildIdle stops the area from following anything so that a test can move it by hand, while
 * the trailing test lets it follow a horse driven by the bot. The remaining tests look at segments
 * themselves: what a first showing allocates, what is restored on a later one, and whether moved
 * ground can be run on.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

public sealed class SpawnerTests
{
    /// <summary>
    /// The end is at height 0, so each segment in a row stands exactly 3 above the one before,
    /// which is what the heights expected below count on.
    /// </summary>
    private static SegmentData Flat(string name, float length, SegmentPools pools) => new()
    {
        Name = name,
        Pools = pools,
        Ground = [Vector2.Zero, new Vector2(length, 0f)],
        End = new Vector2(length, 0f),
        Coins = [new CoinGroup(4f, 5, 2f, 1.5f, 0f)],
    };

    /// <summary>The start, four initial-only segments and one run segment.</summary>
    private static readonly IReadOnlyList<SegmentData> Pool =
    [
        Flat("start", 48f, SegmentPools.Start),
        Flat("i1", 60f, SegmentPools.Initial),
        Flat("i2", 70f, SegmentPools.Initial),
        Flat("i3", 80f, SegmentPools.Initial),
        Flat("i4", 90f, SegmentPools.Initial),
        Flat("r1", 64f, SegmentPools.Run),
    ];

    private static TrackBuild BuildIdle(IReadOnlyList<SegmentData> pool)
    {
        // The three initial segments are already placed when Build returns; clearing the target
        // afterwards only stops the area from moving.
        var track = TrackTemplates.Build(null, pool);
        track.Follower.target = null; // the area stays where a test puts it
        return track;
    }

    [Fact]
    public void Enabling_places_three_of_four_initial_segments_each_3_higher_and_20_to_22_after_the_last_end()
    {
        using var host = TrackFixture.Launch(seed: 3);
        var track = BuildIdle(Pool);
        var s = track.Spawner;

        Assert.Equal(3, s.usedObstacles.Count);
        var left = Assert.Single(s.initialObstacles);
        Assert.False(left.activeSelf);
        // Gaps are measured from end node to next origin, so this moves on to each segment's own
        // end inside the loop. With flat segments the three origins are at heights 3, 6 and 9.
        var end = track.Start.EndNode!.position.X;
        for (var i = 0; i < 3; i++)
        {
            var seg = s.usedObstacles[i];
            Assert.True(seg.activeSelf);
            Assert.Equal(3f * (i + 1), seg.transform.position.Y, 3);
            var gap = seg.transform.position.X - end;
            Assert.InRange(gap, 20f, 22f);
            end = seg.GetComponent<NodeData>()!.EndNode!.position.X;
        }
        Assert.Same(s.usedObstacles[2].GetComponent<NodeData>(), s.LastObject);
        // The run segment waits hidden: the opening placements draw from the initial segments
        // only.
        Assert.False(Assert.Single(s.obstacles).activeSelf);
    }

    [Fact]
    public void A_marker_reaching_the_area_places_a_segment_from_the_pool_and_sends_the_marked_one_back()
    {
        using var host = TrackFixture.Launch(seed: 3);
        var track = BuildIdle(Pool);
        var s = track.Spawner;
        var first = s.usedObstacles[0];
        var lastEnd = s.LastObject!.EndNode!.position.X;
        var pooled = s.obstacles[0];

        // Puts the area right on the first segment's end marker, then runs frames so that the
        // contact is noticed. The pool's single segment makes the draw certain, and as the fourth
        // placed it stands at 4 × 3 = 12.
        s.transform.position = first.GetComponent<NodeData>()!.EndNode!.position;
        host.RunFrames(2);

        // the one pooled segment is placed after the last end, 12 high; the marked one is the only one left
        Assert.True(pooled.activeSelf);
        Assert.Equal(12f, pooled.transform.position.Y, 3);
        Assert.InRange(pooled.transform.position.X - lastEnd, 20f, 22f);
        Assert.Same(pooled, s.usedObstacles[^1]);
        Assert.False(first.activeSelf);
        Assert.Same(first, Assert.Single(s.obstacles));
        Assert.DoesNotContain(first, s.usedObstacles);
    }

    [Fact]
    public void The_start_segment_joins_the_pool_when_its_marker_passes()
    {
        using var host = TrackFixture.Launch(seed: 5);
        var track = BuildIdle(Pool);
        var start = track.Start.gameObject;

        track.Spawner.transform.position = track.Start.EndNode!.position;
        host.RunFrames(2);

        // it was in no list; now it is the pool (the one run segment went onto the track)
        Assert.False(start.activeSelf);
        Assert.Same(start, Assert.Single(track.Spawner.obstacles));
        // Three placed at the opening plus the run segment. The start was not counted among the
        // used ones, so its leaving takes nothing off.
        Assert.Equal(4, track.Spawner.usedObstacles.Count);
    }

    [Fact]
    public void The_area_trails_the_horse_and_meets_a_marker_only_after_the_horse_has_left_that_segment()
    {
        using var host = TrackFixture.Launch();
        var run = BareRun.Build(Pool);
        var bot = new GameObject("AutoplayBot").AddComponent<AutoplayBot>();
        var start = run.Track.Start;
        float? horseAtRecycle = null;
        // Stops at the first frame in which the start segment is hidden, or gives up after 360
        // frames, leaving the position null for the check below to report.
        for (var i = 0; i < 30 * 12 && horseAtRecycle is null; i++)
        {
            host.Frame(GameHost.FrameLength);
            if (!start.gameObject.activeSelf) horseAtRecycle = run.Rig.Horse.transform.position.X;
        }

        Assert.NotNull(horseAtRecycle);
        var startEnd = start.EndNode!.position.X;
        // The area runs SpawnerTrail behind the horse, so when it touches the end marker the horse
        // should be about that far past it. One unit is allowed for the marker being met slightly
        // early.
        Assert.True(horseAtRecycle > startEnd + TrackTemplates.SpawnerTrail - 1f, $"recycled with the horse at {horseAtRecycle}");
        var behind = run.Rig.Horse.transform.position.X - run.Track.Spawner.transform.position.X;
        Assert.InRange(behind, TrackTemplates.SpawnerTrail - 0.1f, TrackTemplates.SpawnerTrail + 1f); // a physics step behind at most
        // Guards the set-up: the horse has to have been jumping under the bot's control for the
        // distances above to describe a real run.
        Assert.True(bot.jumps > 0);
    }

    [Fact]
    public void The_first_placement_of_each_pooled_segment_allocates_under_a_kilobyte()
    {
        using var host = TrackFixture.Launch();
        var track = BuildIdle(BareRun.Pool);
        host.RunFrames(20);
        var spawner = track.Spawner;
        var firsts = new List<long>();
        while (spawner.obstacles.Count > 0) // each placement draws a segment not shown before
        {
            // Counts the placement and the frame after it, in which the segment is first live. The
            // second reading is taken before Add runs, so growth of the list is not charged to the
            // spawner.
            var before = GC.GetAllocatedBytesForCurrentThread();
            spawner.Respawn();
            host.RunFrames(1);
            firsts.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // as many shown at once as in a run: the oldest hidden, and kept out of the draw
            if (spawner.usedObstacles.Count > 4)
            {
                // Done by hand since the idle area never meets a marker. The segment is not put
                // back into the pool, so the pool shrinks by one each round and the loop ends.
                spawner.usedObstacles[0].SetActive(false);
                spawner.usedObstacles.RemoveAt(0);
            }
        }
        Assert.True(firsts.Count >= 10, string.Join(" ", firsts));
        Assert.All(firsts, b => Assert.InRange(b, 0, 1023));
    }

    [Fact]
    public void Coins_taken_and_obstacles_smashed_are_back_when_the_segment_is_shown_again()
    {
        using var host = TrackFixture.Launch();
        var data = BareRun.Pool.Single(s => s.Name == "meadow-2");
        var seg = TrackTemplates.BuildSegment(data, null, null);
        var pickups = seg.GetComponent<SegmentPickups>()!;
        // Counts colliders by tag under the segment, so it shows what the horse could still touch
        // and not what the arrays in SegmentPickups hold.
        int Count(string tag) => seg.GetComponentsInChildren<Collider2D>().Count(c => c.CompareTag(tag));
        var coins = Count(TrackTemplates.CoinTag);
        Assert.Equal(data.CoinPositions().Count, coins);

        // what a run does to it: three coins and the magnet taken, a coin pulled aside, the log smashed
        foreach (var c in pickups.coins.Take(3)) EngineObject.Destroy(c);
        EngineObject.Destroy(pickups.magnets[0]);
        pickups.coins[5]!.transform.position += new Vector2(3f, 1f);
        var log = seg.transform.Find("Obstacle 0 log")!.gameObject;
        log.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(coins - 3, Count(TrackTemplates.CoinTag));

        // Hiding, moving and showing again is the order in which a pooled segment is reused. The
        // move in between shows that pickups return to their places on the segment and not to
        // their old world positions.
        seg.SetActive(false);
        seg.transform.position = new Vector2(500f, 30f);
        seg.SetActive(true);
        host.RunFrames(1);

        Assert.Equal(coins, Count(TrackTemplates.CoinTag));
        Assert.Equal(1, Count(TrackTemplates.MagnetTag));
        Assert.True(log.activeSelf);
        var places = data.CoinPositions();
        for (var i = 0; i < places.Count; i++)
            Assert.Equal(new Vector2(500f, 30f) + places[i], pickups.coins[i]!.transform.position);
        // Three coins and one magnet had to be replaced, which makes 4. The coin pulled aside
        // still existed, so it is moved back without adding to the count.
        Assert.Equal(4, pickups.refills);
    }

    [Fact]
    public void The_horse_runs_on_a_segment_that_was_moved_into_place()
    {
        using var host = TrackFixture.Launch();
        // Built hidden, moved, then shown, so the ground's collider has to work at the new place
        // and not where it was built. The horse starts 5 along the segment and 1.5 above its
        // origin, and must be more than 10 further on after a second.
        var seg = TrackTemplates.BuildSegment(BareRun.Pool.Single(s => s.Name == "hills-1"), null, null, shown: false);
        seg.transform.position = new Vector2(300f, 40f);
        seg.SetActive(true);
        var rig = TrackFixture.Horse(new Vector2(305f, 41.5f));
        host.RunFor(1f);

        Assert.True(rig.Controller.isGrounded);
        Assert.Equal(0, rig.Controller.tapCount); // the landing was seen
        Assert.True(rig.Controller.canJump);
        Assert.True(rig.Horse.transform.position.X > 315f);
    }
}
