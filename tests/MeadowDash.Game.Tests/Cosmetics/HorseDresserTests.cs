/*
 * Tests how Horse_custmize puts the selected skins on up to three sets of body, horn and hair
 * rigs. Each test but the last two kinds of lookup builds its sets already wearing a known skin,
 * hands them to a dresser, and runs one frame so that the dresser starts. It then changes the
 * static selections, calls a change method and reads the skin names back. The last test uses the
 * real run scene instead of hand-made sets.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>The horse dresser over up to three sets of rigs.</summary>
public sealed class HorseDresserTests : IDisposable
{
    private readonly GameHost _host;

    public HorseDresserTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        HorseArt.RegisterSprites(TrackFixture.ContentRoot);
        _host = TestLaunch.NewHost(audio: new RecordingAudioBackend());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A set of rigs already wearing <paramref name="skin"/>.</summary>
    private static HorseRigs Set(string name, string skin)
    {
        // The skin name must be set before Initialize(true), which rebuilds the rig with it.
        var rigs = HorseArt.CreateHorseRigs(new GameObject(name).transform, 0);
        foreach (var r in new[] { rigs.Body, rigs.Horn, rigs.Hair })
        {
            r.initialSkinName = skin;
            r.Initialize(true);
        }
        return rigs;
    }

    /// <summary>
    /// Fills the dresser's nine rig fields; a null set leaves its three fields null. Call it before
    /// the first frame, since the dresser dresses the rigs when it starts.
    /// </summary>
    private static Horse_custmize Dresser(HorseRigs first, HorseRigs? second, HorseRigs? third)
    {
        var d = new GameObject("Horse_custmize").AddComponent<Horse_custmize>();
        (d.horse, d.cone, d.hair_trial) = (first.Body, first.Horn, first.Hair);
        (d.horse_main, d.cone_main, d.hair_main) = (second?.Body, second?.Horn, second?.Hair);
        (d.horse_world, d.cone_world, d.hair_world) = (third?.Body, third?.Horn, third?.Hair);
        return d;
    }

    /// <summary>
    /// Needs an initialized rig that has a skin; a null Skeleton or Skin throws.
    /// </summary>
    private static string Wears(SkeletonAnimation rig) => rig.Skeleton!.Skin!.Name;

    [Theory]
    [InlineData(0, "tavrin-1")]
    [InlineData(3, "tavrin-4")]
    [InlineData(11, "tavrin-12")]
    public void Item_i_is_the_skin_tavrin_i_plus_1(int item, string skin) => Assert.Equal(skin, Horse_custmize.SkinName(item));

    [Fact]
    public void At_start_with_every_selection_0_each_rig_of_every_set_wears_tavrin_1()
    {
        // The sets start in tavrin-5, so finding tavrin-1 afterwards proves that the dresser
        // changed them.
        HorseRigs[] sets = [Set("a", "tavrin-5"), Set("b", "tavrin-5"), Set("c", "tavrin-5")];
        var d = Dresser(sets[0], sets[1], sets[2]);

        _host.Frame(GameHost.FrameLength);

        Assert.Same(d, Horse_custmize.instance);
        Assert.All(sets.SelectMany(s => new[] { s.Body, s.Horn, s.Hair }), r => Assert.Equal("tavrin-1", Wears(r)));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_new_skin_dresses_the_second_set_when_present_and_the_third_only_after_it(bool second, bool third)
    {
        // In the case without a second set, the third exists but must keep tavrin-1, because the
        // dresser reaches the third set only by way of the second.
        var a = Set("a", "tavrin-1");
        var b = second ? Set("b", "tavrin-1") : null;
        var c = third ? Set("c", "tavrin-1") : null;
        var d = Dresser(a, b, c);
        _host.Frame(GameHost.FrameLength);
        // Kept from before the change: the horn and hair skin names stay the same, so only a new
        // animation state can show that those rigs were rebuilt.
        var hornState = a.Horn.AnimationState;
        var hairState = a.Hair.AnimationState;

        GlobaleValue.Sel_skin = 3;
        d.Change_Horse();

        Assert.Equal("tavrin-4", Wears(a.Body));
        if (b is not null) Assert.Equal("tavrin-4", Wears(b.Body));
        if (c is not null) Assert.Equal(second ? "tavrin-4" : "tavrin-1", Wears(c.Body));
        // horn and hair keep their skins but are rebuilt with the body
        Assert.Equal("tavrin-1", Wears(a.Horn));
        Assert.Equal("tavrin-1", Wears(a.Hair));
        Assert.NotSame(hornState, a.Horn.AnimationState);
        Assert.NotSame(hairState, a.Hair.AnimationState);
    }

    [Theory]
    [InlineData("horn")]
    [InlineData("hair")]
    public void The_second_set_is_left_alone_when_it_lacks_the_rig_of_the_kind_changed(string kind)
    {
        var a = Set("a", "tavrin-1");
        var b = Set("b", "tavrin-1");
        var c = Set("c", "tavrin-1");
        var d = Dresser(a, b, c);
        // Only the rig of the kind under test is removed; the second set still has its body, so
        // the missing horn or hair alone must stop the change.
        if (kind == "horn") d.cone_main = null;
        else d.hair_main = null;
        _host.Frame(GameHost.FrameLength);
        var secondBody = b.Body.AnimationState;
        var thirdBody = c.Body.AnimationState;

        // Set after the first frame, so the start-up dressing has already used selection 0. Horn 2
        // then means tavrin-3 and hair 4 means tavrin-5.
        GlobaleValue.Sel_horn = 2;
        GlobaleValue.Sel_hair = 4;
        if (kind == "horn") d.Change_cone();
        else d.Change_Hair_trial();

        Assert.Equal(kind == "horn" ? "tavrin-3" : "tavrin-5", Wears(kind == "horn" ? a.Horn : a.Hair));
        Assert.Same(secondBody, b.Body.AnimationState);
        // The third set is complete, yet it must stay untouched too, since the second set was
        // skipped.
        Assert.Same(thirdBody, c.Body.AnimationState);
        Assert.Equal("tavrin-1", Wears(kind == "horn" ? c.Horn : c.Hair));
    }

    [Fact]
    public void The_run_scene_s_horse_wears_the_selection_and_its_trail()
    {
        using var f = new CosmeticsFixture();
        (GlobaleValue.Sel_skin, GlobaleValue.Sel_hair, GlobaleValue.Sel_horn, GlobaleValue.Sel_part) = (5, 2, 4, 3);

        f.Load(RunScene.Endless);

        // The selections all differ, so a mix-up between rigs would show: skin 5 gives tavrin-6 on
        // the body, horn 4 gives tavrin-5 and hair 2 gives tavrin-3.
        var d = Horse_custmize.instance!;
        Assert.Equal("tavrin-6", Wears(d.horse!));
        Assert.Equal("tavrin-5", Wears(d.cone!));
        Assert.Equal("tavrin-3", Wears(d.hair_trial!));
        Assert.Null(d.horse_main);
        var horse = GameObject.Find("Horse")!;
        // The body rig must hang exactly three levels below the Horse object.
        Assert.Same(horse.transform, d.horse!.transform.parent!.parent!.parent);
    }
}
