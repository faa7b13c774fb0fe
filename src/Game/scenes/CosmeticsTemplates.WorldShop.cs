/*
 * Builds the world shop popup: a framed preview of sky, platform and horse on the left, and a grid
 * of world cards on the right. The shop component receives the card parts, the prices, both
 * sprites of each world and the two preview images. Worlds and WorldPrices are matched by index
 * and must stay equally long.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class CosmeticsTemplates
{
    // ---- the world shop ----

    private static GameObject BuildWorldShop(HomeScene.HomeParts parts, Horse_custmize dresser)
    {
        var (root, panel) = ShopPopup(parts, "WorldShop", "Worlds", new Vector2(1720f, 960f));
        var frame = UiKit.Panel(panel, "Preview", UiAnchor.TopLeft, new Vector2(40f, 140f), new Vector2(720f, 540f), Theme.White,
            CardRadius);
        // The pivot is set on the parent of what Panel returns, not on the returned part that the
        // pictures go into.
        frame.transform.parent!.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
        var bg = frame.CreateImage("bg", UiAnchor.Top, new Vector2(0f, 14f), new Vector2(692f, 390f), Color.white, SpriteLibrary.Require(Worlds[0].Preview));
        // A pivot at the middle of the top edge makes y the distance down to that edge. The sky
        // covers 14 to 404 and the platform 300 to 516, so they overlap by 104 inside the 540
        // frame.
        bg.rectTransform!.pivot = new Vector2(0.5f, 0f);
        bg.raycastTarget = false;
        var plat = frame.CreateImage("plat", UiAnchor.Top, new Vector2(0f, 300f), new Vector2(692f, 216f), Color.white,
            SpriteLibrary.Require(Worlds[0].Platform));
        plat.rectTransform!.pivot = new Vector2(0.5f, 0f);
        plat.raycastTarget = false;
        var horse = UiHorse(frame, "PreviewHorse", new Vector2(210f, 148f), new Vector2(300f, 200f), 66f);
        dresser.horse_world = horse.Body;
        dresser.cone_world = horse.Horn;
        dresser.hair_world = horse.Hair;
        UiKit.Body(panel, "Hint", "Your runs take place in the world you select:\nits sky, hills, ground and weather.", UiAnchor.TopLeft, new Vector2(40f, 700f),
            new Vector2(720f, 120f), Theme.InkSoft, Theme.SmallSize).rectTransform!.pivot = Vector2.Zero;

        var area = panel.CreateUi("Items", UiAnchor.TopLeft, new Vector2(800f, 140f), new Vector2(880f, 780f));
        area.pivot = Vector2.Zero;
        var shop = area.gameObject.AddComponent<World_Customize>();
        var titles = new string[Worlds.Length];
        for (var i = 0; i < titles.Length; i++) titles[i] = Worlds[i].Title;
        // Four worlds fill the area as two rows of two: 2 × 425 + 30 = 880 wide and 2 × 380 + 20 =
        // 780 high.
        var row = Cards(area, titles, 2, new Vector2(425f, 380f), new Vector2(30f, 20f), 220f, "Buy_bg", shop.Buy_bg, "Select_Skin",
            shop.Select_Skin);
        shop.txt_Avl_Coin = parts.CoinText;
        shop.pricelist = WorldPrices;
        shop.Txt_World_pricelist = row.Labels;
        shop.img_lock = row.Locks;
        shop.img_selectd = row.Markers;
        shop.BtnSelect = row.Select;
        shop.BtnSelected = row.Selected;
        shop.BtnPrice = row.Price;
        shop.BG = new Sprite?[Worlds.Length];
        shop.plateform = new Sprite?[Worlds.Length];
        for (var i = 0; i < Worlds.Length; i++)
        {
            // Both sprites of each world are looked up while the shop is built; the preview sprite
            // also serves as the card picture.
            shop.BG[i] = SpriteLibrary.Require(Worlds[i].Preview);
            shop.plateform[i] = SpriteLibrary.Require(Worlds[i].Platform);
            var pic = row.Pictures[i]!.GetComponent<Image>()!;
            pic.sprite = shop.BG[i];
            pic.color = Color.white;
        }
        shop.bg = bg.gameObject;
        shop.plat = plat.gameObject;
        return root;
    }
}
