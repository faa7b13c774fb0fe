using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

public sealed class JumpAllocationTests
{
    /// <summary>Jump, double jump and landing (and with <paramref name="boost"/> a boost in each jump), over and over on a long flat meadow, with the sounds.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jumping_and_boosting_in_steady_play_allocate_nothing(bool boost)
    {
        using var host = TrackFixture.Launch();
        var ground = new GameObject("Ground") { tag = "PlateForm", layer = TrackTemplates.GroundLayer };
        ground.AddComponent<EdgeCollider2D>().points = [new Vector2(-50f, 0f), new Vector2(100000f, 0f)];
        var rig = TrackFixture.Horse(new Vector2(0f, HorseBodyTemplate.CapsuleSize.Y * 0.5f + 0.05f));
        Game.Tests.State.StateFixture.AddSoundController();
        host.RunFor(0.5f);
        var jumps = 0;
        void Jumps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                rig.PressJump();
                host.RunFor(0.1f);
                rig.ReleaseJump();
                host.RunFor(0.1f);
                rig.PressJump(); // the double jump
                rig.ReleaseJump();
                if (boost)
                {
                    var speed = rig.Controller.movementSpeed;
                    rig.PressBoost();
                    Assert.True(TheGlobals.boostingEffect);
                    host.RunFor(0.7f);
                    Assert.False(TheGlobals.boostingEffect); // over after 0.6 s
                    Assert.True(MathF.Abs(speed - rig.Controller.movementSpeed) < 1e-3f); // the 13 taken off again
                }
                if (rig.Controller.tapCount == 2) jumps++;
                host.RunFor(2f);
            }
        }
        Jumps(10); // one-off costs: the first jumps, the lists' room
        // and past the runtime's tier-up of the code (it waits for a pause of real time), as a player's minutes are
        var warm = System.Diagnostics.Stopwatch.StartNew();
        var warmJumps = 10;
        while (warm.Elapsed.TotalSeconds < 1.5 && warmJumps < 400)
        {
            Jumps(5);
            warmJumps += 5;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        Jumps(40);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(warmJumps + 40, jumps);
        Assert.Equal(0, rig.Controller.tapCount); // landed after the last one
        Assert.Equal(0, bytes);
    }
}
