/*
 * Drives the live recorder directly, outside the host's own frames, to measure its managed
 * allocations, then records a full dash through ReplayFixture to measure the written size.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Replays;

/// <summary>Recording costs a run no managed allocation per frame and keeps a long dash small.</summary>
public sealed class RecordingCostTests
{
    [Fact]
    public void Recording_a_frame_and_noting_events_allocate_nothing()
    {
        using var host = ReplayFixture.Launch(9);
        host.Start(RunScene.Endless);
        host.RunFrames(60);
        var recorder = ReplayRecorder.instance!;
        var ui = UIController.instance!;
        // These 200 rounds run each recording path first, so one-time allocations fall before the
        // counter is read.
        for (var i = 0; i < 200; i++)
        {
            recorder.RecordOneFrame(GameHost.FrameLength);
            ReplayRecorder.Note(ReplayEventKind.JumpDown);
            ReplayRecorder.SourceCode(ui);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000; i++)
        {
            recorder.RecordOneFrame(GameHost.FrameLength);
            if (i % 10 == 0) ReplayRecorder.Note(ReplayEventKind.JumpUp);
            ReplayRecorder.SourceCode(ui);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 60 host frames, 200 warm-up and 3000 measured ones make 3260, so the measured calls
        // really recorded.
        Assert.True(recorder.Replay.FrameCount >= 3260);
    }

    [Fact]
    public void A_two_minute_dash_keeps_well_under_50_kB()
    {
        var replay = ReplayFixture.Record(ReplayFixture.Launch(10), RunScene.Endless, 120f);
        // 120 s at 30 frames a second; a dash that ended early would fail here.
        Assert.Equal(3600, replay.FrameCount);
        Assert.True(ReplayFile.Write(replay).Length < 12_000, $"{ReplayFile.Write(replay).Length} bytes");
    }
}
