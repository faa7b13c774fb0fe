/*
 * Builds small scenes on a running host, steps them frame by frame, and checks backdrop layers
 * that follow the camera, the camera shake and the coin magnet. xUnit makes a new instance of the
 * class for each test, so a test gets its own host and leaves nothing in the scene for the next
 * one. Objects are built and configured first, and the components then do their work while Frame
 * or RunFor advances the host. Expected positions are worked out by hand from widths, factors and
 * seconds, so a change to one of those in the game shows up here as a shifted number.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

public sealed class SceneryAndPickupTests : IDisposable
{
    private readonly GameHost _host = TrackFixture.Launch();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The picture is 100 pixels wide at 10 pixels per unit, so one width is 10 world units; the
    /// expected offsets below rest on that.
    /// </summary>
    private static Sprite TenWide() =>
        SpriteLibrary.FromSvg("ten-wide", "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='10'/>", 10f);

    private (Camera Cam, ParallaxBackground Layer) Parallax(Vector2 factor, float layerX)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var layer = new GameObject("layer");
        layer.transform.position = new Vector2(layerX, 0f);
        layer.AddComponent<SpriteRenderer>().sprite = TenWide();
        var p = layer.AddComponent<ParallaxBackground>();
        // The factor has to be set before the first frame, because the callers step the host
        // straight after this returns.
        p.parellaxEffectMultipler = factor;
        return (cam, p);
    }

    [Theory]
    [InlineData(-25f, -5f)] // 25 behind: two widths forward
    [InlineData(25f, 5f)] // 25 ahead: two widths back
    [InlineData(-10f, 0f)]
    [InlineData(-13.5f, -3.5f)]
    public void A_layer_a_width_or_more_away_jumps_whole_widths_to_within_one_width(float layerX, float expectedOffset)
    {
        var (cam, p) = Parallax(Vector2.Zero, layerX);
        // The camera stands still and the factor is zero, so a change of place can only come from
        // wrapping. A layer exactly one width away, at -10, already jumps and lands on 0, while
        // -13.5 moves one width to -3.5.
        _host.Frame(GameHost.FrameLength);
        Assert.Equal(10f, p.texturUnitsizeX);
        Assert.Equal(cam.transform.position.X + expectedOffset, p.transform.position.X, 3);
        // The distance travelled must be a whole number of widths, or the pattern would visibly
        // shift: from -13.5 to -3.5 gives 10 / 10 = 1.
        var widths = (p.transform.position.X - layerX) / 10f;
        Assert.Equal(MathF.Round(widths), widths, 4);
    }

    /// <summary>Left edges of every drawn copy of a layer, in world units.</summary>
    private static float[] LeftEdges(GameObject layer) =>
        [.. layer.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.transform.position.X - (r.size ?? r.sprite!.WorldSize).X / 2f).Order()];

    [Theory]
    [InlineData(0.6f, 0.37f)]
    [InlineData(0.85f, 1.13f)]
    [InlineData(0.6f, -0.91f)] // the camera going back
    public void A_wrapping_backdrop_keeps_its_pattern_and_never_jumps(float factor, float step)
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        var layer = SceneryTemplates.Layer("meadow-hills-near", new Vector2(0f, -6.5f), new Vector2(factor, 0.85f), -100);
        // One frame runs before anything is measured, so the width and the drawn copies are read
        // from a layer that has started.
        _host.Frame(GameHost.FrameLength);
        var p = layer.GetComponent<ParallaxBackground>()!;
        var width = p.texturUnitsizeX;
        Assert.Equal(48f, width);
        // The orthographic size is half the view's height, so times the aspect it gives half the
        // width, the reach to each side of the camera.
        var halfW = cam.orthographicSize * cam.aspect;
        var before = LeftEdges(layer);
        var wraps = 0;
        // The layer falls behind the camera by (1 - factor) of each step. With 0.6 and 0.37 that
        // is 0.148 a frame, about 178 units over 1200 frames, or more than three widths of 48,
        // enough for the two wraps asked for at the end.
        for (var i = 0; i < 1200; i++)
        {
            var x0 = layer.transform.position.X;
            cam.transform.position += new Vector2(step, 0f);
            _host.Frame(GameHost.FrameLength);
            // Without a wrap the layer moves by its share of the step and the difference is about
            // 0; with one it is about 48. A threshold of 1 tells them apart despite rounding.
            if (MathF.Abs(layer.transform.position.X - x0 - step * factor) > 1f) wraps++;
            var after = LeftEdges(layer);
            // the copies stand one wrap apart, and together cover the view with overlap
            for (var k = 1; k < after.Length; k++) Assert.Equal(width, after[k] - after[k - 1], 3);
            // The leftmost copy must start at or before the view's left side, and the rightmost,
            // counted as one width wide, must reach its right side.
            Assert.True(after[0] <= cam.transform.position.X - halfW && after[^1] + width >= cam.transform.position.X + halfW,
                $"the view is not covered at camera x {cam.transform.position.X}");
            // every edge drawn now continues an edge drawn before: moved by the layer's share of
            // the camera's step, give or take whole widths
            foreach (var e in after)
            {
                // One old edge is enough as the reference, since the copies were just checked to
                // be one width apart. After a wrap, moved is about 48, one width is taken off, and
                // off comes out near 0.
                var moved = e - (before[0] + step * factor);
                var off = moved - width * MathF.Round(moved / width);
                Assert.True(MathF.Abs(off) < 1e-3f, $"an edge jumped by {off} units at step {i}");
            }
            // Comparing with the previous frame keeps rounding errors from adding up over the run.
            before = after;
        }
        Assert.True(wraps >= 2, $"the layer wrapped only {wraps} times");
    }

    [Fact]
    public void Factor_one_keeps_its_place_on_screen_and_factor_zero_stays_in_the_world()
    {
        var (cam, still) = Parallax(Vector2.One, 0f);
        var fixedLayer = new GameObject("fixed");
        fixedLayer.AddComponent<SpriteRenderer>().sprite = TenWide();
        fixedLayer.AddComponent<ParallaxBackground>().parellaxEffectMultipler = Vector2.Zero;
        _host.Frame(GameHost.FrameLength);
        // Three units is less than the ten-unit width, so no wrap can move the factor-zero layer
        // and hide a wrong result.
        cam.transform.position = new Vector2(3f, 1f);
        _host.Frame(GameHost.FrameLength);
        Assert.Equal(new Vector2(3f, 1f), still.transform.position);
        Assert.Equal(Vector2.Zero, fixedLayer.transform.position);
    }

    [Fact]
    public void A_shake_ends_exactly_where_the_camera_rested()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector2(4f, 2f);
        var shake = cam.AddComponent<CameraShake>();
        _host.Frame(GameHost.FrameLength);
        shake.ShakeCamera(0.5f);
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            _host.Frame(GameHost.FrameLength);
            if (cam.transform.position != new Vector2(4f, 2f)) moved = true;
            // Every frame must stay within shakeAmount of the resting place, so offsets may not
            // build up from one frame to the next.
            Assert.True(Vector2.Distance(cam.transform.position, new Vector2(4f, 2f)) <= shake.shakeAmount + 1e-4f);
        }
        // One more second outlasts the half-second shake. The position is then compared without
        // tolerance, so even a tiny leftover offset fails.
        _host.RunFor(1f);
        Assert.True(moved);
        Assert.False(shake.cameraShakeFlag);
        Assert.Equal(new Vector2(4f, 2f), cam.transform.position);
    }

    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    public void The_magnet_pulls_coins_closer_than_twenty_units(float distance, bool pulled)
    {
        // The player stays at the origin, which makes the coin's X its distance from the player as
        // well.
        var player = new GameObject("Player");
        var coin = new GameObject("coin");
        coin.transform.position = new Vector2(distance, 0f);
        coin.AddComponent<MegnatScript>();
        _host.Frame(GameHost.FrameLength);
        PlayerMegnet.isMegnet = true;
        _host.Frame(GameHost.FrameLength);
        // Only the second frame runs with the magnet on, so the pull is one frame's worth: 19.9
        // becomes 18.1. At exactly 20 the coin stays put.
        Assert.Equal(pulled ? distance - 1.8f : distance, coin.transform.position.X, 3);
        _ = player;
    }

    private static GameObject MagnetAt(Vector2 p)
    {
        var pickup = new GameObject("Megnet") { tag = "Megnet" };
        pickup.transform.position = p;
        var c = pickup.AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        c.isTrigger = true;
        return pickup;
    }

    [Fact]
    public void The_magnet_ends_six_seconds_after_the_first_pickup()
    {
        var horse = new GameObject("Horse");
        var rb = horse.AddComponent<Rigidbody2D>();
        // Without gravity the horse stays at the origin, where both pickups are placed, so it
        // touches each of them without being steered.
        rb.gravityScale = 0f;
        horse.AddComponent<CircleCollider2D>().radius = 0.5f;
        horse.AddComponent<PlayerMegnet>();
        var first = MagnetAt(Vector2.Zero);
        _host.RunFor(0.1f);
        Assert.True(PlayerMegnet.isMegnet);
        Assert.False(first.IsAlive());
        _host.RunFor(3f);
        MagnetAt(Vector2.Zero);
        // This brings the clock to 0.1 + 3 + 2.85 = 5.95 seconds, just short of six. The next 0.2
        // passes it, while six seconds counted from the second pickup would last beyond 9.
        _host.RunFor(2.85f);
        Assert.True(PlayerMegnet.isMegnet);
        _host.RunFor(0.2f);
        Assert.False(PlayerMegnet.isMegnet); // the first pickup's call ends it, though a second one came later
    }
}
