/*
 * Builds the horse under a parent object in a drawing host and checks the result as a game would
 * see it: the pieces and their starting state, the drawing order, the three rigs staying together
 * in motion, separate skins and the place where the horse stands. Each test makes its host first,
 * then the parent, then the rigs through HorseArt.CreateHorseRigs. Tests that look at drawing or
 * motion run frames before they read the draw list or the bones. The host is disposed when the
 * test ends, and the collection keeps two from being alive at once.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Art;

[Collection(HorseArtCollection.Name)]
public sealed class HorseSceneTests
{
    public HorseSceneTests() => HorseContent.Use();

    [Fact]
    public void Creates_the_three_pieces_under_the_parent()
    {
        using var host = TestLaunch.NewHost(draw: true);
        var horse = new GameObject("Horse");

        var rigs = HorseArt.CreateHorseRigs(horse.transform, 5);

        Assert.Equal(3, horse.transform.childCount);
        Assert.Equal(["HorseBody", "HorseHair", "HorseHorn"], horse.transform.Children.Select(c => c.gameObject.name));
        Assert.Same(horse.transform, rigs.Parent);
        foreach (var (piece, data) in new[] { (rigs.Body, HorseArt.Body), (rigs.Hair, HorseArt.Hair), (rigs.Horn, HorseArt.Horn) })
        {
            Assert.Same(data, piece.skeletonDataAsset);
            Assert.Equal(5, piece.sortingOrder);
            Assert.Equal(Vector2.Zero, piece.transform.localPosition);
            Assert.Equal(HorseArt.SkinName(0), piece.Skeleton!.Skin!.Name);
            Assert.Equal(HorseArt.Idle, piece.AnimationName);
            Assert.True(piece.AnimationState!.GetCurrent(0)!.Loop);
        }
    }

    [Fact]
    public void Draws_body_then_hair_then_horn()
    {
        using var host = TestLaunch.NewHost(draw: true);
        var horse = new GameObject("Horse");
        HorseArt.CreateHorseRigs(horse.transform, 0);

        // The draw list is read after a full frame, so it holds what that frame drew.
        host.Frame(1f / 60f);

        var order = new List<string>();
        // The part after the first slash names the piece: a sprite called "horse/body/x" adds
        // "body".
        foreach (ref readonly var c in host.Draw.World.AsSpan())
            if (c.Kind == DrawKind.Sprite && c.Sprite!.name.StartsWith("horse/", StringComparison.Ordinal))
                order.Add(c.Sprite.name.Split('/')[1]);
        // These checks must come first, because a missing piece has index -1 and could slip
        // through the order checks below.
        Assert.Contains("body", order);
        Assert.Contains("hair", order);
        Assert.Contains("horn", order);
        // The last body picture must come before the first hair picture, so the pieces may not
        // interleave: body, body, hair passes, while body, hair, body fails with 2 against 1.
        Assert.True(order.LastIndexOf("body") < order.IndexOf("hair"), string.Join(",", order));
        Assert.True(order.LastIndexOf("hair") < order.IndexOf("horn"), string.Join(",", order));
    }

    [Theory]
    [InlineData(HorseArt.Run, true, 1f)]
    [InlineData(HorseArt.JumpLong, false, 1.2f)]
    [InlineData(HorseArt.Dash, true, 1f)]
    [InlineData(HorseArt.LevelFail, false, 1f)]
    public void Mane_and_horn_stay_on_the_moving_body(string animation, bool loop, float speed)
    {
        using var host = TestLaunch.NewHost(draw: true);
        var horse = new GameObject("Horse");
        horse.transform.position = new Vector2(3f, 1f);
        var rigs = HorseArt.CreateHorseRigs(horse.transform, 0);
        SkeletonAnimation[] pieces = [rigs.Body, rigs.Hair, rigs.Horn];
        // All three pieces get the same loop flag, animation and speed before the next frame,
        // since each plays its own copy of the motion and nothing in this test moves one by
        // another.
        foreach (var p in pieces)
        {
            p.loop = loop;
            p.AnimationName = animation;
            p.timeScale = speed;
        }

        // Ninety frames make 1.5 s. A run lasts at most 0.6 s by the motion tests, so it wraps at
        // least twice and drift across the wrap would show.
        for (var frame = 0; frame < 90; frame++)
        {
            host.Frame(1f / 60f);
            foreach (var name in HorseContent.SharedBones)
            {
                var body = rigs.Body.Skeleton!.FindBone(name)!;
                foreach (var other in (SkeletonAnimation[])[rigs.Hair, rigs.Horn])
                {
                    var b = other.Skeleton!.FindBone(name)!;
                    // Rotation is checked beside position because a bone can sit in the right
                    // place and still point the wrong way, which would tilt the mane or horn.
                    Assert.True(Vector2.Distance(new(body.WorldX, body.WorldY), new(b.WorldX, b.WorldY)) < 1e-4f
                                && MathF.Abs(body.WorldRotation - b.WorldRotation) < 1e-3f,
                        $"'{animation}' frame {frame}: {name} of {other.skeletonDataAsset!.Name} is off the body");
                }
            }
        }
    }

    [Fact]
    public void Each_piece_takes_its_own_skin()
    {
        using var host = TestLaunch.NewHost(draw: true);
        var horse = new GameObject("Horse");
        var rigs = HorseArt.CreateHorseRigs(horse.transform, 0);
        host.Frame(1f / 60f);

        rigs.Body.initialSkinName = HorseArt.SkinName(3);
        rigs.Body.Initialize(true);
        // The hair is rebuilt with its skin name untouched, which shows that the body's new skin
        // doesn't spread to it.
        rigs.Hair.Initialize(true);
        rigs.Horn.initialSkinName = HorseArt.SkinName(5);
        rigs.Horn.Initialize(true);
        host.Frame(1f / 60f);

        Assert.Equal("tavrin-4", rigs.Body.Skeleton!.Skin!.Name);
        Assert.Equal("tavrin-1", rigs.Hair.Skeleton!.Skin!.Name);
        Assert.Equal("tavrin-6", rigs.Horn.Skeleton!.Skin!.Name);
        var horn = rigs.Horn.Skeleton.FindSlot("horn")!.Attachment!;
        // The skin name alone could change without the picture, so the horn shown is also compared
        // with the first skin's sprite from the rig file.
        Assert.NotEqual(HorseContent.Attachments(HorseArt.HornRigName).First(a => a.Skin == "tavrin-1").Sprite, horn.SpriteName);
    }

    [Fact]
    public void The_horse_stands_on_its_parent()
    {
        using var host = TestLaunch.NewHost(draw: true);
        var horse = new GameObject("Horse");
        horse.transform.position = new Vector2(-4f, 2f);
        HorseArt.CreateHorseRigs(horse.transform, 0);

        host.Frame(1f / 60f);

        // the hooves are the lowest pictures: their bottoms rest on the parent's height
        var lowest = float.MaxValue;
        var left = float.MaxValue;
        var right = float.MinValue;
        var top = float.MinValue;
        foreach (ref readonly var c in host.Draw.World.AsSpan())
        {
            if (c.Kind != DrawKind.Sprite) continue;
            // Origin.Y is the share of the height that lies below Position.Y. At position 3 with
            // height 2 and origin 0.5, the bottom is 2 and the top 4.
            var bottom = c.Position.Y - c.Size.Y * c.Origin.Y;
            lowest = MathF.Min(lowest, bottom);
            top = MathF.Max(top, bottom + c.Size.Y);
            // Each picture reaches half its width to either side of its position: at -4 with width
            // 1 it spans -4.5 to -3.5.
            left = MathF.Min(left, c.Position.X - c.Size.X * 0.5f);
            right = MathF.Max(right, c.Position.X + c.Size.X * 0.5f);
        }
        // The parent stands at height 2, so the lowest picture may reach 0.1 below it or stay 0.05
        // above it.
        Assert.InRange(lowest, 1.9f, 2.05f);
        Assert.InRange(right - left, 3.5f, 4.5f);
        // Taking off the parent's height of 2 leaves the height of the horse itself.
        Assert.InRange(top - 2f, 2.9f, 3.6f);
    }
}
