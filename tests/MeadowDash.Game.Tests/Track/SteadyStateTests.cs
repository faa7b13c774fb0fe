using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

public sealed class SteadyStateTests
{
    /// <summary>
    /// Bytes allocated over 300 frames of a horse running a long hilly segment, with or without the
    /// track's per-frame parts: the ground drawn, the spawner's area trailing the horse, the bot
    /// looking ahead. The same run with and without them must allocate the same.
    /// </summary>
    private static long Allocated(bool trackParts)
    {
        using var host = TestLaunch.NewHost(draw: trackParts);
        TheGlobals.playingMode = true;
        var data = new SegmentData
        {
            Name = "long",
            Pools = SegmentPools.Start,
            Ground = [Vector2.Zero, new(100f, 0f), new(200f, 6f), new(300f, 6f), new(400f, 0f), new(3000f, 0f)],
            End = new Vector2(3000f, 0f),
        };
        var seg = TrackTemplates.BuildSegment(data, null, null);
        seg.transform.position = new Vector2(0f, 3f); // moved into place, as the spawner leaves a segment
        var rig = TrackFixture.Horse(new Vector2(6f, 4f));
        rig.Controller.maxMovementSpeed = rig.Controller.movementSpeed; // its speed-up sequence ends at once
        AutoplayBot? bot = null;
        if (trackParts)
        {
            TrackFixture.AddCamera(rig.Horse.transform);
            TrackTemplates.BuildSpawner(null, seg.GetComponent<NodeData>()!, [], [], rig.Horse.transform, beginAmount: 0);
            bot = new GameObject("AutoplayBot").AddComponent<AutoplayBot>();
            bot.playfulBoostsPerSecond = 0f;
        }
        host.RunFor(3f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(rig.Horse.transform.position.X > 200f);
        Assert.Equal(0, bot?.jumps ?? 0);
        return bytes;
    }

    [Fact]
    public void Drawing_the_ground_trailing_the_horse_and_the_bot_looking_ahead_allocate_nothing()
    {
        Allocated(trackParts: false); // first runs pay for one-off set-up inside the measured frames
        Allocated(trackParts: true);
        var without = Allocated(trackParts: false);
        var with = Allocated(trackParts: true);
        Assert.Equal(without, with);
    }
}
