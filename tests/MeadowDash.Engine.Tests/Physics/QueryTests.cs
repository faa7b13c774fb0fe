/*
 * Tests rays, overlaps and layer rules against one small fixed scene. Build places a ground box
 * with its top at y 0, a trigger coin covering y 1.75 to 2.25 and a wall covering x 5.5 to 6.5 and
 * y 0 to 4; the expected numbers below follow from those edges. The theories vary the mask and the
 * static Physics2D settings, which are set after Build and before the query. Two further tests let
 * bodies fall, to show that layer changes reach contacts as well as queries.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class QueryTests
{
    private const int GroundLayer = 8, CoinLayer = 9, WallLayer = 10;

    /// <summary>Ground (layer 8) at y 0, a coin trigger (layer 9) at y 2, a wall (layer 10) off to the right.</summary>
    private static PhysicsScene Build()
    {
        var s = new PhysicsScene();
        PhysicsScene.StaticBox("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), GroundLayer);
        PhysicsScene.StaticBox("Coin", new Vector2(0f, 2f), new Vector2(0.5f, 0.5f), CoinLayer).isTrigger = true;
        PhysicsScene.StaticBox("Wall", new Vector2(6f, 2f), new Vector2(1f, 4f), WallLayer);
        return s;
    }

    /// <summary>
    /// Columns are mask, queriesHitTriggers, expected name and distance. The rays start at y 5, so
    /// the coin's top at 2.25 is 2.75 away and the ground's top is 5 away. The distance in a row
    /// that expects null is not read.
    /// </summary>
    public static TheoryData<int, bool, string?, float> DownwardRays => new()
    {
        { Physics2D.AllLayers, true, "Coin", 2.75f },
        { Physics2D.AllLayers, false, "Ground", 5f },
        { 1 << GroundLayer, true, "Ground", 5f },
        { 1 << CoinLayer, true, "Coin", 2.75f },
        { 1 << CoinLayer, false, null, 0f },
        { 1 << WallLayer, true, null, 0f },
        { (1 << WallLayer) | (1 << GroundLayer), true, "Ground", 5f },
    };

    [Theory]
    [MemberData(nameof(DownwardRays))]
    public void A_downward_ray_finds_the_nearest_collider_in_the_mask(int mask, bool hitTriggers, string? expected, float distance)
    {
        using var s = Build();
        Physics2D.queriesHitTriggers = hitTriggers;

        // The direction has length 3 on purpose: the expected distances are in world units, so the
        // coin must be reported at 2.75 and not at 2.75 / 3.
        var hit = Physics2D.Raycast(new Vector2(0f, 5f), Vector2.UnitY * -3f, 20f, mask);

        Assert.Equal(expected, hit.collider?.name);
        Assert.Equal(expected is not null, (bool)hit);
        if (expected is null) return;
        Assert.Equal(distance, hit.distance, 3);
        // The fraction is relative to the ray's length of 20, so the coin at 2.75 gives 0.1375.
        Assert.Equal(distance / 20f, hit.fraction, 4);
        Assert.Equal(5f - distance, hit.point.Y, 3);
        Assert.True(Vector2.Distance(Vector2.UnitY, hit.normal) < 1e-4f, $"normal {hit.normal}");
    }

    [Fact]
    public void A_ray_stops_at_its_distance_and_a_sideways_ray_finds_the_wall_face()
    {
        using var s = Build();
        // The ground is 5 below the start, so a ray of 4.9 ends 0.1 above it.
        Assert.False(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 4.9f, 1 << GroundLayer));

        // At y 3 the ray passes over the coin, so although the mask lets the coin through, the
        // wall's left face at x 5.5 is the first thing it meets.
        var wall = Physics2D.Raycast(new Vector2(0f, 3f), Vector2.UnitX, 100f, Physics2D.AllLayers);
        Assert.Equal("Wall", wall.collider?.name);
        Assert.Equal(5.5f, wall.distance, 3);
        Assert.True(Vector2.Distance(-Vector2.UnitX, wall.normal) < 1e-4f, $"normal {wall.normal}");
    }

    [Theory]
    [InlineData(true, "Ground")]
    [InlineData(false, null)]
    public void A_ray_starting_inside_a_collider_hits_it_at_distance_zero_unless_told_not_to(bool startInColliders, string? expected)
    {
        using var s = Build();
        Physics2D.queriesStartInColliders = startInColliders;

        // Starts at the centre of the ground box and ends 0.3 above its underside, so the ray
        // crosses no face. The only possible hit is the start itself, whose normal is expected to
        // point back against the ray.
        var hit = Physics2D.Raycast(new Vector2(0f, -0.5f), -Vector2.UnitY, 0.2f, 1 << GroundLayer);

        Assert.Equal(expected, hit.collider?.name);
        if (expected is null) return;
        Assert.Equal(0f, hit.distance);
        Assert.Equal(Vector2.UnitY, hit.normal);
    }

    /// <summary>
    /// Columns are x, y, radius, mask, queriesHitTriggers and expected name. A circle at x 5.4 with
    /// radius 0.3 reaches 5.7 and so overlaps the wall's face at 5.5, while one at 5.1 reaches only
    /// 5.4.
    /// </summary>
    public static TheoryData<float, float, float, int, bool, string?> Circles => new()
    {
        { 0f, 2f, 0.3f, Physics2D.AllLayers, true, "Coin" },
        { 0f, 2f, 0.3f, Physics2D.AllLayers, false, null },
        { 0f, 2f, 0.3f, 1 << GroundLayer, true, null },
        { 0f, 0.2f, 0.3f, 1 << GroundLayer, true, "Ground" },
        { 0f, 0.33f, 0.3f, 1 << GroundLayer, true, null }, // 3 cm above the ground (shapes carry a 1 cm skin)
        { 5.1f, 2f, 0.3f, 1 << WallLayer, true, null }, // 0.1 m short of the wall
        { 5.4f, 2f, 0.3f, Physics2D.AllLayers & ~(1 << WallLayer), true, null },
        { 5.4f, 2f, 0.3f, 1 << WallLayer, true, "Wall" },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void OverlapCircle_honours_the_mask_the_triggers_setting_and_the_real_shape(float x, float y, float radius, int mask, bool hitTriggers, string? expected)
    {
        using var s = Build();
        Physics2D.queriesHitTriggers = hitTriggers;
        Assert.Equal(expected, Physics2D.OverlapCircle(new Vector2(x, y), radius, mask)?.name);
    }

    [Fact]
    public void OverlapCircleNonAlloc_lists_each_collider_once_and_OverlapPoint_tests_inside()
    {
        using var s = Build();
        var results = new Collider2D[8];
        var n = Physics2D.OverlapCircleNonAlloc(new Vector2(0f, 1f), 1.2f, results, Physics2D.AllLayers);
        // The circle spans y -0.2 to 2.2 and so touches the ground and the coin but not the wall.
        // Only the first n slots are filled, and sorting by name keeps the test free of the order
        // in which they were found.
        Assert.Equal(["Coin", "Ground"], results.Take(n).Select(c => c.name).Order());

        // The wall ends at x 6.5 and y 4, so the first point lies just inside its corner and the
        // second just outside. The third is inside again, but its mask leaves the wall out.
        Assert.Equal("Wall", Physics2D.OverlapPoint(new Vector2(6.4f, 3.9f), Physics2D.AllLayers)?.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6.6f, 3.9f), Physics2D.AllLayers));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6.4f, 3.9f), ~(1 << WallLayer)));
    }

    [Fact]
    public void A_layer_change_applies_to_queries_at_once_and_to_contacts()
    {
        using var s = Build();
        var ball = PhysicsScene.DynamicCircle("Ball", new Vector2(-3f, 2f), 0.25f, 11);
        Physics2D.IgnoreLayerCollision(11, GroundLayer);
        // Set as (11, ground) and read as (ground, 11): the rule holds for the pair in either
        // order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(GroundLayer, 11));
        Assert.False(Physics2D.GetIgnoreLayerCollision(GroundLayer, 12));

        s.Host.RunFor(1f);
        Assert.True(ball.transform.position.Y < -0.5f, "the ball falls through the ground it ignores");

        ball.transform.position = new Vector2(-3f, 2f);
        // Without this the ball would keep the speed of its one-second fall, about 9.8 m/s, when
        // it is put back above the ground.
        ball.velocity = Vector2.Zero;
        ball.gameObject.layer = 12;
        Assert.Equal("Ball", Physics2D.OverlapPoint(new Vector2(-3f, 2f), 1 << 12)?.name);
        s.Host.RunFor(1.5f);
        // At rest the centre sits one radius, 0.25, above the ground, since layer 12 does not
        // ignore it.
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);

        // the ignore can be lifted again
        Physics2D.IgnoreLayerCollision(11, GroundLayer, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(11, GroundLayer));
    }

    [Fact]
    public void Ignoring_a_layer_pair_while_touching_ends_the_contact()
    {
        using var s = Build();
        // The underside starts 0.1 above the ground, so the box has to fall and land, which makes
        // exactly one enter within the first half second.
        var box = PhysicsScene.DynamicBox("Box", new Vector2(-3f, 0.6f), Vector2.One, 11);
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(0.5f);
        Assert.Equal(1, rec.CollisionEnters);

        Physics2D.IgnoreLayerCollision(11, GroundLayer);
        s.Host.RunFor(0.5f);

        Assert.Equal(1, rec.CollisionExits);
        // A box resting on the ground has its centre near 0.5, so a centre below 0 shows that it
        // is really sinking through.
        Assert.True(box.transform.position.Y < 0f);
    }

    [Fact]
    public void LayerMask_converts_and_builds_masks()
    {
        LayerMask m = LayerMask.GetMask(GroundLayer, WallLayer);
        Assert.Equal((1 << 8) | (1 << 10), (int)m);
        Assert.True(m.Contains(10));
        Assert.False(m.Contains(9));
        Assert.Equal(m, (LayerMask)m.value);
        // Layers are bit positions in a 32-bit mask, so 31 is the highest and 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
        using var s = new PhysicsScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(-1, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("x").layer = 40);
    }
}
