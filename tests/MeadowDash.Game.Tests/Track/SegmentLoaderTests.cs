/*
 * Checks how SegmentLoader turns a track segment's JSON into a SegmentData and how it refuses bad
 * input. The string constants are JSON fragments that Json wraps into whole files, so a case
 * spells out the field it breaks and takes the rest as it stands. Parse is given such text
 * directly, while the two LoadAll tests read folders: the shipped content, and a temporary one
 * that the test writes and deletes. Refusals are matched on the text of the TrackDataException, so
 * rewording a loader message means changing its case here too.
 */
namespace MeadowDash.Game.Tests.Track;

public sealed class SegmentLoaderTests
{
    /// <summary>
    /// Handed to Parse beside the text and expected at the front of every refusal. Inside this
    /// class the name hides System.IO.File, which is why the folder test writes that type out in
    /// full.
    /// </summary>
    private const string File = "content/track/hills-3.json";

    /// <summary>
    /// Climbs 2 over 20, about 5.7°, well within the 30° the loader allows. Its last point has to
    /// stay equal to the end below, or cases built on both would be refused for the mismatch
    /// instead of their own fault.
    /// </summary>
    private const string Ground = "\"ground\": [[0, 0], [20, 0], [40, 2], [60, 2]]";
    private const string End = "\"end\": { \"x\": 60, \"y\": 2 }";
    private const string Pools = "\"pools\": [\"run\"]";
    /// <summary>
    /// Valid as it stands, so a case that appends one part is refused for that part alone. Cases
    /// that break or drop one of these four fields list the others themselves.
    /// </summary>
    private const string Head = "\"difficulty\": 2, " + Pools + ", " + Ground + ", " + End;

    private static string Json(string fields) => "{ " + fields + " }";

    /// <summary>
    /// Each row is a file and the message due after the file name. The coin run ends at 50 + 19 × 2
    /// = 88, over a limit of 60 + 18 = 78. The steep edge rises 5 over 2, and atan(2.5) is 68.2°.
    /// The end at height 8 is reached at only about 11°, so the slope rule lets it through and the
    /// height rule is the one that answers.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { Json(Head + ", \"coins\": [{ \"x\": 4 }, { \"x\": 6 }, { \"x\": 8 }, { \"x\": 9 }, { \"x\": \"ten\" }]"), "coins[4].x: not a number" },
        { Json("\"difficulty\": 2, " + Pools + ", " + Ground), "end: missing (the segment's end node, at the last ground point)" },
        { Json("\"difficulty\": 2, " + Pools + ", \"ground\": [[0, 0]], \"end\": { \"x\": 0, \"y\": 0 }"), "ground: needs at least 2 points, has 1" },
        { Json("\"difficulty\": 2, " + Pools + ", \"ground\": [[0, 0], [20, 0], [20, 1], [40, 1]], \"end\": { \"x\": 40, \"y\": 1 }"), "ground[2].x: 20 does not increase (previous point at 20)" },
        { Json("\"difficulty\": 2, \"pools\": [], " + Ground + ", " + End), "pools: empty: the segment would never be used" },
        { Json("\"difficulty\": 2, " + Ground + ", " + End), "pools: missing (one or more of \"start\", \"initial\", \"run\")" },
        { Json("\"difficulty\": 2, \"pools\": [\"run\", \"later\"], " + Ground + ", " + End), "pools[1]: \"later\" is not \"start\", \"initial\" or \"run\"" },
        { Json("\"difficulty\": 2, " + Pools + ", \"ground\": [[1, 0], [20, 0]], \"end\": { \"x\": 20, \"y\": 0 }"), "ground[0]: the first point must be [0, 0] (the segment's origin), is [1, 0]" },
        { Json("\"difficulty\": 2, " + Pools + ", " + Ground + ", \"end\": { \"x\": 50, \"y\": 2 }"), "end: (50, 2) is not the last ground point (60, 2)" },
        { Json(Head + ", \"obstacles\": [{ \"kind\": \"boulder\", \"x\": 30 }]"), "obstacles[0].kind: \"boulder\" is not rock, log, fence or stump" },
        { Json(Head + ", \"obstacles\": [{ \"kind\": \"rock\", \"x\": 75 }]"), "obstacles[0].x: 75 is outside the ground (0 to 60)" },
        { Json(Head + ", \"pits\": [{ \"from\": 20, \"to\": 30 }]"), "pits[0]: the ground between 20 and 30 does not dip 4 below its rims" },
        { Json("\"difficulty\": 2, " + Pools + ", \"ground\": [[0, 0], [10, 0], [12, 5], [30, 5]], \"end\": { \"x\": 30, \"y\": 5 }"), "ground[2]: slope of 68.2° is steeper than the horse can run (30°); make it gentler or mark it as a pit" },
        { Json("\"difficulty\": 2, " + Pools + ", \"ground\": [[0, 0], [40, 8]], \"end\": { \"x\": 40, \"y\": 8 }"), "end.y: 8 is out of the jumpable range (0 to 5): the next segment starts 3 above the origin" },
        { Json(Head + ", \"coins\": [{ \"x\": 50, \"count\": 20, \"spacing\": 2 }]"), "coins[0]: runs to x 88, past the gap after the end (at most 78)" },
        { Json(Head + ", \"gems\": [{ \"x\": 10, \"hight\": 3 }]"), "gems[0].hight: unknown field (known: x, lift)" },
        { Json("\"difficulty\": 4, " + Pools + ", " + Ground + ", " + End), "difficulty: 4 is not 1, 2 or 3" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<TrackDataException>(() => SegmentLoader.Parse(json, File, "hills-3"));
        Assert.Equal($"{File}: {expected}", e.Message);
    }

    [Fact]
    public void Broken_JSON_is_refused_with_its_line()
    {
        var e = Assert.Throws<TrackDataException>(() => SegmentLoader.Parse("{\n  \"difficulty\": 2,\n  \"pools\": [\"run\"\n}", File, "hills-3"));
        Assert.StartsWith($"{File}: not valid JSON (line 4): ", e.Message);
    }

    [Fact]
    public void A_good_file_reads_every_part()
    {
        var s = SegmentLoader.Parse(Json(Head
            + ", \"obstacles\": [{ \"kind\": \"log\", \"x\": 30 }]"
            + ", \"coins\": [{ \"x\": 10, \"count\": 3, \"spacing\": 2, \"lift\": 1, \"arc\": 4 }]"
            + ", \"gems\": [{ \"x\": 50 }], \"magnets\": [{ \"x\": 12, \"lift\": 2 }], \"shield\": { \"x\": 8 }"), File, "hills-3");
        Assert.Equal("hills-3", s.Name);
        Assert.Equal(SegmentPools.Run, s.Pools);
        Assert.Equal(new System.Numerics.Vector2(60, 2), s.End);
        Assert.Equal(new ObstacleData(ObstacleKind.Log, 30), Assert.Single(s.Obstacles));
        // a 3-coin arc of height 4 over ground that is flat (0) under the first two and rising under the last
        Assert.Equal([new(10, 1), new(12, 5), new(14, 1)], s.CoinPositions());
        // The file gives neither the shield nor the gem a lift, so both get 1.5. The gem's place
        // adds that to the ground: 2 at x 50, hence 3.5.
        Assert.Equal(new PickupData(8, 1.5f), s.Shield);
        Assert.Equal(new System.Numerics.Vector2(50, 3.5f), s.Place(s.Gems[0]));
    }

    [Fact]
    public void The_shipped_segments_load_and_make_a_track()
    {
        var all = SegmentLoader.LoadAll(TrackFixture.ContentRoot);
        Assert.True(all.Count >= 12);
        // Exactly one shipped segment may be in the start pool; a second one fails here just as
        // none does.
        Assert.Equal("start", Assert.Single(all, s => s.Pools.HasFlag(SegmentPools.Start)).Name);
        Assert.Equal([1, 2, 3], all.Select(s => s.Difficulty).Distinct().Order());
        Assert.Contains(all, s => s.Pits.Count > 0);
        Assert.All(all, s => Assert.NotEmpty(s.Coins));
    }

    [Fact]
    public void A_folder_without_a_start_segment_is_refused()
    {
        // The random name keeps runs at the same time apart. The folder ends in "content" under
        // its own parent, and the parent is what gets deleted at the end.
        var root = Path.Combine(Path.GetTempPath(), "md-track-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(root, "track"));
        try
        {
            // Three valid segments in both other pools, so the missing start is the only thing
            // left to refuse.
            foreach (var n in new[] { "a", "b", "c" })
                System.IO.File.WriteAllText(Path.Combine(root, "track", n + ".json"), Json("\"difficulty\": 1, \"pools\": [\"initial\", \"run\"], " + Ground + ", " + End));
            var e = Assert.Throws<TrackDataException>(() => SegmentLoader.LoadAll(root));
            Assert.Equal("content/track: no segment is in the \"start\" pool", e.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }
}
