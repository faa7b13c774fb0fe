/*
 * Builds the wardrobe pop-up: a preview horse on the left, and on the right a tab bar above three
 * card grids for coats, manes and horns. The grids occupy the same area, and the tab component
 * receives all three so that it can switch between them. Each grid has its own shop component,
 * which gets the arrays of its CardRow, a price list and the shared coin text. The preview's rigs
 * go to the dresser that already holds the home screen's horse.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class CosmeticsTemplates
{
    // ---- the wardrobe: skin, hair and horn shops behind the tab bar ----

    private static GameObject BuildWardrobe(HomeScene.HomeParts parts, Horse_custmize dresser)
    {
        var (root, panel) = ShopPopup(parts, "SkinShop", "Wardrobe", new Vector2(1720f, 960f));

        var stage = Stage(panel, new Vector2(40f, 140f), new Vector2(560f, 780f));
        // The rect is centred across the stage: 30 + 500 + 30 = 560.
        var preview = UiHorse(stage, "PreviewHorse", new Vector2(30f, 120f), new Vector2(500f, 560f), 112f);
        dresser.horse_main = preview.Body;
        dresser.cone_main = preview.Horn;
        dresser.hair_main = preview.Hair;

        var tabs = root.AddComponent<Cust_button_Management>();
        var bar = panel.CreateUi("Tabs", UiAnchor.TopLeft, new Vector2(640f, 140f), new Vector2(1040f, 96f));
        bar.pivot = Vector2.Zero;
        // These three arrays and tabs.buttons go by the same index, so a tab's name, label and
        // handler must be moved together.
        string[] tabNames = ["Skin_view", "Hair_view", "Horn_view"];
        string[] tabLabels = ["Coat", "Mane", "Horn"];
        Action[] tabCalls = [tabs.Skin_view, tabs.Hair_view, tabs.Horn_view];
        tabs.buttons = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            // Steps of 350 with a width of 330 leave gaps of 20; the last tab ends at 1030 of the
            // bar's 1040.
            var tab = bar.CreateUi("Tab" + IntText.Of(i), UiAnchor.TopLeft, new Vector2(i * 350f, 0f), new Vector2(330f, 96f));
            tab.pivot = Vector2.Zero;
            // The two looks lie on top of each other, On over Off, so showing or hiding On is
            // enough to switch a tab's look. No tab is marked as on here.
            var off = tab.CreateImage("Off", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.PaperShade, cornerRadius: 48f);
            UiKit.Body(off, "Text", tabLabels[i], UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.InkSoft, 42f, bold: true);
            var on = tab.CreateImage("On", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Primary, cornerRadius: 48f);
            UiKit.Body(on, "Text", tabLabels[i], UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.LabelOn(Theme.Primary), 42f, bold: true);
            on.gameObject.SetActive(false);
            // A clear button added last, over both looks, so it takes the press whichever is
            // shown. This object, not the tab around it, is what tabs.buttons holds.
            var hit = tab.CreateButton(tabNames[i], UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.clear, onClick: tabCalls[i]);
            tabs.buttons[i] = hit.gameObject;
        }

        // Three columns need 3 * 320 + 2 * 40 = 1040 and two rows 2 * 320 + 30 = 670, exactly the
        // size ShopPanel gives. A seventh item would start a row outside it.
        var cardSize = new Vector2(320f, 320f);
        var gap = new Vector2(40f, 30f);
        var skinPanel = ShopPanel(panel, "Skin_view_popup");
        // Added before the cards, because their buttons are bound to this component's methods.
        var skins = skinPanel.gameObject.AddComponent<Cutomize_Skin_shopmenu>();
        var skinRow = Cards(skinPanel, SkinNames, 3, cardSize, gap, PictureHeight, "Buy_Skin", skins.Buy_Skin, "Select_Skin", skins.Select_Skin);
        skins.txt_Avl_Coin = parts.CoinText;
        // Prices go by item index, so this list must keep the order of SkinNames.
        skins.pricelist = SkinPrices;
        skins.Txt_Skin_pricelist = skinRow.Labels;
        skins.img_lock = skinRow.Locks;
        skins.img_selectd = skinRow.Markers;
        skins.BtnSelect = skinRow.Select;
        skins.BtnSelected = skinRow.Selected;
        skins.BtnPrice = skinRow.Price;
        // Only the coat differs from card to card; mane and horn stay at item 0.
        CardHorses(skinRow, i => (i, 0, 0));

        var hairPanel = ShopPanel(panel, "Hair_view_popup");
        var hair = hairPanel.gameObject.AddComponent<Cutomize_Hair_shopmenu>();
        var hairRow = Cards(hairPanel, HairNames, 3, cardSize, gap, PictureHeight, "BuyButton", hair.BuyButton, "Select", hair.Select);
        hair.txt_Avl_Coin = parts.CoinText;
        hair.pricelist = HairPrices;
        hair.Txt__pricelist = hairRow.Labels;
        hair.img_lock = hairRow.Locks;
        hair.img_selectd = hairRow.Markers;
        hair.BtnSelect = hairRow.Select;
        hair.BtnSelected = hairRow.Selected;
        hair.BtnPrice = hairRow.Price;
        CardHorses(hairRow, i => (0, i, 0));
        // Manes and horns are hidden once built while the coat grid stays active, so the coats are
        // what the open pop-up starts with.
        hairPanel.gameObject.SetActive(false);

        var hornPanel = ShopPanel(panel, "Horn_view_popup");
        var horn = hornPanel.gameObject.AddComponent<Cutomize_Horn_shopmenu>();
        var hornRow = Cards(hornPanel, HornNames, 3, cardSize, gap, PictureHeight, "BuyButton", horn.BuyButton, "Select", horn.Select);
        horn.txt_Avl_Coin = parts.CoinText;
        horn.pricelist = HornPrices;
        horn.Txt__pricelist = hornRow.Labels;
        horn.img_lock = hornRow.Locks;
        horn.img_selectd = hornRow.Markers;
        horn.BtnSelect = hornRow.Select;
        horn.BtnSelected = hornRow.Selected;
        horn.BtnPrice = hornRow.Price;
        CardHorns(hornRow);
        hornPanel.gameObject.SetActive(false);

        tabs.Skin_view_popup = skinPanel.gameObject;
        tabs.Hair_view_popup = hairPanel.gameObject;
        tabs.Horn_view_popup = hornPanel.gameObject;
        return root;
    }

    /// <summary>
    /// The same rect for all three grids, so a switch of tabs changes nothing but the cards. Its
    /// top is 30 below the tab bar: 140 + 96 + 30 = 266.
    /// </summary>
    private static RectTransform ShopPanel(Component panel, string name)
    {
        var area = panel.CreateUi(name, UiAnchor.TopLeft, new Vector2(640f, 266f), new Vector2(1040f, 670f));
        area.pivot = Vector2.Zero;
        return area;
    }

    /// <summary>Each card's picture: a still horse wearing that card's item.</summary>
    private static void CardHorses(CardRow row, Func<int, (int Skin, int Hair, int Horn)> wear)
    {
        for (var i = 0; i < row.Pictures.Length; i++)
        {
            var (skin, hair, horn) = wear(i);
            // Centres the horse in the 292 x 156 picture slot: (292 - 180) / 2 = 56 and (156 -
            // 140) / 2 = 8.
            UiHorse(row.Pictures[i]!, "Horse", new Vector2(56f, 8f), new Vector2(180f, 140f), 40f, animate: false, skin, hair, horn);
        }
    }

    /// <summary>
    /// Each horn card's picture: that horn by itself, still, filling the slot as the horse fills the
    /// coat and mane cards (on a whole horse a horn is a few pixels tall).
    /// </summary>
    private static void CardHorns(CardRow row)
    {
        for (var i = 0; i < row.Pictures.Length; i++)
        {
            var rig = HorseArt.CreateHornRig(row.Pictures[i]!.transform, 0);
            var rt = rig.gameObject.AddComponent<RectTransform>();
            rt.SetAnchor(UiAnchor.Stretch);
            // Leaves 8 pixels free on each side of the slot.
            rt.sizeDelta = new Vector2(-16f, -16f);
            rig.gameObject.AddComponent<SkeletonGraphic>().fitToRect = 0.9f;
            // The card's index is also the horn's item number, so the cards must stay in item
            // order.
            rig.initialSkinName = HorseArt.SkinName(i);
            rig.timeScale = 0f;
        }
    }
}
