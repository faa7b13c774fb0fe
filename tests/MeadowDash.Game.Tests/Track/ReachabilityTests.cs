using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace MeadowDash.Game.Tests.Track;

/// <summary>
/// Every segment end against every segment start, over the widest gap (22) with the rise the
/// spawner gives (3 minus the end's height), with the real horse: at the starting speed and at
/// the cap, with and without a boost pressed at take-off, by a held jump or a double jump.
/// </summary>
public sealed class ReachabilityTests(ITestOutputHelper output)
{
    private static readonly IReadOnlyList<SegmentData> All = SegmentLoader.LoadAll(TrackFixture.ContentRoot);

    public static IEnumerable<object[]> Ends() => All.Select(s => new object[] { s.Name });

    private static readonly (string Name, float Speed, bool Boost)[] Speeds =
    [
        ("start", HorseBodyTemplate.StartSpeed, false),
        ("cap", HorseBodyTemplate.MaxSpeed, false),
        ("start+boost", HorseBodyTemplate.StartSpeed, true),
        ("cap+boost", HorseBodyTemplate.MaxSpeed, true),
    ];

    [Theory]
    [MemberData(nameof(Ends))]
    public void Every_next_segment_is_in_reach_from_this_end(string end)
    {
        var a = All.Single(s => s.Name == end);
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"from {a.Name} (end {a.End.Y} high, rise {3f - a.End.Y}); cells: held jump / double jump, landing x on the next segment, o = on an obstacle, F = fell");
        var failures = new List<string>();
        foreach (var b in All)
        {
            table.Append(CultureInfo.InvariantCulture, $"  {b.Name,-11}");
            foreach (var (name, speed, boost) in Speeds)
            {
                var held = GapTrial.Run(a, b, speed, boost, doubleJump: false);
                var twice = GapTrial.Run(a, b, speed, boost, doubleJump: true);
                table.Append(CultureInfo.InvariantCulture, $" | {name,-11} {Cell(held)} / {Cell(twice)}");
                if (!held.Crossed && !twice.Crossed) failures.Add($"{a.Name} -> {b.Name} at {name}: {held.Outcome}, {twice.Outcome}");
                // at the starting speed a plain held jump must do, with room for a late press
                if (name == "start" && !(held.Outcome == GapTrial.Outcome.Landed && held.LandingX >= 3f))
                    failures.Add($"{a.Name} -> {b.Name}: a held jump at the starting speed {held.Outcome} at {held.LandingX:0.0}");
            }
            table.AppendLine();
        }
        output.WriteLine(table.ToString());
        Assert.Empty(failures);
    }

    private static string Cell(GapTrial.Result r) => r.Outcome switch
    {
        GapTrial.Outcome.Landed => r.LandingX.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(5),
        GapTrial.Outcome.OnObstacle => (r.LandingX.ToString("0.0", CultureInfo.InvariantCulture) + "o").PadLeft(5),
        _ => r.Outcome.ToString()[..1].PadLeft(5),
    };
}
