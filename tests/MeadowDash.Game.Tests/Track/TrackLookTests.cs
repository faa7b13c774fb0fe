/*
 * Checks what a segment puts on the screen. The ground test runs a host that records drawing,
 * places a camera over a moved segment and reads the coloured quads of the frame back through
 * Quads. The picture test needs no drawing: it builds a segment with the real art and compares the
 * sprites on its children.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

public sealed class TrackLookTests
{
    private static GameHost DrawingHost() => TestLaunch.NewHost(draw: true);

    /// <summary>
    /// Colour is the only thing that tells the ground's layers apart among the recorded quads, so
    /// the renderer's four colours must stay distinct for these counts to mean anything.
    /// </summary>
    private static List<DrawCommand> Quads(GameHost host, Color color)
    {
        var list = new List<DrawCommand>();
        foreach (var c in host.Draw.World.AsSpan())
            if (c.Kind == DrawKind.Quad && c.Color == color) list.Add(c);
        return list;
    }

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
            // Passes an edge that overlaps x 130 to 150, one unit wider than the view on each
            // side; an edge may start or end far outside as long as part of it is in that range.
            Assert.True(q.End.X >= 130f && q.Position.X <= 150f, "an edge out of view was drawn");
            // the lip rides 0.1 above the ground at both ends of its edge
            Assert.Equal(20f + data.GroundY(q.Position.X - 100f) + 0.1f, q.Position.Y, 3);
            // GroundY works in the segment's own coordinates: subtract the segment's x of 100
            // going in and add its height of 20 coming out.
            Assert.Equal(20f + data.GroundY(q.End.X - 100f) + 0.1f, q.End.Y, 3);
        }
        Assert.Equal(lips.Count, Quads(host, GroundRenderer.GrassColor).Count);
        Assert.Equal(lips.Count, Quads(host, GroundRenderer.SoilColor).Count);
        var deep = Quads(host, GroundRenderer.DeepSoilColor);
        Assert.Equal(lips.Count, deep.Count);
        // P2 and P3 are the lower corners. The view's bottom is at 25 - 5 = 20, and even the
        // higher corner must be no higher, or a strip below the soil would show.
        Assert.All(deep, q => Assert.True(MathF.Max(q.P2.Y, q.P3.Y) <= 25f - 5f, "the soil stops above the bottom of the view"));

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

        // Children are found by name, with the obstacle's index and kind in it, so reordering the
        // obstacles in meadow-4 breaks these lookups.
        Sprite? Picture(string child) => seg.transform.Find(child)!.GetComponent<SpriteRenderer>()!.sprite;
        Assert.Same(art.Stump, Picture("Obstacle 0 stump"));
        Assert.Same(art.Log, Picture("Obstacle 1 log"));
        Assert.Same(art.Gem, Picture("Gem 0"));
        Assert.Same(art.Shield, Picture("Shield"));
        var coins = seg.GetComponentsInChildren<SpriteRenderer>().Where(r => r.CompareTag(TrackTemplates.CoinTag)).ToList();
        Assert.Equal(data.CoinPositions().Count, coins.Count);
        Assert.All(coins, r => Assert.Same(art.Coin, r.sprite));
        Assert.NotEmpty(seg.transform.Find("Decor")!.Children);
        Assert.Equal(new Vector2(1.8f, 1.3f), art.Rock.WorldSize);
    }
}
