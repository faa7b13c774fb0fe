/*
 * Builds segments from the track pool and checks how they look. The ground tests place a segment
 * at an offset, add a main camera, run one frame and read the quads back from the host's draw
 * list, so they judge what was submitted for drawing. The camera must exist and be placed before
 * that frame, since the expected edges and depths follow from its view. The picture test skips
 * drawing and compares the sprites on the built objects.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

public sealed class TrackLookTests
{
    /// <summary>
    /// Needed by the tests that read the draw list; the picture test reads components and launches
    /// without it.
    /// </summary>
    private static GameHost DrawingHost() => TestLaunch.NewHost(draw: true);

    /// <summary>
    /// Bands are told apart by exact colour, so a tinted or blended quad would be missed.
    /// </summary>
    private static List<DrawCommand> Quads(GameHost host, Color color)
    {
        var list = new List<DrawCommand>();
        foreach (var c in host.Draw.World.AsSpan())
            if (c.Kind == DrawKind.Quad && c.Color == color) list.Add(c);
        return list;
    }

    /// <summary>
    /// Expected heights come from the segment's own profile: world y is 20 plus GroundY at world x
    /// minus 100, which undoes the placement.
    /// </summary>
    [Fact]
    public void The_ground_is_drawn_as_grass_over_two_soil_bands_for_the_edges_in_view_only()
    {
        using var host = DrawingHost();
        var data = BareRun.Pool.Single(s => s.Name == "hills-1");
        var seg = TrackTemplates.BuildSegment(data, null, null);
        seg.transform.position = new Vector2(100f, 20f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector2(140f, 25f); // sees x 131..149
        host.Frame(GameHost.FrameLength);

        var lips = Quads(host, GroundRenderer.LipColor);
        Assert.NotEmpty(lips);
        foreach (var q in lips)
        {
            // An edge need only overlap the view, with one unit to spare on each side: one from
            // 120 to 135 passes, one from 110 to 125 fails.
            Assert.True(q.End.X >= 130f && q.Position.X <= 150f, "an edge out of view was drawn");
            // the lip rides 0.1 above the ground at both ends of its edge
            Assert.Equal(20f + data.GroundY(q.Position.X - 100f) + 0.1f, q.Position.Y, 3);
            Assert.Equal(20f + data.GroundY(q.End.X - 100f) + 0.1f, q.End.Y, 3);
        }
        // Equal counts mean that no visible edge lacks one of its bands.
        Assert.Equal(lips.Count, Quads(host, GroundRenderer.GrassColor).Count);
        Assert.Equal(lips.Count, Quads(host, GroundRenderer.SoilColor).Count);
        var deep = Quads(host, GroundRenderer.DeepSoilColor);
        Assert.Equal(lips.Count, deep.Count);
        // The higher of the two lower corners is tested, so the soil reaches the bottom of the
        // view (y 20) along the whole edge.
        Assert.All(deep, q => Assert.True(MathF.Max(q.P2.Y, q.P3.Y) <= 25f - 5f, "the soil stops above the bottom of the view"));

        // The same host draws again, so this also needs the list to hold just the latest frame;
        // lips kept from the first would be found here.
        cam.transform.position = new Vector2(400f, 25f);
        host.Frame(GameHost.FrameLength);
        Assert.Empty(Quads(host, GroundRenderer.LipColor));
    }

    [Fact]
    public void Obstacles_and_pickups_wear_their_pictures()
    {
        using var host = TrackFixture.Launch();
        var art = TrackArt.Load(TrackFixture.ContentRoot);
        var data = BareRun.Pool.Single(s => s.Name == "meadow-4");
        var seg = TrackTemplates.BuildSegment(data, null, art);

        // Children are found by name, index and kind together, so reordering the obstacles in
        // meadow-4 breaks these lookups.
        Sprite? Picture(string child) => seg.transform.Find(child)!.GetComponent<SpriteRenderer>()!.sprite;
        Assert.Same(art.Stump, Picture("Obstacle 0 stump"));
        Assert.Same(art.Log, Picture("Obstacle 1 log"));
        Assert.Same(art.Gem, Picture("Gem 0"));
        Assert.Same(art.Shield, Picture("Shield"));
        // The tag separates coins from the other sprites in the segment, such as the gem and the
        // shield.
        var coins = seg.GetComponentsInChildren<SpriteRenderer>().Where(r => r.CompareTag(TrackTemplates.CoinTag)).ToList();
        Assert.Equal(data.CoinPositions().Count, coins.Count);
        Assert.All(coins, r => Assert.Same(art.Coin, r.sprite));
        Assert.NotEmpty(seg.transform.Find("Decor")!.Children);
        Assert.Equal(new Vector2(1.8f, 1.3f), art.Rock.WorldSize);
    }

    /// <summary>The colour of the last ground quad drawn over the point, or null where the ground leaves it open.</summary>
    private static Color? Drawn(GameHost host, Vector2 p)
    {
        // Later commands paint over earlier ones, so the last match is the colour seen.
        Color? seen = null;
        foreach (var c in host.Draw.World.AsSpan())
            if (c.Kind == DrawKind.Quad && Inside(p, c.Position, c.End, c.P2, c.P3)) seen = c.Color;
        return seen;
    }

    /// <summary>
    /// Side is a cross product whose sign tells on which side of an edge p lies; a convex quad
    /// holds p when no two signs differ, whichever way its corners wind. For the square (0,0),
    /// (2,0), (2,2), (0,2), the point (1,1) gives 2 four times, while (3,1) gives 2 and then -2 and
    /// is outside. Points on an edge count as inside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Side(Vector2 p, Vector2 u, Vector2 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, d), s4 = Side(p, d, a);
        return (s1 >= 0f && s2 >= 0f && s3 >= 0f && s4 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f && s4 <= 0f);
    }

    public static TheoryData<string> SegmentNames() => [.. BareRun.Pool.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(SegmentNames))]
    public void Every_column_of_a_segment_shows_grass_over_soil_along_its_profile_and_its_pits_stay_open(string name)
    {
        using var host = DrawingHost();
        var data = BareRun.Pool.Single(s => s.Name == name);
        var seg = TrackTemplates.BuildSegment(data, null, null);
        seg.transform.position = new Vector2(100f, 20f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 40f;
        cam.transform.position = new Vector2(100f + data.Length * 0.5f, 20f); // the whole segment in view
        host.Frame(GameHost.FrameLength);

        var walls = new List<float>();
        foreach (var p in data.Pits) walls.AddRange([p.From, p.To]);
        var faults = new List<string>();
        // Depth is measured downwards from the profile, so a negative one looks above the ground.
        // A null among the colours stands for no quad at all.
        void Expect(float x, float depth, string what, params Color?[] colors)
        {
            var at = new Vector2(100f + x, 20f + data.GroundY(x) - depth);
            var got = Drawn(host, at);
            if (!colors.Contains(got)) faults.Add($"x {x:0.00}, {depth} under the ground: {(got is { } c ? c.ToString() : "nothing")}, not {what}");
        }
        // columns a hundredth apart: a seam between two pieces of ground (or a stray strip) shows in one of them
        for (var x = GroundRenderer.CliffWidth + 0.05f; x < data.Length - GroundRenderer.CliffWidth - 0.05f; x += 0.01f)
        {
            // Columns near a pit's rims are skipped, as the bands are not checked within a cliff's
            // width of a wall.
            if (walls.Any(w => MathF.Abs(x - w) < GroundRenderer.CliffWidth + 0.1f)) continue;
            // Null on solid ground. In a pit the last check turns a fixed height into a depth:
            // with rims at 0 and 1 and a floor at -6, the depth is -6 - (1 - 2) = -5, which lands
            // 5 above the floor, at -1.
            var pit = data.Pits.FirstOrDefault(p => x > p.From && x < p.To);
            // The cast matters: a bare null would be taken as the whole params array, not as one
            // colour.
            Expect(x, -0.3f, "the sky", (Color?)null);
            Expect(x, 0.05f, "the lip", GroundRenderer.LipColor);
            Expect(x, 0.5f, "grass", GroundRenderer.GrassColor);
            Expect(x, 1.6f, "soil", GroundRenderer.SoilColor);
            Expect(x, 6f, "deep soil", GroundRenderer.DeepSoilColor);
            // 2 under the higher rim the pit is open, above its floor
            if (pit is not null) Expect(x, data.GroundY(x) - (MathF.Max(data.GroundY(pit.From), data.GroundY(pit.To)) - 2f), "the open pit", (Color?)null);
            // One bad band would fail in thousands of columns; stopping here keeps the message
            // readable.
            if (faults.Count > 5) break;
        }
        Assert.Empty(faults);
    }
}
