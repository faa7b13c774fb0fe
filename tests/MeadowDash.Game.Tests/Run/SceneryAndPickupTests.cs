using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

public sealed class SceneryAndPickupTests : IDisposable
{
    private readonly GameHost _host = TrackFixture.Launch();

    public void Dispose() => _host.Dispose();

    private static Sprite TenWide() =>
        SpriteLibrary.FromSvg("ten-wide", "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='10'/>", 10f);

    private (Camera Cam, ParallaxBackground Layer) Parallax(Vector2 factor, float layerX)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var layer = new GameObject("layer");
        layer.transform.position = new Vector2(layerX, 0f);
        layer.AddComponent<SpriteRenderer>().sprite = TenWide();
        var p = layer.AddComponent<ParallaxBackground>();
        p.parellaxEffectMultipler = factor;
        return (cam, p);
    }

    [Theory]
    [InlineData(-25f, 5f)]
    [InlineData(25f, -5f)]
    public void A_layer_a_width_or_more_away_jumps_to_within_one_width(float layerX, float expectedOffset)
    {
        var (cam, p) = Parallax(Vector2.Zero, layerX);
        _host.Frame(GameHost.FrameLength);
        Assert.Equal(10f, p.texturUnitsizeX);
        Assert.Equal(cam.transform.position.X + expectedOffset, p.transform.position.X, 3);
    }

    [Fact]
    public void Factor_one_keeps_its_place_on_screen_and_factor_zero_stays_in_the_world()
    {
        var (cam, still) = Parallax(Vector2.One, 0f);
        var fixedLayer = new GameObject("fixed");
        fixedLayer.AddComponent<SpriteRenderer>().sprite = TenWide();
        fixedLayer.AddComponent<ParallaxBackground>().parellaxEffectMultipler = Vector2.Zero;
        _host.Frame(GameHost.FrameLength);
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
            Assert.True(Vector2.Distance(cam.transform.position, new Vector2(4f, 2f)) <= shake.shakeAmount + 1e-4f);
        }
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
        var player = new GameObject("Player");
        var coin = new GameObject("coin");
        coin.transform.position = new Vector2(distance, 0f);
        coin.AddComponent<MegnatScript>();
        _host.Frame(GameHost.FrameLength);
        PlayerMegnet.isMegnet = true;
        _host.Frame(GameHost.FrameLength);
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
        rb.gravityScale = 0f;
        horse.AddComponent<CircleCollider2D>().radius = 0.5f;
        horse.AddComponent<PlayerMegnet>();
        var first = MagnetAt(Vector2.Zero);
        _host.RunFor(0.1f);
        Assert.True(PlayerMegnet.isMegnet);
        Assert.False(first.IsAlive());
        _host.RunFor(3f);
        MagnetAt(Vector2.Zero);
        _host.RunFor(2.85f);
        Assert.True(PlayerMegnet.isMegnet);
        _host.RunFor(0.2f);
        Assert.False(PlayerMegnet.isMegnet); // the first pickup's call ends it, though a second one came later
    }
}
