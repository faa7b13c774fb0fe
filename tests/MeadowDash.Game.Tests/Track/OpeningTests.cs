using Xunit.Abstractions;

namespace MeadowDash.Game.Tests.Track;

/// <summary>
/// The first stretch of every run, as a new player meets it: the start segment and the spawner's
/// first placements (the "initial" pool) teach one thing at a time, and each of their gaps is
/// cleared by one held jump, with room to press early, using the real horse.
/// </summary>
public sealed class OpeningTests(ITestOutputHelper output)
{
    private static readonly IReadOnlyList<SegmentData> All = SegmentLoader.LoadAll(TrackFixture.ContentRoot);
    private static SegmentData Start => All.Single(s => s.Pools.HasFlag(SegmentPools.Start));
    private static IEnumerable<SegmentData> Initial => All.Where(s => s.Pools.HasFlag(SegmentPools.Initial));

    /// <summary>Where the horse drops in on the start segment.</summary>
    private const float DropInX = 6f;

    /// <summary>How far a tap (no hold) carries the horse over level ground at the starting speed, from the real jump numbers.</summary>
    private static float TapFlight =>
        2f * (HorseBodyTemplate.JumpForce / HorseBodyTemplate.Mass) / (9.81f * HorseBodyTemplate.GravityScale) * HorseBodyTemplate.StartSpeed;

    [Fact]
    public void The_start_runs_flat_then_asks_for_one_small_hop_and_the_first_placements_have_no_obstacle()
    {
        var start = Start;
        Assert.Empty(start.Obstacles);
        var hop = Assert.Single(start.Pits);
        Assert.True(hop.From - DropInX >= 30f, $"the pit is {hop.From - DropInX} after the drop-in: the player needs a flat run first");
        Assert.All(start.Ground.Where(g => g.X <= hop.From), g => Assert.Equal(0f, g.Y)); // flat up to it
        Assert.True(hop.To - hop.From <= TapFlight / 2f, $"the pit is {hop.To - hop.From} wide; a tap flies {TapFlight:0.0}");
        Assert.True(start.End.X - hop.To >= 40f, "the hop and the first gap come one after the other, not together");

        var initial = Initial.ToList();
        Assert.True(initial.Count >= TrackTemplates.BeginAmount);
        foreach (var s in initial)
        {
            Assert.True(s.Obstacles.Count == 0, $"{s.Name} is among the first placements and has obstacles");
            Assert.True(s.Pits.Count == 0, $"{s.Name} is among the first placements and has a pit");
        }
        Assert.Contains(All, s => s.Pools.HasFlag(SegmentPools.Run) && s.Obstacles.Count > 0);
    }

    public static IEnumerable<object[]> OpeningGaps()
    {
        foreach (var b in Initial) yield return [Start.Name, b.Name];
        foreach (var a in Initial)
            foreach (var b in Initial)
                if (a != b) yield return [a.Name, b.Name];
    }

    /// <summary>Pressed at the last moment, or early: up to 8 units before the end (over half a second at the starting speed).</summary>
    private static readonly float[] Leads = [GapTrial.TakeOffLead, 3f, 6f, 8f];

    /// <summary>The speed the opening is met at: the start, and 40 s into the dash (the cap).</summary>
    private static readonly float[] OpeningSpeeds = [HorseBodyTemplate.StartSpeed, HorseBodyTemplate.MaxSpeed];

    [Theory]
    [MemberData(nameof(OpeningGaps))]
    public void A_gap_of_the_opening_is_cleared_by_one_held_jump_pressed_early_or_late(string from, string to)
    {
        var a = All.Single(s => s.Name == from);
        var b = All.Single(s => s.Name == to);
        var failures = new List<string>();
        foreach (var speed in OpeningSpeeds)
        {
            foreach (var lead in Leads)
            {
                var held = GapTrial.Run(a, b, speed, boost: false, doubleJump: false, gap: TrackTemplates.MaxGap, lead: lead);
                output.WriteLine($"{from} -> {to} at {speed} u/s, pressed {lead} before the end: {held.Outcome} at {held.LandingX:0.0}");
                if (held.Outcome != GapTrial.Outcome.Landed || held.LandingX < 1f)
                    failures.Add($"speed {speed}, lead {lead}: {held.Outcome} at {held.LandingX:0.0}");
            }
        }
        Assert.Empty(failures);
    }
}
