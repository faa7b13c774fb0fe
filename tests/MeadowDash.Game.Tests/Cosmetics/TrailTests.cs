/*
 * Checks which trail the horse wears in the endless run. The tests put a selection in
 * GlobaleValue.Sel_part and, where ownership matters, a 1 under the shop's preference key, then
 * load the scene and read HorseTrail below the horse. Its shown index is compared with the active
 * objects in its trails array, so the number and the picture can't drift apart.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>The selected trail follows the run's horse.</summary>
public sealed class TrailTests
{
    [Theory]
    [InlineData(0, "Trail sparkles")]
    [InlineData(2, "Trail rainbow")]
    [InlineData(3, "Trail flames")]
    [InlineData(4, "Trail snowflakes")]
    public void The_run_s_horse_shows_the_selected_trail_and_only_that_one(int item, string trail)
    {
        using var f = new CosmeticsFixture();
        PlayerPrefs.SetInt(Cutomize_Particale_shopmenu.Prefix + item, 1);
        GlobaleValue.Sel_part = item;

        f.Load(RunScene.Endless);
        // Ninety frames let the horse run long enough for the particle count below to rise above
        // zero.
        f.Frames(90);

        var trails = GameObject.Find("Horse")!.transform.Find("Trails")!.GetComponent<HorseTrail>()!;
        Assert.Equal(item, trails.shown);
        Assert.Equal(CosmeticsTemplates.TrailNames.Length, trails.trails.Length);
        var shown = Assert.Single(trails.trails, t => t!.activeSelf);
        Assert.Equal(trail, shown!.name);
        Assert.True(shown.GetComponent<ParticleSystem>()!.particleCount > 0, "the running horse leaves no particles");
    }

    [Fact]
    public void The_trails_are_five_different_pictures()
    {
        using var f = new CosmeticsFixture();
        f.Load(RunScene.Endless);
        var trails = GameObject.Find("Horse")!.transform.Find("Trails")!.GetComponent<HorseTrail>()!;
        var sprites = trails.trails.Select(t => t!.GetComponent<ParticleSystem>()!.sprite!.name).ToList();
        Assert.Equal(sprites.Count, sprites.Distinct().Count());
    }

    [Theory]
    [InlineData(0)] // a new player's selection
    [InlineData(2)]
    public void A_selected_trail_that_is_not_owned_is_not_shown(int item)
    {
        using var f = new CosmeticsFixture();
        // With item 0 the owned key is 1, with item 2 it is 3, so owning some trail is not enough
        // to show the selected one.
        PlayerPrefs.SetInt(Cutomize_Particale_shopmenu.Prefix + (item + 1), 1); // another trail is owned
        GlobaleValue.Sel_part = item;
        f.Load(RunScene.Endless);
        f.Frames(30);
        var trails = GameObject.Find("Horse")!.transform.Find("Trails")!.GetComponent<HorseTrail>()!;
        Assert.Equal(-1, trails.shown);
        Assert.DoesNotContain(trails.trails, t => t!.activeSelf);
    }

    [Fact]
    public void A_selection_outside_the_trails_shows_none()
    {
        using var f = new CosmeticsFixture();
        // Index 9 has no trail; the result is -1, the same as for a trail that is not owned.
        GlobaleValue.Sel_part = 9;
        f.Load(RunScene.Endless);
        var trails = GameObject.Find("Horse")!.transform.Find("Trails")!.GetComponent<HorseTrail>()!;
        Assert.Equal(-1, trails.shown);
        Assert.DoesNotContain(trails.trails, t => t!.activeSelf);
    }
}
