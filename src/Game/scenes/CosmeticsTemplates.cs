using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The cosmetics in the scenes: on the home screen the wardrobe (skin, hair and horn shops
/// behind a tab bar), the trail shop and the world shop with their buttons on the side column,
/// the horse dresser over the home horse and the shop previews; in the run scenes the worlds
/// and the horse's trail (<c>CosmeticsTemplates.Run.cs</c>). The item lists and prices are the
/// scene values of the shops.
/// </summary>
public static partial class CosmeticsTemplates
{
    public static readonly string[] SkinNames = ["Snow White", "Chestnut", "Midnight", "Palomino", "Dapple", "Starlight"];
    public static readonly int[] SkinPrices = [0, 100, 250, 500, 900, 1500];

    public static readonly string[] HairNames = ["Flowing", "Rainbow", "Fire", "Ocean Wave", "Spiky", "Braided"];
    public static readonly int[] HairPrices = [0, 80, 200, 400, 750, 1200];

    public static readonly string[] HornNames = ["Golden Spiral", "Crystal", "Rainbow", "Silver", "Flame", "Shadow"];
    public static readonly int[] HornPrices = [0, 60, 150, 350, 650, 1000];

    public static readonly string[] TrailNames = ["Sparkles", "Hearts & Stars", "Rainbow", "Flames", "Snowflakes"];
    public static readonly string[] TrailPictures = ["trail-sparkles", "trail-hearts", "trail-rainbow", "trail-flames", "trail-snowflakes"];
    public static readonly int[] TrailPrices = [50, 120, 300, 600, 1000];

    public static readonly WorldLook[] Worlds =
    [
        new("meadow", "Meadow", GroundPalette.Meadow, null),
        new("desert", "Desert", new GroundPalette(Color.Hex("#efc77a"), Color.Hex("#fbe3a8"), Color.Hex("#d9aa5c"),
            Color.Hex("#c98d52"), Color.Hex("#9a6336"), Color.Hex("#7a4a27")), "cosmetics/tufts/desert"),
        new("snow", "Snow", new GroundPalette(Color.Hex("#f3f8ff"), Color.Hex("#ffffff"), Color.Hex("#cfdeef"),
            Color.Hex("#8ea5bd"), Color.Hex("#5f748c"), Color.Hex("#4a5b70")), "cosmetics/tufts/snow"),
        new("night", "Night", new GroundPalette(Color.Hex("#2f6494"), Color.Hex("#5b93c7"), Color.Hex("#234e78"),
            Color.Hex("#3e3656"), Color.Hex("#2a2440"), Color.Hex("#1e1930")), "cosmetics/tufts/night"),
    ];
    public static readonly int[] WorldPrices = [0, 300, 600, 1000];

    private const float CardRadius = 26f;
    private const float PictureHeight = 156f;
    private static bool _installed;

    /// <summary>Hooks the cosmetics into the game: their pictures and the home screen's shops. Safe to call again.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        GameArt.RegisterMore += RegisterArt;
        HomeScene.Extend += BuildHome;
    }

    private static bool _artRegistered;

    /// <summary>Registers the shop and world pictures (and the horse's) once; the scene builders make sure of it too.</summary>
    public static void RegisterArt(string contentRoot)
    {
        if (_artRegistered) return;
        // tufts stand on the ground like the track's own: pivot at the bottom
        foreach (var w in Worlds)
            if (w.Tuft is { } tuft)
                SpriteLibrary.FromFile(tuft, Path.Combine(contentRoot, "art", tuft + ".svg"), TrackArt.PixelsPerUnit, new Vector2(0.5f, 0f));
        var dir = Path.Combine(contentRoot, "art", "cosmetics");
        if (!Directory.Exists(dir)) throw new ArtException(dir, "art folder not found");
        foreach (var file in Directory.GetFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
            SpriteLibrary.FromFile("cosmetics/" + rel[..^4], file, 100f);
        }
        HorseArt.RegisterSprites(contentRoot);
        _artRegistered = true;
    }

    private static Sprite Art(string name) => SpriteLibrary.Require("cosmetics/" + name);

    // ---- the home screen ----

    /// <summary>Adds the three shops, their side buttons and the horse dresser to the home screen.</summary>
    public static void BuildHome(HomeScene.HomeParts parts)
    {
        RegisterArt(GameContent.Root);
        var home = parts.Home;
        var dresser = new GameObject("Horse_custmize").AddComponent<Horse_custmize>();
        var homeHorse = HomeHorse(parts.HorseSpot);
        dresser.horse = homeHorse.Body;
        dresser.cone = homeHorse.Horn;
        dresser.hair_trial = homeHorse.Hair;

        var laterSiblings = new List<Transform>();
        var mainIndex = parts.Main.transform.GetSiblingIndex();
        foreach (var child in parts.Canvas.transform.Children)
            if (child.GetSiblingIndex() > mainIndex) laterSiblings.Add(child);

        var wardrobe = BuildWardrobe(parts, dresser);
        var trails = BuildTrailShop(parts);
        var worlds = BuildWorldShop(parts, dresser);
        // the home screen's own pop-ups (not enough coins, reward video, settings, the cover) stay above the shops
        foreach (var t in laterSiblings) t.SetAsLastSibling();

        SideButton(parts, "OpenObject" + wardrobe.name, "Wardrobe", "icon-wardrobe", Theme.Primary, () => home.OpenObject(wardrobe));
        SideButton(parts, "OpenObject" + trails.name, "Trails", "icon-trails", Color.Hex("#b06ee0"), () => home.OpenObject(trails));
        SideButton(parts, "OpenObject" + worlds.name, "Worlds", "icon-worlds", Theme.Success, () => home.OpenObject(worlds));
    }

    /// <summary>The horse standing at the home screen's horse spot (made there when the screen has none yet).</summary>
    private static HorseRigs HomeHorse(Transform spot)
    {
        SkeletonAnimation? body = null, hair = null, horn = null;
        foreach (var rig in spot.gameObject.GetComponentsInChildren<SkeletonAnimation>(true))
        {
            if (rig.gameObject.name == "HorseBody") body ??= rig;
            else if (rig.gameObject.name == "HorseHair") hair ??= rig;
            else if (rig.gameObject.name == "HorseHorn") horn ??= rig;
        }
        if (body is not null && hair is not null && horn is not null) return new HorseRigs(body, hair, horn);
        spot.localScale = new Vector2(1.6f, 1.6f);
        return HorseArt.CreateHorseRigs(spot, 10);
    }

    private static void SideButton(HomeScene.HomeParts parts, string name, string caption, string icon, Color color, Action open)
    {
        var side = parts.SideButtons;
        var y = side.transform.childCount == 0 ? 0f : Bottom(side.transform) - side.rect.y + 24f;
        var b = UiKit.Round(side, name, UiAnchor.Top, new Vector2(0f, y), 130f, color, Art(icon), onClick: open);
        b.Rt().pivot = new Vector2(0.5f, 0f);
        var tag = b.CreateImage("Caption", UiAnchor.Bottom, new Vector2(0f, 14f), new Vector2(150f, 38f), Theme.Ink.WithAlpha(0.88f),
            cornerRadius: 19f);
        tag.raycastTarget = false;
        var text = UiKit.Body(tag, "Text", caption, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.White, 24f, bold: true);
        text.raycastTarget = false;
    }

    /// <summary>The lowest edge, in canvas pixels, of anything under <paramref name="t"/> (what the column holds so far).</summary>
    private static float Bottom(Transform t)
    {
        var bottom = float.NegativeInfinity;
        foreach (var child in t.Children)
        {
            if (child.GetComponent<RectTransform>() is { } rt) bottom = MathF.Max(bottom, rt.rect.yMax);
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

        var badge = panel.CreateImage("CoinBadge", UiAnchor.TopLeft, new Vector2(40f, 34f), new Vector2(280f, 88f),
            Theme.PaperShade, cornerRadius: 44f);
        badge.rectTransform!.pivot = Vector2.Zero;
        badge.CreateImage("Coin", UiAnchor.Left, new Vector2(12f, 0f), new Vector2(70f, 70f), Color.white, GameArt.Ui("coin"))
            .rectTransform!.pivot = new Vector2(0f, 0.5f);
        var coins = UiKit.Title(badge, "Coins", "0", UiAnchor.Stretch, new Vector2(40f, 0f), new Vector2(-100f, 0f), Theme.Ink, 52f);
        var mirror = badge.gameObject.AddComponent<CoinTextMirror>();
        mirror.source = parts.CoinText;
        mirror.target = coins;
        root.SetActive(false);
        return (root, panel);
    }

    /// <summary>What a row of item cards is made of, in item order.</summary>
    private sealed class CardRow(int count)
    {
        public readonly Text?[] Labels = new Text?[count];
        public readonly GameObject?[] Locks = new GameObject?[count];
        public readonly GameObject?[] Markers = new GameObject?[count];
        public readonly GameObject?[] Select = new GameObject?[count];
        public readonly GameObject?[] Selected = new GameObject?[count];
        public readonly GameObject?[] Price = new GameObject?[count];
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
        for (var i = 0; i < n; i++)
        {
            var item = i;
            var pos = new Vector2(i % columns * (cardSize.X + gap.X), i / columns * (cardSize.Y + gap.Y));
            var card = UiKit.Panel(area, "Item" + IntText.Of(i), UiAnchor.TopLeft, pos, cardSize, Theme.White, CardRadius);
            card.transform.parent!.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
            var picture = card.CreateImage("Picture", UiAnchor.StretchTop, new Vector2(0f, 14f), new Vector2(-28f, pictureHeight),
                Theme.PaperShade, cornerRadius: CardRadius - 8f);
            picture.raycastTarget = false;
            row.Pictures[i] = picture.rectTransform;
            UiKit.Body(card, "Name", titles[i], UiAnchor.StretchTop, new Vector2(0f, pictureHeight + 22f), new Vector2(-20f, 48f),
                Theme.Ink, 34f, bold: true).raycastTarget = false;

            var buttonPos = new Vector2(0f, -16f);
            var buttonSize = new Vector2(cardSize.X - 60f, 70f);
            var price = UiKit.Button(card, buy + IntText.Of(i), "", UiAnchor.Bottom, buttonPos, buttonSize, Theme.Gold,
                () => onBuy(item));
            price.Rt().pivot = new Vector2(0.5f, 1f);
            price.CreateImage("Coin", UiAnchor.Left, new Vector2(14f, 0f), new Vector2(52f, 52f), Color.white, GameArt.Ui("coin"))
                .rectTransform!.pivot = new Vector2(0f, 0.5f);
            row.Labels[i] = UiKit.Title(price, "Price", "", UiAnchor.Stretch, new Vector2(24f, 0f), new Vector2(-70f, 0f), Theme.Ink, 40f);
            row.Price[i] = price.gameObject;

            var sel = UiKit.Button(card, select + IntText.Of(i), "Select", UiAnchor.Bottom, buttonPos, buttonSize, Theme.Secondary,
                () => onSelect(item), fontSize: 38f);
            sel.Rt().pivot = new Vector2(0.5f, 1f);
            sel.gameObject.SetActive(false);
            row.Select[i] = sel.gameObject;

            var selected = card.CreateImage("Selected" + IntText.Of(i), UiAnchor.Bottom, buttonPos, buttonSize, Theme.Success,
                cornerRadius: 35f);
            selected.rectTransform!.pivot = new Vector2(0.5f, 1f);
            UiKit.Body(selected, "Text", "Selected", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.White, 38f, bold: true)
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
        foreach (var (rig, item) in new[] { (rigs.Body, skin), (rigs.Hair, hair), (rigs.Horn, horn) })
        {
            var rt = rig.gameObject.AddComponent<RectTransform>();
            rt.SetAnchor(UiAnchor.Stretch);
            rt.sizeDelta = Vector2.Zero;
            var g = rig.gameObject.AddComponent<SkeletonGraphic>();
            g.pixelsPerUnit = pixelsPerUnit;
            rig.initialSkinName = HorseArt.SkinName(item);
            if (!animate) rig.timeScale = 0f;
        }
        return rigs;
    }

    /// <summary>A stage for the preview horse: a sky card with a grassy pedestal.</summary>
    private static Image Stage(Component panel, Vector2 position, Vector2 size)
    {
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

    // ---- the wardrobe: skin, hair and horn shops behind the tab bar ----

    private static GameObject BuildWardrobe(HomeScene.HomeParts parts, Horse_custmize dresser)
    {
        var (root, panel) = ShopPopup(parts, "SkinShop", "Wardrobe", new Vector2(1720f, 960f));

        var stage = Stage(panel, new Vector2(40f, 140f), new Vector2(560f, 780f));
        var preview = UiHorse(stage, "PreviewHorse", new Vector2(30f, 120f), new Vector2(500f, 560f), 112f);
        dresser.horse_main = preview.Body;
        dresser.cone_main = preview.Horn;
        dresser.hair_main = preview.Hair;

        var tabs = root.AddComponent<Cust_button_Management>();
        var bar = panel.CreateUi("Tabs", UiAnchor.TopLeft, new Vector2(640f, 140f), new Vector2(1040f, 96f));
        bar.pivot = Vector2.Zero;
        string[] tabNames = ["Skin_view", "Hair_view", "Horn_view"];
        string[] tabLabels = ["Coat", "Mane", "Horn"];
        Action[] tabCalls = [tabs.Skin_view, tabs.Hair_view, tabs.Horn_view];
        tabs.buttons = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            var tab = bar.CreateUi("Tab" + IntText.Of(i), UiAnchor.TopLeft, new Vector2(i * 350f, 0f), new Vector2(330f, 96f));
            tab.pivot = Vector2.Zero;
            var off = tab.CreateImage("Off", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.PaperShade, cornerRadius: 48f);
            UiKit.Body(off, "Text", tabLabels[i], UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.InkSoft, 42f, bold: true);
            var on = tab.CreateImage("On", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Primary, cornerRadius: 48f);
            UiKit.Body(on, "Text", tabLabels[i], UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.White, 42f, bold: true);
            on.gameObject.SetActive(false);
            var hit = tab.CreateButton(tabNames[i], UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.clear, onClick: tabCalls[i]);
            tabs.buttons[i] = hit.gameObject;
        }

        var cardSize = new Vector2(320f, 320f);
        var gap = new Vector2(40f, 30f);
        var skinPanel = ShopPanel(panel, "Skin_view_popup");
        var skins = skinPanel.gameObject.AddComponent<Cutomize_Skin_shopmenu>();
        var skinRow = Cards(skinPanel, SkinNames, 3, cardSize, gap, PictureHeight, "Buy_Skin", skins.Buy_Skin, "Select_Skin", skins.Select_Skin);
        skins.txt_Avl_Coin = parts.CoinText;
        skins.pricelist = SkinPrices;
        skins.Txt_Skin_pricelist = skinRow.Labels;
        skins.img_lock = skinRow.Locks;
        skins.img_selectd = skinRow.Markers;
        skins.BtnSelect = skinRow.Select;
        skins.BtnSelected = skinRow.Selected;
        skins.BtnPrice = skinRow.Price;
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
        CardHorses(hornRow, i => (0, 0, i));
        hornPanel.gameObject.SetActive(false);

        tabs.Skin_view_popup = skinPanel.gameObject;
        tabs.Hair_view_popup = hairPanel.gameObject;
        tabs.Horn_view_popup = hornPanel.gameObject;
        return root;
    }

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
            UiHorse(row.Pictures[i]!, "Horse", new Vector2(56f, 8f), new Vector2(180f, 140f), 40f, animate: false, skin, hair, horn);
        }
    }

    // ---- the trail shop ----

    private static GameObject BuildTrailShop(HomeScene.HomeParts parts)
    {
        var (root, panel) = ShopPopup(parts, "ParticleShop", "Trails", new Vector2(1720f, 860f));
        UiKit.Body(panel, "Hint", "A trail follows your horse through every run.", UiAnchor.StretchTop, new Vector2(0f, 140f),
            new Vector2(-80f, 50f), Theme.InkSoft, Theme.SmallSize);
        var area = panel.CreateUi("Items", UiAnchor.TopLeft, new Vector2(40f, 220f), new Vector2(1640f, 580f));
        area.pivot = Vector2.Zero;
        var shop = area.gameObject.AddComponent<Cutomize_Particale_shopmenu>();
        var row = Cards(area, TrailNames, 5, new Vector2(304f, 580f), new Vector2(30f, 0f), 380f, "BuyButton", shop.BuyButton,
            "Select", shop.Select);
        for (var i = 0; i < row.Pictures.Length; i++)
        {
            var pic = row.Pictures[i]!.GetComponent<Image>()!;
            pic.color = Color.Hex("#2b2f5e");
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

    // ---- the world shop ----

    private static GameObject BuildWorldShop(HomeScene.HomeParts parts, Horse_custmize dresser)
    {
        var (root, panel) = ShopPopup(parts, "WorldShop", "Worlds", new Vector2(1720f, 960f));
        var frame = UiKit.Panel(panel, "Preview", UiAnchor.TopLeft, new Vector2(40f, 140f), new Vector2(720f, 540f), Theme.White,
            CardRadius);
        frame.transform.parent!.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
        var bg = frame.CreateImage("bg", UiAnchor.Top, new Vector2(0f, 14f), new Vector2(692f, 390f), Color.white, SpriteLibrary.Require(Worlds[0].Preview));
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
