/*
 * Walks the children of the home screen's side column and collects each button's caption text and
 * pill style, then checks the captions in order and that one style serves them all.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Cosmetics;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The home screen's column of round buttons on the left: each one named by a caption in the same style.</summary>
public sealed class SideColumnTests
{
    [Fact]
    public void Every_button_of_the_side_column_carries_its_caption_in_the_same_pill()
    {
        using var f = new CosmeticsFixture();
        var column = f.Named("SideButtons").transform;
        var captions = new List<string>();
        // A set of size, colour and font size: equal pills collapse into one entry, so a single
        // entry at the end means they match.
        var pills = new HashSet<(Vector2, Color, float)>();
        foreach (var child in column.Children)
        {
            // Children without a Button are not required to have a caption.
            if (child.GetComponent<Button>() is null) continue;
            var pill = child.Find("Caption");
            Assert.True(pill is not null, child.name + " has no caption");
            var image = pill!.GetComponent<Image>()!;
            pills.Add((pill.GetComponent<RectTransform>()!.sizeDelta, image.color, pill.Find("Text")!.GetComponent<Text>()!.fontSize));
            captions.Add(pill.Find("Text")!.GetComponent<Text>()!.text);
        }
        Assert.Equal(["Free coins", "Wheel", "Wardrobe", "Trails", "Worlds"], captions);
        Assert.Single(pills);
    }
}
