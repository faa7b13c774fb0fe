using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>The wardrobe's cards: each card's own item is drawn large in its picture slot, and inside it.</summary>
public sealed class ThumbnailTests
{
    /// <summary>The box, in canvas pixels, of the sprites whose names start with <paramref name="art"/> and are drawn inside <paramref name="within"/>.</summary>
    private static Rect DrawnBounds(DrawList list, string art, Rect within)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var c in list.Ui.AsSpan())
        {
            if (c.Kind != DrawKind.Sprite || c.Sprite?.name.StartsWith(art, StringComparison.Ordinal) != true) continue;
            if (!within.Contains(c.Position)) continue;
            var turn = Matrix3x2.CreateRotation(c.Rotation * MathF.PI / 180f);
            foreach (var corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY })
            {
                var p = c.Position + Vector2.Transform((corner - c.Origin) * c.Size, turn);
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }
        return x0 > x1 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Per card of a wardrobe tab: its picture slot and the drawn box of the item the card sells.</summary>
    private static List<(Rect Slot, Rect Item)> Cards(CosmeticsFixture f, string tab, string panel, string art)
    {
        f.Click(tab);
        f.Frames(1);
        var cards = new List<(Rect, Rect)>();
        var area = f.Named(panel).transform;
        for (var i = 0; i < 6; i++)
        {
            var card = area.Find("Item" + IntText.Of(i))!;
            var slot = Descendant(card, "Picture")!.GetComponent<RectTransform>()!.visibleRect;
            cards.Add((slot, DrawnBounds(f.Host.Draw, art, card.GetComponent<RectTransform>()!.visibleRect)));
        }
        return cards;
    }

    private static Transform? Descendant(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }

    private static float Fill(Rect slot, Rect item) => MathF.Max(item.width / slot.width, item.height / slot.height);

    [Fact]
    public void Every_horn_card_draws_its_horn_filling_the_slot_as_the_coat_and_mane_cards_fill_theirs()
    {
        using var f = new CosmeticsFixture(draw: true);
        f.Open("SkinShop");
        var coats = Cards(f, "Skin_view", "Skin_view_popup", "horse/body/");
        var manes = Cards(f, "Hair_view", "Hair_view_popup", "horse/hair/");
        var horns = Cards(f, "Horn_view", "Horn_view_popup", "horse/horn/");

        var least = coats.Concat(manes).Min(c => Fill(c.Slot, c.Item));
        Assert.InRange(least, 0.45f, 1.01f); // the rule's yardstick: the coat and mane cards
        for (var i = 0; i < horns.Count; i++)
        {
            var (slot, horn) = horns[i];
            Assert.True(Fill(slot, horn) >= least,
                $"horn card {i}: the horn fills {Fill(slot, horn):P0} of its slot, the coat and mane cards at least {least:P0}");
            // and stays inside it
            Assert.InRange(horn.x, slot.x - 1f, slot.x + slot.width);
            Assert.InRange(horn.y, slot.y - 1f, slot.y + slot.height);
            Assert.InRange(horn.x + horn.width, slot.x, slot.x + slot.width + 1f);
            Assert.InRange(horn.y + horn.height, slot.y, slot.y + slot.height + 1f);
        }
    }
}
