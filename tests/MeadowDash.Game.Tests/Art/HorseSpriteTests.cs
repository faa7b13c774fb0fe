/*
 * Checks that the horse rigs and the SVG pictures on disk match in both directions: each
 * attachment needs a file and a registered sprite of the same size, and each file under art/horse
 * needs an attachment that uses it. The other tests cover registration itself: repeating it keeps
 * the sprite objects, and a missing folder or broken picture raises an ArtException naming the
 * path. Those two failure tests work in a temporary content root, which they delete even when an
 * assertion fails.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Art;

[Collection(HorseArtCollection.Name)]
public sealed class HorseSpriteTests
{
    public static TheoryData<string> RigNames => new(HorseContent.Rigs);

    [Theory]
    [MemberData(nameof(RigNames))]
    public void Every_attachment_has_a_registered_svg(string rig)
    {
        HorseContent.Use();
        foreach (var (skin, slot, attachment, spriteName) in HorseContent.Attachments(rig))
        {
            var where = $"{rig} {skin}/{slot}/{attachment}";
            var file = Path.Combine(HorseContent.Root, "art", spriteName + ".svg");
            Assert.True(File.Exists(file), $"{where}: no file {file}");
            var sprite = SpriteLibrary.Get(spriteName);
            Assert.True(sprite is not null, $"{where}: sprite '{spriteName}' is not registered");
            Assert.Equal(HorseArt.PixelsPerUnit, sprite.PixelsPerUnit);
            Assert.Equal(SpriteLibrary.ReadSize(File.ReadAllText(file), file), (sprite.PixelWidth, sprite.PixelHeight));
            Assert.True(sprite.PixelWidth > 0 && sprite.PixelHeight > 0, $"{where}: empty picture");
        }
    }

    [Fact]
    public void Every_horse_svg_is_used_by_a_rig()
    {
        var used = HorseContent.Rigs.SelectMany(HorseContent.Attachments).Select(a => a.Sprite).ToHashSet();
        var artRoot = Path.Combine(HorseContent.Root, "art");
        foreach (var file in Directory.GetFiles(Path.Combine(artRoot, "horse"), "*.svg", SearchOption.AllDirectories))
        {
            // Builds the sprite name from the path: relative to art, with forward slashes on every
            // platform, less the four characters of ".svg". So art/horse/body/torso.svg becomes
            // horse/body/torso, the form the attachments use.
            var name = Path.GetRelativePath(artRoot, file).Replace('\\', '/')[..^4];
            Assert.True(used.Contains(name), $"{name} is not worn by any skin");
        }
    }

    [Fact]
    public void Registering_twice_keeps_the_sprites()
    {
        var count = HorseArt.RegisterSprites(HorseContent.Root);
        var torso = SpriteLibrary.Require("horse/body/torso");
        // The second call must report the same count, and the torso must remain the very same
        // object, not an equal new one.
        Assert.Equal(count, HorseArt.RegisterSprites(HorseContent.Root));
        Assert.Same(torso, SpriteLibrary.Require("horse/body/torso"));
    }

    [Fact]
    public void A_missing_art_folder_is_an_error_naming_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var e = Assert.Throws<ArtException>(() => HorseArt.RegisterSprites(root));
            Assert.Contains(Path.Combine(root, "art", "horse"), e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_broken_picture_is_an_error_naming_its_file()
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowdash-art-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "art", "horse", "body");
        Directory.CreateDirectory(folder);
        // SpriteLibrary is shared by the whole process, so the GUID keeps this picture's sprite
        // name apart from every real one.
        var bad = Path.Combine(folder, "broken-" + Guid.NewGuid().ToString("N") + ".svg");
        File.WriteAllText(bad, "<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=\"M 0 0\"/></svg>");
        var before = HorseArt.ContentRoot;
        try
        {
            var e = Assert.Throws<ArtException>(() => HorseArt.RegisterSprites(root));
            Assert.Equal(bad, e.File);
            // A failed registration must leave the content root as it was.
            Assert.Equal(before, HorseArt.ContentRoot);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
