/*
 * Checks what the three rigs contain: the expected animations and skins, a picture for each part
 * that needs one, and skins that can be told apart. The dressing tests put a skin on a new
 * Skeleton and read what its slots show, while the hair and horn test reads the sprite names
 * straight from the rig's JSON through HorseContent.Attachments. The constructor registers the
 * horse sprites before each test case.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Art;

[Collection(HorseArtCollection.Name)]
public sealed class HorseRigTests
{
    public static TheoryData<string> RigNames => new(HorseContent.Rigs);

    public HorseRigTests() => HorseContent.Use();

    [Theory]
    [MemberData(nameof(RigNames))]
    public void Rig_loads_with_the_six_animations_and_six_skins(string rig)
    {
        var data = HorseContent.Rig(rig);

        Assert.Equal(rig, data.Name);
        foreach (var name in HorseArt.AnimationNames)
        {
            var animation = data.FindAnimation(name);
            Assert.True(animation is not null, $"{rig} lacks animation '{name}'");
            Assert.True(animation.Duration > 0f, $"{rig} '{name}' has no length");
        }
        // Together with the lookups above, an equal count means the rig has no animation beyond
        // the listed names.
        Assert.Equal(HorseArt.AnimationNames.Count, data.Animations.Count);
        for (var i = 0; i < HorseArt.SkinCount; i++)
            Assert.True(data.FindSkin(HorseArt.SkinName(i)) is not null, $"{rig} lacks skin '{HorseArt.SkinName(i)}'");
        Assert.NotNull(data.DefaultSkin);
    }

    [Fact]
    public void Rigs_are_read_once_and_cached()
    {
        // Same compares references, so a property that loaded an equal rig again on each read
        // would fail.
        Assert.Same(HorseArt.Body, HorseArt.Body);
        Assert.Same(HorseArt.Hair, HorseArt.Hair);
        Assert.Same(HorseArt.Horn, HorseArt.Horn);
    }

    [Fact]
    public void Skin_names_follow_the_shop_items()
    {
        // The index counts from zero and the name from one. Index 11 shows that a two-digit number
        // is written out in full.
        Assert.Equal("tavrin-1", HorseArt.SkinName(0));
        Assert.Equal("tavrin-4", HorseArt.SkinName(3));
        Assert.Equal("tavrin-12", HorseArt.SkinName(11));
    }

    [Theory]
    [MemberData(nameof(RigNames))]
    public void Every_skin_dresses_every_part(string rig)
    {
        var data = HorseContent.Rig(rig);
        // Gathered over all skins: an overlay may be empty in one skin, but some skin has to fill
        // it.
        var overlaysUsed = new HashSet<string>();
        for (var i = 0; i < HorseArt.SkinCount; i++)
        {
            // A new skeleton for each skin keeps attachments of the previous skin from hiding an
            // empty slot.
            var skeleton = new Skeleton(data);
            skeleton.SetSkin(HorseArt.SkinName(i));
            foreach (var slot in skeleton.Slots)
            {
                if (IsOverlay(slot.Data.Name))
                {
                    if (slot.Attachment is not null) overlaysUsed.Add(slot.Data.Name);
                    continue;
                }
                Assert.True(slot.Attachment is not null, $"{rig} {HorseArt.SkinName(i)}: slot '{slot.Data.Name}' shows nothing");
            }
        }
        foreach (var slot in data.Slots)
            if (IsOverlay(slot.Name))
                Assert.True(overlaysUsed.Contains(slot.Name), $"{rig}: no skin uses the slot '{slot.Name}'");
    }

    [Theory]
    [MemberData(nameof(RigNames))]
    public void The_six_skins_look_different(string rig)
    {
        var looks = new List<string>();
        for (var i = 0; i < HorseArt.SkinCount; i++)
        {
            var skeleton = new Skeleton(HorseContent.Rig(rig));
            skeleton.SetSkin(HorseArt.SkinName(i));
            var parts = new List<string>();
            // The sprite and its colour both go into the text, so two skins with the same pictures
            // in different tints count as different. An empty slot is written as "-".
            foreach (var slot in skeleton.Slots)
                parts.Add(slot.Attachment is { } a ? $"{slot.Data.Name}={a.SpriteName}/{a.Color}" : $"{slot.Data.Name}=-");
            looks.Add(string.Join(";", parts));
        }
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Theory]
    [InlineData(HorseArt.HairRigName)]
    [InlineData(HorseArt.HornRigName)]
    public void Hair_styles_and_horns_are_distinct_shapes(string rig)
    {
        // The prefix leaves out the default skin, which shows the same pictures as the first item
        // and would overlap with it.
        var spritesBySkin = HorseContent.Attachments(rig)
            .Where(a => a.Skin.StartsWith(HorseArt.SkinPrefix, StringComparison.Ordinal))
            .GroupBy(a => a.Skin)
            .ToDictionary(g => g.Key, g => g.Select(a => a.Sprite).ToHashSet());
        Assert.Equal(HorseArt.SkinCount, spritesBySkin.Count);
        foreach (var (skin, sprites) in spritesBySkin)
            foreach (var (other, otherSprites) in spritesBySkin)
                if (skin != other)
                    Assert.False(sprites.Overlaps(otherSprites), $"{rig}: {skin} and {other} share a picture");
    }

    [Fact]
    public void Default_skin_dresses_the_horse_as_the_first_item()
    {
        foreach (var rig in HorseContent.Rigs)
        {
            var data = HorseContent.Rig(rig);
            // No skin is set here, so the slots show what the default skin gives. Both skeletons
            // share one data object, so equal indexes mean the same slot.
            var plain = new Skeleton(data);
            var first = new Skeleton(data);
            first.SetSkin(HorseArt.SkinName(0));
            for (var i = 0; i < plain.Slots.Count; i++)
                Assert.Equal(first.Slots[i].Attachment?.SpriteName, plain.Slots[i].Attachment?.SpriteName);
        }
    }

    /// <summary>
    /// Overlays are markings that a skin may leave out; any other slot has to show a picture. A new
    /// optional slot must be added here or the dressing test fails for skins without it.
    /// </summary>
    private static bool IsOverlay(string slot) =>
        slot is "pattern" or "blaze" || slot.EndsWith("_sock", StringComparison.Ordinal);
}
