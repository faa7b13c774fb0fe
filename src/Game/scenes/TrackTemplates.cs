using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Builds the track of a run scene from the segment data: one object tree per segment (ground
/// chain, obstacles, pickups, end node, marker, kill zones) and the spawner that places and
/// recycles them behind a trigger area that trails the horse.
/// </summary>
/// <remarks>
/// Layers: 8 ground (tag "PlateForm"; the horse's <c>platformLayer</c>), 9 segment end marker,
/// 10 kill zone, 11 gem, 12 shield pickup, 13 obstacle, 14 the spawner's trigger area (meets
/// layer 9 only). Coins (tag "Coin"), magnets (tag "Megnet"), the horse and the cliff walls
/// are on layer 0. Markers (200 tall) meet only the spawner's area, which rides 24 behind and
/// 30 above the horse. Sorting: ground 0, grass tufts 1, obstacles 4, pickups 5.
/// </remarks>
public static class TrackTemplates
{
    public const int GroundLayer = 8;
    public const int MarkerLayer = 9;
    public const int KillZoneLayer = 10;
    public const int GemLayer = 11;
    public const int ShieldLayer = 12;
    public const int ObstacleLayer = 13;
    public const int SpawnerLayer = 14;

    public const string PlatformTag = "PlateForm";
    public const string CoinTag = "Coin";
    public const string MagnetTag = "Megnet";

    /// <summary>The layers the horse stands on.</summary>
    public const int PlatformMask = 1 << GroundLayer;

    /// <summary>How far behind the horse the spawner's trigger area trails.</summary>
    public const float SpawnerTrail = 24f;

    /// <summary>
    /// Where the spawner's small area rides: high above the horse, where only the tall end markers
    /// reach, so as it moves it meets nothing else (no broad-phase pairs to make and drop).
    /// </summary>
    public static readonly Vector2 SpawnerOffset = new(-SpawnerTrail, 30f);

    /// <summary>End markers stand this tall, centred on the end.</summary>
    public const float MarkerHeight = 200f;

    /// <summary>Segments placed when the spawner is enabled.</summary>
    public const int BeginAmount = 3;

    /// <summary>Widest gap the spawner leaves after an end (the kill zone reaches past it).</summary>
    public const float MaxGap = 22f;

    public const int GroundOrder = 0;
    public const int DecorOrder = 1;
    public const int ObstacleOrder = 4;
    public const int PickupOrder = 5;

    /// <summary>Reads and checks every segment under <paramref name="contentRoot"/>/track.</summary>
    public static IReadOnlyList<SegmentData> LoadAll(string contentRoot) => SegmentLoader.LoadAll(contentRoot, BeginAmount);

    /// <summary>
    /// Builds the track under <paramref name="parent"/>: the start segment at the origin, shown;
    /// one hidden copy of every segment per pool it names ("initial", "run"); and the spawner
    /// (enabled last, so it places <paramref name="beginAmount"/> segments at once, or when the
    /// scene build ends). The spawner trails <paramref name="horse"/> (or the object "Horse").
    /// </summary>
    public static TrackBuild Build(Transform? parent, IReadOnlyList<SegmentData> pool, TrackArt? art = null,
        Transform? horse = null, int beginAmount = BeginAmount)
    {
        ArgumentNullException.ThrowIfNull(pool);
        SegmentLoader.CheckSet(pool, "track", beginAmount);
        IgnoreAllButMarkers();

        var track = new GameObject("Track");
        if (parent is not null) track.transform.SetParent(parent, false);
        var coin = CoinPrefab(art);
        var magnet = MagnetPrefab(art);

        var segments = new List<GameObject>();
        var dataOf = new Dictionary<GameObject, SegmentData>();
        var copies = new Dictionary<string, int>();
        var pooled = new List<GameObject>();
        GameObject Make(SegmentData d, bool shown)
        {
            copies[d.Name] = copies.GetValueOrDefault(d.Name) + 1;
            var n = copies[d.Name];
            var go = BuildSegment(d, track.transform, art, coin, magnet, n == 1 ? null : $"Segment {d.Name} ({n})", shown);
            if (!shown) pooled.Add(go);
            segments.Add(go);
            dataOf[go] = d;
            return go;
        }

        SegmentData? startData = null;
        foreach (var d in pool)
            if (d.Pools.HasFlag(SegmentPools.Start)) startData = d;
        var start = Make(startData!, shown: true);
        var initial = new List<GameObject>();
        var run = new List<GameObject>();
        foreach (var d in pool)
            if (d.Pools.HasFlag(SegmentPools.Initial)) initial.Add(Make(d, shown: false));
        foreach (var d in pool)
            if (d.Pools.HasFlag(SegmentPools.Run)) run.Add(Make(d, shown: false));

        // every pooled segment woken once while the scene loads, all at the same time: its
        // components wake and the physics world makes room for all of their shapes now, so a
        // first placement mid-run only shows it (no step runs in between: nothing meets anything)
        foreach (var go in pooled) go.SetActive(true);
        foreach (var go in pooled) go.SetActive(false);

        var (spawner, follower) = BuildSpawner(track.transform, start.GetComponent<NodeData>()!, initial, run, horse, beginAmount);
        return new TrackBuild
        {
            Spawner = spawner,
            Follower = follower,
            Start = start.GetComponent<NodeData>()!,
            Segments = segments,
            DataOf = dataOf,
        };
    }

    /// <summary>
    /// The spawner object: a tall trigger area on a gravity-free dynamic body that trails the
    /// horse, with the pools filled. Built hidden and shown last, so it places its first
    /// segments only once everything is wired.
    /// </summary>
    public static (PlatformSpawner Spawner, SpawnerFollower Follower) BuildSpawner(Transform? parent, NodeData start,
        List<GameObject> initial, List<GameObject> run, Transform? horse, int beginAmount = BeginAmount)
    {
        var go = new GameObject("PlatformSpawner") { layer = SpawnerLayer };
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var target = horse ?? GameObject.Find("Horse")?.transform;
        go.transform.position = (target?.position ?? start.transform.position) + SpawnerOffset;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.freezeRotation = true;
        var area = go.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(1f, 1f);
        var follower = go.AddComponent<SpawnerFollower>();
        follower.target = target;
        follower.offset = SpawnerOffset;
        var spawner = go.AddComponent<PlatformSpawner>();
        spawner.initialObstacles = initial;
        spawner.obstacles = run;
        spawner.usedObstacles = [];
        spawner.LastObject = start;
        spawner.beginAmount = beginAmount;
        go.SetActive(true);
        return (spawner, follower);
    }

    /// <summary>The spawner's area meets segment markers only, and markers meet nothing else.</summary>
    private static void IgnoreAllButMarkers()
    {
        for (var layer = 0; layer < 32; layer++)
        {
            Physics2D.IgnoreLayerCollision(SpawnerLayer, layer, layer != MarkerLayer);
            if (layer != SpawnerLayer) Physics2D.IgnoreLayerCollision(MarkerLayer, layer, true);
        }
    }

    /// <summary>One segment's object tree, at the origin of <paramref name="parent"/> (hidden unless <paramref name="shown"/>).</summary>
    public static GameObject BuildSegment(SegmentData d, Transform? parent, TrackArt? art, Prefab? coinPrefab = null,
        Prefab? magnetPrefab = null, string? name = null, bool shown = true)
    {
        var root = new GameObject(name ?? $"Segment {d.Name}");
        if (!shown) root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        var node = root.AddComponent<NodeData>();
        var pickups = root.AddComponent<SegmentPickups>();
        var t = root.transform;

        var ground = Child(t, "Ground", Vector2.Zero, GroundLayer);
        ground.tag = PlatformTag;
        var points = new Vector2[d.Ground.Count];
        for (var i = 0; i < points.Length; i++) points[i] = d.Ground[i];
        ground.AddComponent<EdgeCollider2D>().points = points;
        var look = ground.AddComponent<GroundRenderer>();
        look.points = points;
        look.sortingOrder = GroundOrder;

        // a wall under the start's lip: a horse that falls short slides down it, it never lands on it
        var cliff = Child(t, "Cliff", Vector2.Zero, 0);
        cliff.AddComponent<EdgeCollider2D>().points = [new Vector2(0f, -0.3f), new Vector2(0f, d.MinY - 30f)];

        node.EndNode = Child(t, "EndNode", d.End, 0).transform;
        var marker = Child(t, "Marker", d.End, MarkerLayer);
        Box(marker, new Vector2(1f, MarkerHeight), Vector2.Zero, trigger: true);

        // under the gap after the end: below both the end and the next start (3 above the origin)
        var gapTop = MathF.Min(d.End.Y, 3f) - 5f;
        var gapLeft = d.End.X - 1f;
        var gapRight = d.End.X + MaxGap + 2.5f;
        var kill = Child(t, "KillZone", new Vector2((gapLeft + gapRight) * 0.5f, gapTop - 4f), KillZoneLayer);
        Box(kill, new Vector2(gapRight - gapLeft, 8f), Vector2.Zero, trigger: true);
        for (var i = 0; i < d.Pits.Count; i++)
        {
            var p = d.Pits[i];
            var floor = float.MaxValue;
            foreach (var g in d.Ground)
                if (g.X > p.From && g.X < p.To) floor = MathF.Min(floor, g.Y);
            // from below the floor to 3 under the lower rim: a horse in the pit is out of the dash
            var top = MathF.Min(d.GroundY(p.From), d.GroundY(p.To)) - 3f;
            var bottom = floor - 1f;
            var pit = Child(t, $"KillZone Pit {i}", new Vector2((p.From + p.To) * 0.5f, (top + bottom) * 0.5f), KillZoneLayer);
            Box(pit, new Vector2(p.To - p.From, top - bottom), Vector2.Zero, trigger: true);
        }

        var reshow = new List<GameObject>();
        for (var i = 0; i < d.Obstacles.Count; i++) reshow.Add(Obstacle(t, d, i, art));
        for (var i = 0; i < d.Gems.Count; i++)
        {
            var g = d.Gems[i];
            var gem = Child(t, $"Gem {i}", d.Place(g), GemLayer);
            Circle(gem, 0.45f);
            Picture(gem, art?.Gem, PickupOrder);
            reshow.Add(gem);
        }
        if (d.Shield is { } sh)
        {
            var shield = Child(t, "Shield", d.Place(sh), ShieldLayer);
            Circle(shield, 0.55f);
            Picture(shield, art?.Shield, PickupOrder);
            node.shield = shield;
        }

        var coinPlaces = d.CoinPositions();
        pickups.coinPrefab = coinPrefab ?? CoinPrefab(art);
        pickups.coinPlaces = [.. coinPlaces];
        pickups.coins = new GameObject?[coinPlaces.Count];
        for (var i = 0; i < coinPlaces.Count; i++)
        {
            var c = EngineObject.Instantiate(pickups.coinPrefab, t);
            c.transform.localPosition = coinPlaces[i];
            pickups.coins[i] = c;
        }
        pickups.magnetPrefab = magnetPrefab ?? MagnetPrefab(art);
        pickups.magnetPlaces = new Vector2[d.Magnets.Count];
        pickups.magnets = new GameObject?[d.Magnets.Count];
        for (var i = 0; i < d.Magnets.Count; i++)
        {
            var m = d.Magnets[i];
            var place = d.Place(m);
            var go = EngineObject.Instantiate(pickups.magnetPrefab, t);
            go.transform.localPosition = place;
            pickups.magnetPlaces[i] = place;
            pickups.magnets[i] = go;
        }
        pickups.reshow = [.. reshow];

        if (art is not null) Tufts(t, d, art);
        return root;
    }

    /// <summary>A coin: a "Coin"-tagged trigger circle the magnet can pull.</summary>
    public static Prefab CoinPrefab(TrackArt? art) => new("Coin", () =>
    {
        var go = new GameObject("Coin") { tag = CoinTag };
        Circle(go, 0.45f);
        go.AddComponent<MegnatScript>();
        Picture(go, art?.Coin, PickupOrder);
        return go;
    });

    /// <summary>A magnet pickup: a "Megnet"-tagged trigger circle.</summary>
    public static Prefab MagnetPrefab(TrackArt? art) => new("Megnet", () =>
    {
        var go = new GameObject("Megnet") { tag = MagnetTag };
        Circle(go, 0.55f);
        Picture(go, art?.Magnet, PickupOrder);
        return go;
    });

    private static GameObject Obstacle(Transform segment, SegmentData d, int index, TrackArt? art)
    {
        var o = d.Obstacles[index];
        var kind = o.Kind.ToString().ToLowerInvariant();
        var go = Child(segment, $"Obstacle {index} {kind}", new Vector2(o.X, d.GroundY(o.X) - 0.08f), ObstacleLayer);
        go.transform.localRotation = Math.Clamp(d.SlopeDegrees(o.X), -25f, 25f);
        switch (o.Kind)
        {
            case ObstacleKind.Rock:
                go.AddComponent<PolygonCollider2D>().points =
                [
                    new(-0.84f, 0.02f), new(0.86f, 0.02f), new(0.76f, 0.64f), new(0.5f, 1.06f),
                    new(0.12f, 1.24f), new(-0.32f, 1.0f), new(-0.68f, 0.56f),
                ];
                break;
            case ObstacleKind.Log:
                var cap = go.AddComponent<CapsuleCollider2D>();
                cap.direction = CapsuleDirection2D.Horizontal;
                cap.size = new Vector2(2.5f, 0.78f);
                cap.offset = new Vector2(0f, 0.45f);
                break;
            case ObstacleKind.Fence:
                Box(go, new Vector2(2.0f, 1.5f), new Vector2(0f, 0.76f), trigger: false);
                break;
            default:
                Box(go, new Vector2(0.9f, 1.0f), new Vector2(0f, 0.5f), trigger: false);
                break;
        }
        Picture(go, art?.For(o.Kind), ObstacleOrder);
        return go;
    }

    /// <summary>Grass tufts along the lip, spaced by a fixed pattern (no random numbers are drawn).</summary>
    private static void Tufts(Transform segment, SegmentData d, TrackArt art)
    {
        var decor = Child(segment, "Decor", Vector2.Zero, 0).transform;
        var i = 0;
        for (var x = 2.5f; x < d.Length - 1f; x += 5.5f + (i * 37 % 11) * 0.35f, i++)
        {
            var inPit = false;
            foreach (var p in d.Pits)
                if (x > p.From - 1f && x < p.To + 1f) inPit = true;
            var slope = d.SlopeDegrees(x);
            if (inPit || MathF.Abs(slope) > 30f) continue;
            var tuft = Child(decor, "Tuft", new Vector2(x, d.GroundY(x) - 0.12f), 0);
            tuft.transform.localRotation = slope;
            var s = 0.7f + (i * 53 % 7) * 0.08f;
            tuft.transform.localScale = new Vector2(i % 3 == 1 ? -s : s, s);
            Picture(tuft, art.GrassTuft, DecorOrder);
        }
    }

    private static GameObject Child(Transform parent, string name, Vector2 local, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go;
    }

    private static void Box(GameObject go, Vector2 size, Vector2 offset, bool trigger)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.offset = offset;
        box.isTrigger = trigger;
    }

    private static void Circle(GameObject go, float radius)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
    }

    private static void Picture(GameObject go, Sprite? sprite, int order)
    {
        if (sprite is null) return;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
    }
}
