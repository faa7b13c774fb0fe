using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

/// <summary>
/// Pickups taken from a pooled segment, with real contacts of a horse carrying
/// <see cref="PlayerHit"/> and <see cref="PlayerMegnet"/>, then the segment recycled and placed
/// again by the spawner: what the player sees, and what a placement allocates.
/// </summary>
public sealed class PickupReuseTests : IDisposable
{
    private static readonly SegmentData Data = new()
    {
        Name = "pickups",
        Pools = SegmentPools.Run,
        Ground = [Vector2.Zero, new(60f, 0f)],
        End = new Vector2(60f, 0f),
        Coins = [new CoinGroup(10f, 4, 2f, 1.5f, 0f)],
        Gems = [new PickupData(24f, 1.5f)],
        Magnets = [new PickupData(30f, 1.5f)],
        Shield = new PickupData(36f, 1.5f),
    };

    private readonly GameHost _host = TrackFixture.Launch();
    private readonly GameObject _horse;
    private readonly PlayerHit _hit;
    private readonly PlatformSpawner _spawner;
    private readonly GameObject _seg;
    private readonly SegmentPickups _pickups;

    public PickupReuseTests()
    {
        PlayerPrefs.SetInt("Game1", 1);
        var start = TrackTemplates.BuildSegment(new SegmentData { Name = "start", Pools = SegmentPools.Start, Ground = Data.Ground, End = Data.End }, null, null);
        _seg = TrackTemplates.BuildSegment(Data, null, null, shown: false);
        _pickups = _seg.GetComponent<SegmentPickups>()!;
        _spawner = TrackTemplates.BuildSpawner(null, start.GetComponent<NodeData>()!, [], [_seg], null, beginAmount: 0).Spawner;

        _horse = new GameObject("Horse") { layer = 0 };
        _horse.transform.position = new Vector2(-500f, 0f);
        var rb = _horse.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        _horse.AddComponent<CircleCollider2D>().radius = 0.3f;
        _hit = _horse.AddComponent<PlayerHit>();
        _horse.AddComponent<PlayerMegnet>();
        _host.Frame(GameHost.FrameLength);
        // rocks and the ground's kill zones leave this horse alone: only the pickups count here
        _hit.collidedOnce = _hit.collidedOnceWithObs = true;
        _spawner.Respawn();
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    private void Touch(GameObject pickup)
    {
        _horse.transform.position = pickup.transform.position;
        _host.RunFrames(3);
        _horse.transform.position = new Vector2(-500f, 0f);
        _host.RunFrames(2);
    }

    private GameObject Gem => _seg.transform.Find("Gem 0")!.gameObject;

    private GameObject ShieldPickup => _seg.GetComponent<NodeData>()!.shield!;

    /// <summary>Every pickup of the segment taken by the horse.</summary>
    private void TakeAll()
    {
        foreach (var c in _pickups.coins) Touch(c!);
        Touch(_pickups.magnets[0]!);
        Touch(Gem);
        Touch(ShieldPickup);
        TheGlobals.shieldActivated = false; // used up, as a smashed rock would
    }

    /// <summary>The recycle step and the next placement, as the spawner's area would make them.</summary>
    private void PlaceAgain()
    {
        _seg.SetActive(false);
        PlatformSpawner.ResetList(_seg, _spawner.usedObstacles, _spawner.obstacles);
        _spawner.Respawn();
        _host.RunFrames(1);
    }

    [Fact]
    public void A_taken_coin_is_gone_at_once_counts_once_and_returns_with_the_next_placement_to_count_again()
    {
        var coin = _pickups.coins[0]!;
        var place = coin.transform.position - _seg.transform.position;
        _horse.transform.position = coin.transform.position;
        _host.RunFrames(1);
        Assert.False(coin.activeInHierarchy); // gone the frame it was touched
        _host.RunFrames(10); // the horse stays where the coin was
        Assert.Equal((1, 1), (GlobaleValue.TotalCoin, _hit.TempCoin));
        Assert.DoesNotContain(_seg.GetComponentsInChildren<Collider2D>(), c => c.gameObject == coin);
        _horse.transform.position = new Vector2(-500f, 0f);
        _host.RunFrames(2);

        PlaceAgain();

        Assert.True(coin.activeInHierarchy);
        Assert.Equal(place, coin.transform.position - _seg.transform.position);
        Touch(coin);
        Assert.Equal((2, 2), (GlobaleValue.TotalCoin, _hit.TempCoin));
        Assert.Equal(0, _pickups.refills); // the same coin came back, none was made anew
    }

    [Fact]
    public void A_taken_magnet_gem_and_shield_return_with_the_next_placement_and_work_again()
    {
        TakeAll();
        Assert.True(PlayerMegnet.isMegnet);
        Assert.Equal(10, GamePreferences.Gems);
        Assert.All([_pickups.magnets[0]!, Gem, ShieldPickup], p => Assert.False(p.activeInHierarchy));
        PlayerMegnet.isMegnet = false;

        PlaceAgain();

        Assert.All([_pickups.magnets[0]!, Gem, ShieldPickup], p => Assert.True(p.activeInHierarchy));
        Touch(_pickups.magnets[0]!);
        Touch(Gem);
        Touch(ShieldPickup);
        Assert.True(PlayerMegnet.isMegnet);
        Assert.Equal(20, GamePreferences.Gems);
        Assert.True(TheGlobals.shieldActivated);
    }

    [Fact]
    public void Placing_a_segment_whose_pickups_were_all_taken_allocates_under_a_kilobyte()
    {
        for (var i = 0; i < 5; i++) // one-off costs: first placements, the lists' room
        {
            TakeAll();
            PlaceAgain();
        }
        const int Placements = 40;
        long bytes = 0;
        for (var i = 0; i < Placements; i++)
        {
            TakeAll();
            var before = GC.GetAllocatedBytesForCurrentThread();
            PlaceAgain();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(45 * 4, GlobaleValue.TotalCoin); // every coin was there to take each time
        Assert.InRange(bytes / Placements, 0, 1023);
    }

    [Fact]
    public void A_placement_writes_its_line_from_a_kept_buffer_and_allocates_nothing_with_its_pickups_in_place()
    {
        using (var log = Debug.Capture())
        {
            PlaceAgain();
            var x = _seg.transform.position.X;
            Assert.Equal("Lasobstrcale Name-->" + x.ToString(System.Globalization.CultureInfo.CurrentCulture), log.Lines.Single());
        }
        for (var i = 0; i < 5; i++) PlaceAgain();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) PlaceAgain();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
