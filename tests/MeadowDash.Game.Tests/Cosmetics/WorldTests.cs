/*
 * Checks that the world picked in the shop is the one previewed, wanted by the sprite library and
 * worn by the run scene. The first tests go through CosmeticsFixture and click the shop's own
 * buttons; the run scene tests set GlobaleValue.Sel_Bg before the scene loads and then look at
 * what BackGroundChange switched on. One test fills a dresser by hand on a bare host, so that each
 * starting state is known. The selection is static state, so it has to be set before the dresser
 * runs.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>The world shop's preview and log line, and the world dresser in the run scene.</summary>
public sealed class WorldTests
{
    [Fact]
    public void The_world_shop_logs_the_selected_world_when_it_opens_and_previews_every_selection()
    {
        using var f = new CosmeticsFixture(coins: 5000);
        // Emptied before opening, so the line found below can only come from this opening of the
        // shop.
        f.Log.Clear();
        f.Open("WorldShop");
        Assert.Contains("CURRENT SELECTED BG----------->0", f.Log.Lines);
        var shop = f.Shop<World_Customize>();
        Assert.Same(shop.BG[0], shop.bg!.GetComponent<Image>()!.sprite);
        Assert.Same(shop.plateform[0], shop.plat!.GetComponent<Image>()!.sprite);

        f.Click("Buy_bg2"); // a bought world is chosen at once
        Assert.Same(shop.BG[2], shop.bg.GetComponent<Image>()!.sprite);
        Assert.Same(shop.plateform[2], shop.plat.GetComponent<Image>()!.sprite);
        Assert.Equal("cosmetics/world-snow", shop.BG[2]!.name);
        f.Settle();
        f.Click("Select_Skin0");
        Assert.Same(shop.BG[0], shop.bg.GetComponent<Image>()!.sprite);
        f.Click("Select_Skin2");
        Assert.Same(shop.plateform[2], shop.plat.GetComponent<Image>()!.sprite);

        // The selection has to outlive a scene load: the shop opened next must log and preview
        // world 2 with no new click. It is fetched again through f.Shop because the variable above
        // still holds the earlier scene's shop.
        f.Load(HomeScene.Name);
        f.Log.Clear();
        f.Open("WorldShop");
        Assert.Contains("CURRENT SELECTED BG----------->2", f.Log.Lines);
        Assert.Same(f.Shop<World_Customize>().BG[2], f.Shop<World_Customize>().bg!.GetComponent<Image>()!.sprite);
    }

    /// <summary>For each world, whether its sky and hills are wanted (all three alike, or -1).</summary>
    private static int[] Wanted() => [.. CosmeticsTemplates.Worlds.Select(w =>
    {
        // Distinct folds the three flags into one value when they agree. A wanted sky with
        // unwanted hills leaves two values and gives -1, which matches none of the expected 0 and
        // 1 entries.
        var flags = new[] { w.Sky, w.HillsFar, w.HillsNear }.Select(n => SpriteLibrary.Require(n).Wanted).Distinct().ToArray();
        return flags.Length == 1 ? (flags[0] ? 1 : 0) : -1;
    })];

    [Fact]
    public void Only_the_home_world_and_the_world_chosen_in_the_shop_want_their_sky_and_hills()
    {
        using var f = new CosmeticsFixture(coins: 5000);
        // World 0 is the home world, so its entry stays 1 in each expectation here, whichever
        // world is chosen.
        Assert.Equal([1, 0, 0, 0], Wanted());
        f.Open("WorldShop");
        f.Click("Buy_bg2");
        Assert.Equal([1, 0, 1, 0], Wanted());
        f.Settle();
        f.Click("Buy_bg3");
        // Choosing world 3 must also drop the wish for world 2, although world 2 has been bought.
        Assert.Equal([1, 0, 0, 1], Wanted());
        f.Settle();
        f.Click("Select_Skin0");
        Assert.Equal([1, 0, 0, 0], Wanted());
        f.Click("Select_Skin3");

        // the next launch restores the worn world's wish with the selection
        WorldArt.Wear(0);
        // The selection is still world 3, but Wear(0) has just taken its wish away. Without that
        // step the last check would pass on what the click left behind, even if Restore did
        // nothing.
        WornLooks.Restore();
        Assert.Equal([1, 0, 0, 1], Wanted());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_run_scene_wears_the_selected_world_and_builds_only_its_track(int world)
    {
        using var f = new CosmeticsFixture();
        // Set before the load, because the dresser applies the selection while the scene comes up.
        GlobaleValue.Sel_Bg = world;
        f.Load(RunScene.Endless);

        var d = BackGroundChange.instance!;
        var look = CosmeticsTemplates.Worlds[world];
        Assert.Same(d.MainBg[world], d.BG_OBJ!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(look.Sky, d.MainBg[world]!.name);
        Assert.True(d.Bg_backend[0]!.activeSelf); // the shared hills, as the scene has them
        // Starts at 1 because entry 0 holds the shared hills checked above. With world 0 selected,
        // all the later backdrops must therefore be off.
        for (var i = 1; i < d.Bg_backend.Length; i++) Assert.Equal(i == world, d.Bg_backend[i]!.activeSelf);
        for (var i = 0; i < d.plateform.Length; i++)
        {
            Assert.Equal(i == world, d.plateform[i]!.activeSelf);
            Assert.Equal(i == world, d.plateformspawner[i]!.activeSelf);
            Assert.Equal(i == world, d.plateform[i]!.transform.childCount > 0); // only the selected world's set is filled
        }
        // Looks through the live objects of the whole host, not just the selected parent, so a
        // spawner built for another world would make Assert.Single fail.
        var spawners = f.Host.Objects.Where(o => !o.destroyed).Select(o => o.GetComponent<PlatformSpawner>()).OfType<PlatformSpawner>().ToList();
        var spawner = Assert.Single(spawners);
        Assert.Same(d.plateformspawner[world]!.transform, spawner.transform.parent);
        Assert.Same(spawner, PlatformSpawner.instance);
        var grounds = d.plateform[world]!.GetComponentsInChildren<GroundRenderer>(true);
        // Assert.All passes on an empty list, so this check is what proves that any ground was
        // built.
        Assert.NotEmpty(grounds);
        Assert.All(grounds, g => Assert.Same(look.Ground, g.palette));
        var hills = d.Bg_backend[0]!.GetComponentsInChildren<SpriteRenderer>(true);
        Assert.Equal(6, hills.Count);
        // The shared hills object serves each world by changing its sprites, so the names must
        // carry the selected world's name.
        Assert.All(hills, h => Assert.StartsWith("scenery/" + look.Name + "-hills-", h.sprite!.name));

        f.Frames(40); // the horse lands and runs on the selected world's ground
        var horse = GameObject.Find("Horse");
        Assert.NotNull(horse);
        // A horse that fell through the ground would be below -1 by now, and the next check on X
        // shows that it also moved forward.
        Assert.InRange(horse!.transform.position.Y, -1f, 2f);
        Assert.True(horse.transform.position.X > 1f);
        Assert.Equal(0, f.Host.ExceptionCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void Backdrop_0_keeps_its_scene_state_whatever_world_is_selected(int world, bool backdrop0Shown)
    {
        using var host = TestLaunch.NewHost(audio: new RecordingAudioBackend());
        GlobaleValue.Sel_Bg = world;
        var main = new GameObject("BG");
        main.AddComponent<SpriteRenderer>();
        GameObject Made(string name, bool shown)
        {
            var go = new GameObject(name);
            go.SetActive(shown);
            return go;
        }
        var d = new GameObject("BackGroundChange").AddComponent<BackGroundChange>();
        d.BG_OBJ = main;
        d.MainBg = [.. Enumerable.Range(0, 4).Select(i => SpriteLibrary.FromSvg("test/bg" + i, "<svg width='4' height='4'/>", 1f))];
        // Backdrops 1 to 3 start in mixed states, so the dresser must switch some on and others
        // off. For world 2, b1 and b3 have to go off and b2 has to come on.
        d.Bg_backend = [Made("b0", backdrop0Shown), Made("b1", true), Made("b2", false), Made("b3", true)];
        d.plateform = [.. Enumerable.Range(0, 4).Select(i => Made("p" + i, true))];
        d.plateformspawner = [.. Enumerable.Range(0, 4).Select(i => Made("s" + i, i % 2 == 0))];

        // The dresser's fields were filled only after AddComponent, so its work has to happen in
        // this frame, when they are all set.
        host.Frame(GameHost.FrameLength);

        Assert.Same(d, BackGroundChange.instance);
        Assert.Same(d.MainBg[world], main.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(backdrop0Shown, d.Bg_backend[0]!.activeSelf);
        Assert.Equal([world == 1, world == 2, world == 3], d.Bg_backend.Skip(1).Select(b => b!.activeSelf));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == world), d.plateform.Select(p => p!.activeSelf));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == world), d.plateformspawner.Select(s => s!.activeSelf));
    }

    [Fact]
    public void A_later_scene_s_dresser_replaces_a_destroyed_one()
    {
        using var f = new CosmeticsFixture();
        // The same scene is loaded twice, so the second load destroys the first dresser while its
        // static instance is still set.
        f.Load(RunScene.Endless);
        var first = BackGroundChange.instance;
        f.Load(RunScene.Endless);
        Assert.NotNull(BackGroundChange.instance);
        Assert.NotSame(first, BackGroundChange.instance);
        // A destroyed component is still a non-null reference, so NotNull alone would not show
        // that the new instance is usable.
        Assert.True(BackGroundChange.instance.IsAlive());
    }
}
