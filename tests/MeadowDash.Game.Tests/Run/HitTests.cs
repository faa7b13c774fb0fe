/*
 * Puts a bare horse with a circle collider into a running physics host and checks what each
 * contact does to the coins, gems, shield, rigs and the dash itself. The constructor builds the
 * horse; a test then places boxes along the x axis, moves the horse onto one and runs frames until
 * the contact has been handled. Layer and tag decide what a box is: the tag Coin marks a coin,
 * layer 10 a kill zone, 11 a gem, 12 a shield and 13 an obstacle. Most outcomes are read from
 * static game state, which the contacts change.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

/// <summary>What the horse's collider meets: coins, gems, shields and obstacles, with real contacts.</summary>
public sealed class HitTests : IDisposable
{
    private readonly GameHost _host = TrackFixture.Launch();
    private readonly GameObject _horse;
    private readonly PlayerHit _hit;
    private readonly GameObject _shieldLook;

    public HitTests()
    {
        PlayerPrefs.SetInt("Game1", 1);
        _horse = new GameObject("Horse");
        var rb = _horse.AddComponent<Rigidbody2D>();
        // Without gravity the horse stays at the height of the boxes, where a test puts it.
        rb.gravityScale = 0f;
        _horse.AddComponent<CircleCollider2D>().radius = 0.5f;
        _hit = _horse.AddComponent<PlayerHit>();
        _shieldLook = new GameObject("ShieldLook");
        _shieldLook.SetActive(false);
        _hit.shield = _shieldLook;
        // Gives the components their first frame before a test moves the horse.
        _host.Frame(GameHost.FrameLength);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a box 0.6 wide centred at height 0. As a trigger it only reports the overlap;
    /// otherwise it is solid.
    /// </summary>
    private GameObject Thing(string name, int layer, string tag, bool trigger, float x)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.position = new Vector2(x, 0f);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = new Vector2(0.6f, 0.6f);
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>Moves the horse onto <paramref name="x"/> and lets the contact happen.</summary>
    private void Touch(float x)
    {
        _horse.transform.position = new Vector2(x, 0f);
        // Contacts are found while the host steps, not at the moment of the move, so some time has
        // to run before results are read.
        _host.RunFor(0.1f);
    }

    [Fact]
    public void Coins_gems_and_shields_are_picked_up_once_each()
    {
        // The things stand 3 units apart, while the horse's radius and half a box reach only 0.5 +
        // 0.3 = 0.8, so each touch meets one thing.
        var coin = Thing("coin", 0, "Coin", true, 3f);
        var gem = Thing("gem", 11, "Untagged", true, 6f);
        var shield = Thing("shield", 12, "Untagged", true, 9f);
        Touch(3f);
        Assert.Equal(1, GlobaleValue.TotalCoin);
        Assert.Equal(1, _hit.TempCoin);
        // The coin is destroyed, whereas the gem and the shield are only switched off and could be
        // shown again.
        Assert.False(coin.IsAlive());
        Touch(6f);
        Assert.Equal(10, GamePreferences.Gems);
        Assert.False(gem.activeSelf);
        Touch(9f);
        Assert.True(TheGlobals.shieldActivated);
        Assert.True(_shieldLook.activeSelf);
        Assert.False(shield.activeSelf);
    }

    [Fact]
    public void A_shield_takes_the_first_obstacle_and_the_second_ends_the_dash()
    {
        using var log = Debug.Capture();
        TheGlobals.shieldActivated = true;
        _shieldLook.SetActive(true);
        var first = Thing("rock1", 13, "Untagged", false, 3f);
        var second = Thing("rock2", 13, "Untagged", false, 6f);
        Touch(3f);
        Assert.False(first.activeSelf);
        Assert.False(TheGlobals.shieldActivated);
        Assert.False(_shieldLook.activeSelf);
        Assert.True(_horse.IsAlive());
        Touch(6f);
        // The obstacle that ends the dash stays standing; only one taken by a shield or a boost is
        // switched off.
        Assert.True(second.activeSelf);
        Assert.False(_horse.IsAlive());
        Assert.False(TheGlobals.playingMode);
        // One line over both contacts shows that the shielded hit did not count as an end.
        Assert.Single(log.Lines, l => l == "Hit 1-----");
    }

    [Fact]
    public void A_boost_smashes_every_obstacle_and_uses_up_a_carried_shield()
    {
        TheGlobals.boostingEffect = true;
        TheGlobals.shieldActivated = true;
        var a = Thing("log1", 13, "Untagged", false, 3f);
        var b = Thing("log2", 13, "Untagged", false, 6f);
        Touch(3f);
        // The shield is gone after the first log, so the second can only be smashed by the boost.
        Touch(6f);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.False(TheGlobals.shieldActivated);
        Assert.True(_horse.IsAlive());
    }

    [Theory]
    [InlineData("PlateForm", "2-run", true)]
    [InlineData("Untagged", "4-jump long", false)]
    public void An_obstacle_ends_the_dash_in_a_blast_and_one_that_is_also_a_platform_first_switches_the_rigs_to_the_run(
        string tag, string animation, bool loop)
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        _hit.blastParticle = Effects.BlastPrefab();
        // the three rigs in mid-jump, on their own object so they can be read after the horse is gone
        var rigs = HorseArt.CreateHorseRigs(new GameObject("Rigs").transform, 10);
        var anim = new GameObject("Horse_Animation_Script").AddComponent<Horse_Animation_Script>();
        (anim.horse, anim.hair_trial, anim.corn) = (rigs.Body, rigs.Hair, rigs.Horn);
        _host.Frame(GameHost.FrameLength);
        // Puts the rigs into a jump that does not loop, so a switch to the looping run shows in
        // both the name and the flag.
        anim.Loop_false();
        anim.Jump_Long();
        _host.Frame(GameHost.FrameLength);
        using var log = Debug.Capture();

        Thing("ledge", 13, tag, false, 3f);
        _horse.transform.position = new Vector2(3f, 0f);
        _host.Frame(GameHost.FrameLength);
        _host.Frame(GameHost.FrameLength);

        foreach (var piece in new[] { rigs.Body, rigs.Hair, rigs.Horn })
        {
            Assert.Equal(animation, piece.AnimationName);
            Assert.Equal(loop, piece.loop);
        }
        Assert.False(_horse.IsAlive());
        Assert.False(TheGlobals.playingMode);
        Assert.Single(log.Lines, l => l == "Hit 1-----");
        var blast = GameObject.Find("Blast");
        Assert.NotNull(blast);
        // The horse was placed at 3, and the blast may lie up to 0.6 to either side.
        Assert.InRange(blast.transform.position.X, 2.4f, 3.6f); // where the horse met the obstacle
    }

    [Theory]
    [InlineData(true, "2-run", true)]
    [InlineData(false, "4-jump long", false)] // the switch was destroyed: the rigs are left alone
    public void A_platform_contact_switches_the_rigs_only_through_a_live_animation_switch(bool switchAlive, string animation, bool loop)
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        var rigs = HorseArt.CreateHorseRigs(new GameObject("Rigs").transform, 10);
        var anim = new GameObject("Horse_Animation_Script").AddComponent<Horse_Animation_Script>();
        (anim.horse, anim.hair_trial, anim.corn) = (rigs.Body, rigs.Hair, rigs.Horn);
        _host.Frame(GameHost.FrameLength);
        anim.Loop_false();
        anim.Jump_Long();
        // Destroyed only after it has put the rigs into the jump, so the later contact finds them
        // jumping with no live switch to change them.
        if (!switchAlive) EngineObject.Destroy(anim.gameObject);
        _host.Frame(GameHost.FrameLength);
        Assert.Same(anim, Horse_Animation_Script.instance); // registered either way, as after a scene load

        Thing("ground", 0, "PlateForm", false, 3f);
        Touch(3f);

        foreach (var piece in new[] { rigs.Body, rigs.Hair, rigs.Horn })
        {
            Assert.Equal(animation, piece.AnimationName);
            Assert.Equal(loop, piece.loop);
        }
        // The static instance still holds the destroyed switch, while Live gives null for it; that
        // difference is what leaves the rigs alone.
        Assert.Equal(switchAlive, Horse_Animation_Script.Live is not null);
    }

    [Fact]
    public void A_kill_zone_ends_the_dash_a_tenth_of_a_second_later()
    {
        using var log = Debug.Capture();
        Thing("pit", 10, "Untagged", true, 3f);
        _horse.transform.position = new Vector2(3f, 0f);
        // Long enough for the contact but short of the tenth of a second, so the hit is logged and
        // the horse still exists. With the 0.15 s below, 0.19 s have passed.
        _host.RunFor(0.04f);
        Assert.Contains("Hit 2-----", log.Lines);
        Assert.True(_horse.IsAlive());
        Assert.True(_hit.collidedOnce);
        _host.RunFor(0.15f);
        Assert.False(_horse.IsAlive());
    }

    /// <summary>
    /// Text and fill both use whole seconds: 9.7 is cut to 9, which shows as 9 and fills 9 / 11 =
    /// 0.8182, not 9.7 / 11 = 0.8818.
    /// </summary>
    [Theory]
    [InlineData(9.7f, "9", 9f / 11f)]
    [InlineData(10f, "10", 10f / 11f)]
    [InlineData(0f, "0", 0f)]
    public void Countdown_display(float value, string text, float fill)
    {
        var canvas = UiFactory.CreateCanvas("c");
        _hit.timeText = canvas.CreateText("t", UiAnchor.Center, Vector2.Zero, new Vector2(1, 1), "", 10, Color.white);
        _hit.fillimgtimer = canvas.CreateImage("f", UiAnchor.Center, Vector2.Zero, new Vector2(1, 1), Color.white);
        _hit.DisplayTime(value);
        Assert.Equal(text, _hit.timeText.text);
        Assert.Equal(fill, _hit.fillimgtimer.fillAmount, 4);
    }

    /// <summary>A burst of stars, like the game's pickup sparkle.</summary>
    private static Prefab Sparkle() => new("Pickup", () =>
    {
        var go = new GameObject("Pickup");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.2f;
        ps.main.playOnAwake = true;
        ps.main.maxParticles = 16;
        // With no steady stream, the particles come only from the burst of 16 at time 0, which
        // also uses the full maximum.
        ps.emission.rateOverTime = 0f;
        ps.emission.AddBurst(0f, 16);
        return go;
    });

    [Fact]
    public void Gems_taken_one_after_another_each_burst_a_sparkle_at_the_horse_and_the_sparkles_allocate_nothing()
    {
        _hit.pickupParticle = Sparkle();
        var gem = Thing("gem", 11, "Untagged", true, 3f);
        var x = 3f;
        // Takes the same gem again and again: a pickup only switches it off, so it is moved 5
        // units on and shown again before the horse follows.
        void TakeGem()
        {
            x += 5f;
            gem.transform.position = new Vector2(x, 0f);
            gem.SetActive(true);
            _horse.transform.position = new Vector2(x, 0f);
            _host.RunFrames(2);
        }
        for (var i = 0; i < 5; i++) TakeGem(); // one-off costs: the first bursts
        TakeGem();
        Assert.False(gem.activeSelf);
        // A live particle count separates the systems that are bursting now from kept ones that
        // have gone quiet.
        var bursting = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p.particleCount > 0).ToList();
        Assert.Contains(bursting, p => MathF.Abs(p.transform.position.X - x) < 0.01f); // where the horse took it
        for (var i = 0; i < 30; i++) TakeGem();
        // 5 + 1 + 30 = 36 pickups at 10 gems each make 360.
        Assert.Equal(10 * 36, GamePreferences.Gems);
        // the sparkle of a pickup on its own (the preference store's write is not this test's business)
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The earlier pickups have already paid the one-off costs, so 30 more bursts and their
        // frames must leave this thread's allocation counter unchanged.
        for (var i = 0; i < 30; i++)
        {
            _hit.BlastParticle();
            _host.RunFrames(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // By now 36 pickups and 30 direct calls have shared these three systems.
        Assert.Equal(3, EngineObject.FindObjectsOfType<ParticleSystem>().Count); // the kept ones, none made anew
    }
}
