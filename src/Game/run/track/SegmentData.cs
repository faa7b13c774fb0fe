using System.Numerics;

namespace MeadowDash.Game;

/// <summary>
/// One authored track segment, as read from content/track/*.json. Every position is relative
/// to the segment's origin, the first ground point (0, 0); y points up.
/// </summary>
public sealed class SegmentData
{
    public required string Name { get; init; }

    /// <summary>Where the data came from, as shown in errors.</summary>
    public string Source { get; init; } = "";

    /// <summary>1 (easy) to 3 (hard).</summary>
    public int Difficulty { get; init; } = 1;

    public SegmentPools Pools { get; init; }

    /// <summary>The ground profile: at least two points, x strictly increasing, the first (0, 0).</summary>
    public required IReadOnlyList<Vector2> Ground { get; init; }

    /// <summary>The end node: the last ground point.</summary>
    public Vector2 End { get; init; }

    public IReadOnlyList<ObstacleData> Obstacles { get; init; } = [];
    public IReadOnlyList<CoinGroup> Coins { get; init; } = [];
    public IReadOnlyList<PickupData> Gems { get; init; } = [];
    public IReadOnlyList<PickupData> Magnets { get; init; } = [];
    public PickupData? Shield { get; init; }
    public IReadOnlyList<PitData> Pits { get; init; } = [];

    public float Length => End.X;

    /// <summary>Height of the ground at <paramref name="x"/>; level with the end points outside the profile.</summary>
    public float GroundY(float x)
    {
        var g = Ground;
        if (x <= g[0].X) return g[0].Y;
        for (var i = 1; i < g.Count; i++)
        {
            if (x > g[i].X) continue;
            var a = g[i - 1];
            var b = g[i];
            return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }
        return g[^1].Y;
    }

    /// <summary>
    /// The surface pickups are placed over: the ground, bridged across pits by the line between
    /// their rims, and level with the end past it.
    /// </summary>
    public float SurfaceY(float x)
    {
        foreach (var p in Pits)
            if (x > p.From && x < p.To)
            {
                var a = GroundY(p.From);
                var b = GroundY(p.To);
                return a + (b - a) * (x - p.From) / (p.To - p.From);
            }
        return GroundY(x);
    }

    /// <summary>Slope angle of the ground at <paramref name="x"/>, degrees (positive uphill).</summary>
    public float SlopeDegrees(float x)
    {
        var g = Ground;
        if (x <= g[0].X || x >= g[^1].X) return 0f;
        for (var i = 1; i < g.Count; i++)
        {
            if (x > g[i].X) continue;
            var d = g[i] - g[i - 1];
            return MeadowDash.Engine.DetMath.Atan2(d.Y, d.X) * (180f / MathF.PI);
        }
        return 0f;
    }

    /// <summary>Lowest ground point.</summary>
    public float MinY
    {
        get
        {
            var m = float.MaxValue;
            foreach (var p in Ground) m = MathF.Min(m, p.Y);
            return m;
        }
    }

    /// <summary>Where a pickup stands.</summary>
    public Vector2 Place(PickupData p) => new(p.X, SurfaceY(p.X) + p.Lift);

    /// <summary>Every coin's position, group by group.</summary>
    public IReadOnlyList<Vector2> CoinPositions()
    {
        var list = new List<Vector2>();
        foreach (var c in Coins)
        {
            for (var i = 0; i < c.Count; i++)
            {
                var x = c.X + i * c.Spacing;
                var t = c.Count > 1 ? i / (float)(c.Count - 1) : 0.5f;
                var bump = c.Arc * 4f * t * (1f - t);
                list.Add(new Vector2(x, SurfaceY(x) + c.Lift + bump));
            }
        }
        return list;
    }

    public override string ToString() => $"Segment {Name} ({Length:0.#} long, end {End.Y:0.#} high)";
}
