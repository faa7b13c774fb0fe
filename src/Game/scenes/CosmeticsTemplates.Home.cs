/*
 * Builds the cosmetic shops of the home screen and the pieces they are made of. BuildHome loads
 * the pictures, gives the dresser the home screen's horse, builds the three hidden pop-ups and
 * then adds a side button that opens each one. ShopPopup makes the common shell and Cards fills an
 * area with item cards, returning a CardRow whose arrays a shop component takes over to show
 * prices, locks and selection. UiHorse and Stage draw the preview horse. In these layouts y grows
 * downwards, so a pivot y of 0 is a top edge and 1 a bottom edge.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class CosmeticsTemplates
{
    /// <summary>
    /// Corner radius of cards and of the stage; card pictures use 8 less (18) because they sit
    /// inside the card's edge.
    /// </summary>
    private const float CardRadius = 26f;
    /// <summary>
    /// In a 320 high card the name then runs from 174 to 222 and the button starts at 244, so the
    /// two do not touch.
    /// </summary>
    private const float PictureHeight = 156f;

    // ---- the home screen ----

    /// <summary>Adds the three shops, their side buttons and the horse dresser to the home screen.</summary>
    public static void BuildHome(HomeScene.HomeParts parts)
    {
        // Must come first: the builders below ask for sprites through Art, which requires them to
        // be registered.
        RegisterArt(GameContent.Root);
        var home = parts.Home;
        var dresser = new GameObject("Horse_custmize").AddComponent<Horse_custmize>();
        var homeHorse = HomeHorse(parts.HorseSpot);
        dresser.horse = homeHorse.Body;
        dresser.cone = homeHorse.Horn;
        dresser.hair_trial = homeHorse.Hair;

        // Taken before the shops exist, so it holds just the siblings that already lie above the
        // main screen. With the main screen at index 2 and pop-ups at 3 and 4, the shops are added
        // behind those; moving the listed ones to the end in list order puts them on top again and
        // keeps their own order.
        var laterSiblings = new List<Transform>();
        var mainIndex = parts.Main.transform.GetSiblingIndex();
        foreach (var child in parts.Canvas.transform.Children)
            if (child.GetSiblingIndex() > mainIndex) laterSiblings.Add(child);

        var wardrobe = BuildWardrobe(parts, dresser);
        var trails = BuildTrailShop(parts);
        var worlds = BuildWorldShop(parts, dresser);
        // the home screen's own pop-ups (not enough coins, reward video, settings, the cover) stay above the shops
        foreach (var t in laterSiblings) t.SetAsLastSibling();

        // The button's name is built from the pop-up's own name, and the lambda captures the
        // finished root, so the pop-ups have to be built before the buttons.
        SideButton(parts, "OpenObject" + wardrobe.name, "Wardrobe", "icon-wardrobe", Theme.Primary, ShopArt.Shop.Wardrobe, () => OpenShop(home, ShopArt.Shop.Wardrobe, wardrobe));
        SideButton(parts, "OpenObject" + trails.name, "Trails", "icon-trails", Color.Hex("#b06ee0"), ShopArt.Shop.Trails, () => OpenShop(home, ShopArt.Shop.Trails, trails));
        SideButton(parts, "OpenObject" + worlds.name, "Worlds", "icon-worlds", Theme.Success, ShopArt.Shop.Worlds, () => OpenShop(home, ShopArt.Shop.Worlds, worlds));
    }

    private static void OpenShop(HomeManager home, ShopArt.Shop shop, GameObject root)
    {
        ShopArt.Want(shop); // made now if the button was not pointed at or focused first
        home.OpenObject(root);
    }

    /// <summary>The horse standing at the home screen's horse spot (made there when the screen has none yet).</summary>
    private static HorseRigs HomeHorse(Transform spot)
    {
        // Looks for the rigs by object name; the first match of a name wins and later ones are
        // ignored.
        SkeletonAnimation? body = null, hair = null, horn = null;
        foreach (var rig in spot.gameObject.GetComponentsInChildren<SkeletonAnimation>(true))
        {
            if (rig.gameObject.name == "HorseBody") body ??= rig;
            else if (rig.gameObject.name == "HorseHair") hair ??= rig;
            else if (rig.gameObject.name == "HorseHorn") horn ??= rig;
        }
        // A partial set counts as none: a single missing rig is enough to have all three created.
        if (body is not null && hair is not null && horn is not null) return new HorseRigs(body, hair, horn);
        // Reached only when new rigs are made; rigs that were found keep the scale their spot
        // already has.
        spot.localScale = new Vector2(1.6f, 1.6f);
        return HorseArt.CreateHorseRigs(spot, 10);
    }

    /// <summary>
    /// Adds a round button below whatever the side column already holds, so the order of the calls
    /// is the order on screen.
    /// </summary>
    private static void SideButton(HomeScene.HomeParts parts, string name, string caption, string icon, Color color, ShopArt.Shop shop,
        Action open)
    {
        var side = parts.SideButtons;
        // Bottom gives canvas pixels, so the column's own top is subtracted to get a position
        // inside it. A column at 200 whose content ends at 480 gives 480 - 200 + 24 = 304. The
        // test for an empty column is needed because Bottom would return negative infinity there.
        var y = side.transform.childCount == 0 ? 0f : Bottom(side.transform) - side.rect.y + 24f;
        var b = UiKit.Round(side, name, UiAnchor.Top, new Vector2(0f, y), 130f, color, Art(icon), onClick: open);
        // Pivot at the top centre, so y is the button's top edge and the 24 pixel gap holds for
        // any button height.
        b.Rt().pivot = new Vector2(0.5f, 0f);
        UiKit.Caption(b, caption);
        b.gameObject.AddComponent<ShopArtAhead>().Shop = shop;
    }

    /// <summary>The lowest edge, in canvas pixels, of anything under <paramref name="t"/> (what the column holds so far).</summary>
    private static float Bottom(Transform t)
    {
        // Stays at negative infinity when nothing below has a rect, so such a branch never wins
        // the maximum in the caller.
        var bottom = float.NegativeInfinity;
        foreach (var child in t.Children)
        {
            if (child.GetComponent<RectTransform>() is { } rt) bottom = MathF.Max(bottom, rt.rect.yMax);
            // Goes down the whole tree because a child may reach below its parent, as a caption
            // under a round button does: a button ending at 330 with a caption ending at 372 gives
            // 372.
            bottom = MathF.Max(bottom, Bottom(child));
        }
        return bottom;
    }

    /// <summary>A shop pop-up: dim, panel, title, a copy of the coin balance and a close button. Built hidden.</summary>
    private static (GameObject Root, Image Panel) ShopPopup(HomeScene.HomeParts parts, string name, string title, Vector2 size)
    {
        var (root, panel) = UiKit.Popup(parts.Canvas, name, size, title);
        var close = UiKit.Round(panel, "CloseObject" + name, UiAnchor.TopRight, new Vector2(-28f, 28f), 96f, Theme.Danger,
            Art("close"), onClick: () => parts.Home.CloseObject(root));
        close.Rt().pivot = new Vector2(1f, 0f);

        // The coin covers x 12 to 82; the balance text is 100 narrower than the badge and shifted
        // 40 right to stay clear of it.
        var badge = panel.CreateImage("CoinBadge", UiAnchor.TopLeft, new Vector2(40f, 34f), new Vector2(280f, 88f),
            Theme.PaperShade, cornerRadius: 44f);
        badge.rectTransform!.pivot = Vector2.Zero;
        badge.CreateImage("Coin", UiAnchor.Left, new Vector2(12f, 0f), new Vector2(70f, 70f), Color.white, GameArt.Ui("coin"))
            .rectTransform!.pivot = new Vector2(0f, 0.5f);
        var coins = UiKit.Title(badge, "Coins", "0", UiAnchor.Stretch, new Vector2(40f, 0f), new Vector2(-100f, 0f), Theme.Ink, 52f);
        // The balance is not set here: the mirror takes it from the home screen's coin text, so
        // that text remains the one source.
        var mirror = badge.gameObject.AddComponent<CoinTextMirror>();
        mirror.source = parts.CoinText;
        mirror.target = coins;
        root.SetActive(false);
        return (root, panel);
    }

    /// <summary>What a row of item cards is made of, in item order.</summary>
    /// <summary>A main-action mark that <see cref="ShopFocus"/> turns on for the first shown button.</summary>
    private static DefaultFocus Unmarked(GameObject button)
    {
        // Starts disabled, so a freshly built card claims no focus until ShopFocus has chosen
        // among the marks.
        var mark = button.AddComponent<DefaultFocus>();
        mark.enabled = false;
        return mark;
    }

    /// <summary>
    /// The parts of a grid of cards as parallel arrays: index i is item i in every one of them. The
    /// slots are null until Cards has filled them, and a shop component is then given the arrays
    /// themselves.
    /// </summary>
    private sealed class CardRow(int count)
    {
        /// <summary>
        /// The text inside the price button, built empty; the button object itself is in Price.
        /// </summary>
        public readonly Text?[] Labels = new Text?[count];
        public readonly GameObject?[] Locks = new GameObject?[count];
        public readonly GameObject?[] Markers = new GameObject?[count];
        public readonly GameObject?[] Select = new GameObject?[count];
        public readonly GameObject?[] Selected = new GameObject?[count];
        public readonly GameObject?[] Price = new GameObject?[count];
        /// <summary>
        /// The picture slots, left without content by Cards so that the caller can draw the item in
        /// them.
        /// </summary>
        public readonly RectTransform?[] Pictures = new RectTransform?[count];
    }

    /// <summary>
    /// Item cards in a grid: picture, name, and at the bottom the price button ("&lt;buy&gt;&lt;i&gt;"),
    /// the select button ("&lt;select&gt;&lt;i&gt;") and the "Selected" badge; a lock and a check marker
    /// in the top corners. Built in the look of an item not owned: price and lock shown.
    /// </summary>
    private static CardRow Cards(Component area, string[] titles, int columns, Vector2 cardSize, Vector2 gap, float pictureHeight,
        string buy, Action<int> onBuy, string select, Action<int> onSelect)
    {
        var n = titles.Length;
        var row = new CardRow(n);
        var focus = area.gameObject.AddComponent<ShopFocus>();
        // Two marks per item, in card order: price at 2 * i and select at 2 * i + 1, so item 3
        // owns slots 6 and 7.
        focus.marks = new DefaultFocus?[2 * n];
        for (var i = 0; i < n; i++)
        {
            // A copy for the lambdas below. The loop variable is shared by all passes, so
            // capturing it would make every button report n.
            var item = i;
            // Remainder gives the column and integer division the row. With 3 columns, 320 x 320
            // cards and gaps of 40 and 30, item 4 is in column 1 of row 1, at (360, 350).
            var pos = new Vector2(i % columns * (cardSize.X + gap.X), i / columns * (cardSize.Y + gap.Y));
            var card = UiKit.Panel(area, "Item" + IntText.Of(i), UiAnchor.TopLeft, pos, cardSize, Theme.White, CardRadius);
            // The pivot goes on the parent of the returned image, so that pos means the upper-left
            // corner of the whole card.
            card.transform.parent!.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
            var picture = card.CreateImage("Picture", UiAnchor.StretchTop, new Vector2(0f, 14f), new Vector2(-28f, pictureHeight),
                Theme.PaperShade, cornerRadius: CardRadius - 8f);
            picture.raycastTarget = false;
            row.Pictures[i] = picture.rectTransform;
            // the name clear of the buttons' focus ring below it
            UiKit.Body(card, "Name", titles[i], UiAnchor.StretchTop, new Vector2(0f, pictureHeight + 18f), new Vector2(-20f, 48f),
                Theme.Ink, 34f, bold: true).raycastTarget = false;

            // Price button, select button and selected badge share this place and size, so they
            // must be shown one at a time.
            var buttonPos = new Vector2(0f, -10f);
            var buttonSize = new Vector2(cardSize.X - 60f, 66f);
            var price = UiKit.Button(card, buy + IntText.Of(i), "", UiAnchor.Bottom, buttonPos, buttonSize, Theme.Gold,
                () => onBuy(item));
            price.Rt().pivot = new Vector2(0.5f, 1f);
            price.CreateImage("Coin", UiAnchor.Left, new Vector2(14f, 0f), new Vector2(52f, 52f), Color.white, GameArt.Ui("coin"))
                .rectTransform!.pivot = new Vector2(0f, 0.5f);
            row.Labels[i] = UiKit.Title(price, "Price", "", UiAnchor.Stretch, new Vector2(24f, 0f), new Vector2(-70f, 0f), Theme.Ink, 40f);
            row.Price[i] = price.gameObject;
            focus.marks[2 * i] = Unmarked(price.gameObject);

            var sel = UiKit.Button(card, select + IntText.Of(i), "Select", UiAnchor.Bottom, buttonPos, buttonSize, Theme.Secondary,
                () => onSelect(item), fontSize: 38f);
            sel.Rt().pivot = new Vector2(0.5f, 1f);
            sel.gameObject.SetActive(false);
            row.Select[i] = sel.gameObject;
            focus.marks[2 * i + 1] = Unmarked(sel.gameObject);

            var selected = card.CreateImage("Selected" + IntText.Of(i), UiAnchor.Bottom, buttonPos, buttonSize, Theme.Success,
                cornerRadius: 35f);
            selected.rectTransform!.pivot = new Vector2(0.5f, 1f);
            // A button that cannot be pressed: with white for all its state colours and a pressed
            // scale of 1, the badge keeps its own colour and size although it is not interactable.
            var badge = selected.gameObject.AddComponent<Button>();
            badge.colors = new ButtonColors(Color.white, Color.white, Color.white, Color.white);
            badge.pressedScale = 1f;
            badge.interactable = false;
            selected.gameObject.AddComponent<BoughtBadge>();
            UiKit.Body(selected, "Text", "Selected", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.LabelOn(Theme.Success), 38f, bold: true)
                .raycastTarget = false;
            selected.gameObject.SetActive(false);
            row.Selected[i] = selected.gameObject;

            var lockBadge = card.CreateImage("Lock" + IntText.Of(i), UiAnchor.TopLeft, new Vector2(4f, 4f), new Vector2(64f, 64f),
                Theme.Ink.WithAlpha(0.82f), cornerRadius: 32f);
            lockBadge.raycastTarget = false;
            lockBadge.rectTransform!.pivot = Vector2.Zero;
            lockBadge.CreateImage("Icon", UiAnchor.Stretch, Vector2.Zero, new Vector2(-22f, -22f), Color.white, GameArt.Ui("lock"))
                .raycastTarget = false;
            row.Locks[i] = lockBadge.gameObject;

            var marker = card.CreateImage("Marker" + IntText.Of(i), UiAnchor.TopRight, new Vector2(-4f, 4f), new Vector2(72f, 72f),
                Color.white, Art("check"));
            marker.raycastTarget = false;
            marker.rectTransform!.pivot = new Vector2(1f, 0f);
            marker.gameObject.SetActive(false);
            row.Markers[i] = marker.gameObject;
        }
        return row;
    }

    /// <summary>A horse drawn in a UI rect: the three rigs, each drawn by a <see cref="SkeletonGraphic"/>.</summary>
    private static HorseRigs UiHorse(Component parent, string name, Vector2 position, Vector2 size, float pixelsPerUnit,
        bool animate = true, int skin = 0, int hair = 0, int horn = 0)
    {
        var holder = parent.CreateUi(name, UiAnchor.TopLeft, position, size);
        holder.pivot = Vector2.Zero;
        var rigs = HorseArt.CreateHorseRigs(holder.transform, 0);
        // Pairs each rig with its own item number, so coat, mane and horn can be chosen
        // separately.
        foreach (var (rig, item) in new[] { (rigs.Body, skin), (rigs.Hair, hair), (rigs.Horn, horn) })
        {
            var rt = rig.gameObject.AddComponent<RectTransform>();
            rt.SetAnchor(UiAnchor.Stretch);
            rt.sizeDelta = Vector2.Zero;
            var g = rig.gameObject.AddComponent<SkeletonGraphic>();
            g.pixelsPerUnit = pixelsPerUnit;
            rig.initialSkinName = HorseArt.SkinName(item);
            // A time scale of 0 holds the rig in a still pose, for the small pictures on the
            // cards.
            if (!animate) rig.timeScale = 0f;
        }
        return rigs;
    }

    /// <summary>A stage for the preview horse: a sky card with a grassy pedestal.</summary>
    private static Image Stage(Component panel, Vector2 position, Vector2 size)
    {
        // The card image is returned so the caller can add the horse to it afterwards, in front of
        // the sky and pedestal.
        var stage = UiKit.Panel(panel, "Stage", UiAnchor.TopLeft, position, size, Color.Hex("#cfeaf9"), CardRadius);
        stage.transform.parent!.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
        var sky = stage.CreateImage("Sky", UiAnchor.Stretch, Vector2.Zero, new Vector2(-24f, -24f), Color.white,
            Art("stage-sky"));
        sky.raycastTarget = false;
        var pedestal = stage.CreateImage("Pedestal", UiAnchor.Bottom, new Vector2(0f, -70f), new Vector2(size.X - 60f, 150f),
            Color.white, Art("pedestal"));
        pedestal.raycastTarget = false;
        pedestal.rectTransform!.pivot = new Vector2(0.5f, 1f);
        return stage;
    }
}
