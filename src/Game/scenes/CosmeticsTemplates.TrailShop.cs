/*
 * Builds the trail shop popup and returns its root. The shop component is added before the cards
 * because their buttons are wired to its buy and select methods; afterwards the arrays that Cards
 * made are handed to the shop. Names, prices and pictures share one index, so a new trail needs an
 * entry in all three lists.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class CosmeticsTemplates
{
    // ---- the trail shop ----

    private static GameObject BuildTrailShop(HomeScene.HomeParts parts)
    {
        var (root, panel) = ShopPopup(parts, "ParticleShop", "Trails", new Vector2(1720f, 860f));
        UiKit.Body(panel, "Hint", "A trail follows your horse through every run.", UiAnchor.StretchTop, new Vector2(0f, 140f),
            new Vector2(-80f, 50f), Theme.InkSoft, Theme.SmallSize);
        var area = panel.CreateUi("Items", UiAnchor.TopLeft, new Vector2(40f, 220f), new Vector2(1640f, 580f));
        area.pivot = Vector2.Zero;
        var shop = area.gameObject.AddComponent<Cutomize_Particale_shopmenu>();
        // Five columns fill the area exactly: 5 × 304 + 4 × 30 = 1640.
        var row = Cards(area, TrailNames, 5, new Vector2(304f, 580f), new Vector2(30f, 0f), 380f, "BuyButton", shop.BuyButton,
            "Select", shop.Select);
        for (var i = 0; i < row.Pictures.Length; i++)
        {
            var pic = row.Pictures[i]!.GetComponent<Image>()!;
            pic.color = Color.Hex("#2b2f5e");
            // The trail art is 30 units smaller than its dark backing each way and lets clicks
            // through.
            var art = pic.CreateImage("Trail", UiAnchor.Stretch, Vector2.Zero, new Vector2(-30f, -30f), Color.white, Art(TrailPictures[i]));
            art.preserveAspect = true;
            art.raycastTarget = false;
        }
        shop.txt_Avl_Coin = parts.CoinText;
        shop.pricelist = TrailPrices;
        shop.Txt__pricelist = row.Labels;
        shop.img_lock = row.Locks;
        shop.img_selectd = row.Markers;
        shop.BtnSelect = row.Select;
        shop.BtnSelected = row.Selected;
        shop.BtnPrice = row.Price;
        return root;
    }
}
