/*
 * Checks two rules of picture registration against the real content folder. One test registers the
 * art, notes the sprite names, then loads each scene in a test host and fails if a name turns up
 * that was not there before. The other reads the mipmap flag of some backdrop and wheel pictures
 * and of a few smaller ones. Both set GameContent.Root before calling GameArt.RegisterAll.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Art;

/// <summary>Every picture is registered at start, so all of it is prepared before the home screen shows.</summary>
public sealed class ArtRegistrationTests
{
    [Fact]
    public void Building_every_scene_registers_no_picture_the_start_did_not()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        var before = SpriteLibrary.Sprites.Select(s => s.name).ToHashSet(StringComparer.Ordinal);
        Assert.Contains("track/shield-bubble", before);
        Assert.Contains("track/rock", before);

        var scenes = GameScenes.BuildList();
        using (var host = TestLaunch.NewHost(scenes: scenes, firstPlayDone: true))
        {
            host.Start();
            foreach (var scene in scenes)
            {
                SceneManager.LoadScene(scene.Name);
                // The load takes effect at a frame's end, so further frames are needed for the
                // scene to be built and run.
                host.RunFrames(3);
            }
        }
        var late = SpriteLibrary.Sprites.Select(s => s.name).Where(n => !before.Contains(n)).ToList();
        Assert.True(late.Count == 0, "registered only when a scene was built: " + string.Join(", ", late));
    }

    [Fact]
    public void Sky_hills_and_the_big_wheel_pictures_are_drawn_at_their_size_and_want_no_mipmaps_while_the_rest_keeps_them()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        Assert.False(GameArt.Scenery("meadow-sky").Mipmaps);
        Assert.False(GameArt.Scenery("snow-hills-near").Mipmaps);
        Assert.False(SpriteLibrary.Require(RewardsArt.WheelBackdrop).Mipmaps);
        Assert.False(SpriteLibrary.Require(RewardsArt.WheelRim).Mipmaps);
        Assert.True(SpriteLibrary.Require(RewardsArt.WheelPointer).Mipmaps);
        Assert.True(GameArt.Ui("coin").Mipmaps);
        Assert.True(SpriteLibrary.Require("track/coin").Mipmaps);
    }
}
