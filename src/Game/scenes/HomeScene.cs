/*
 * Builds the whole home screen in code: the backdrop and horse, the main canvas, its pop-ups, the
 * level map, the startup cover, the rewards and the shops. Build makes the HomeManager early,
 * hands its methods to the buttons and fills its fields with the texts and pop-up roots as they
 * are made. Order matters, because later pieces are drawn over earlier ones and several steps need
 * objects made before them. The close buttons are gathered into the manager's backButtons at the
 * end, some by a naming rule and the others added by hand.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The home screen "Home": balance, best, level, play, levels, share, rate, privacy, settings and pop-ups.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>The home screen's pieces the shops build on.</summary>
    public sealed record HomeParts(HomeManager Home, Canvas Canvas, RectTransform Main, RectTransform SideButtons, Text CoinText,
        Transform HorseSpot);

    /// <summary>
    /// Hands over Build as a method, so nothing is made here. GameScenes passes the art steps as
    /// the preparation; with null the scene has none.
    /// </summary>
    public static SceneDefinition Definition(Func<IEnumerable<float>>? prepare = null) => new(Name, Build, prepare);

    /// <summary>
    /// Makes every object of the screen in one pass from top to bottom. Locals such as main, side
    /// and declineConsent are reused far below where they are made, so check their later uses
    /// before moving a block.
    /// </summary>
    public static void Build()
    {
        // Must come first: GameArt.Ui below requires sprites that are registered by name. On a
        // later visit to the screen this returns at once, because the registration is remembered
        // in a static flag.
        GameArt.RegisterAll();
        SoundTemplates.Create();
        AdsTemplates.BuildAdManager();

        // world: a calm meadow behind the menu, the horse standing on the left
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        SceneryTemplates.BuildBackdrops(Vector2.Zero, "meadow");
        // The rigs are made on this transform and the cosmetics get the same one as HorseSpot, so
        // its position and scale place both the horse and what the shops put on it.
        var horseSpot = new GameObject("HorseSpot");
        horseSpot.transform.position = new Vector2(-9.5f, -5.2f);
        horseSpot.transform.localScale = new Vector2(1.6f, 1.6f);
        HorseArt.CreateHorseRigs(horseSpot.transform, 10);

        var canvas = UiFactory.CreateCanvas("Home Canvas", 10);
        // Made before any button, since the buttons below are given this instance's methods
        // directly as their click handlers.
        var home = canvas.gameObject.AddComponent<HomeManager>();
        var main = canvas.CreateUi("canvasMain", UiAnchor.Stretch);

        // top bar: balance and settings
        var coins = UiKit.Panel(main, "CoinBadge", UiAnchor.TopRight, new Vector2(-190f, 36f), new Vector2(330f, 100f),
            Theme.Paper.WithAlpha(0.95f), 50f);
        // The pivot is set on the parent because Panel returns an inner element, not the outer
        // frame. Offsets grow downwards and a pivot of (1, 0) is the top right corner, so the
        // badge's right edge sits 190 from the screen's edge. The gear takes up 40 to 152 from
        // that edge, which leaves 38 between them.
        coins.transform.parent!.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0f);
        coins.CreateImage("Coin", UiAnchor.Left, new Vector2(16f, 0f), new Vector2(84f, 84f), Color.white, GameArt.Ui("coin"))
            .rectTransform!.pivot = new Vector2(0f, 0.5f);
        home.txt_totlecoin = UiKit.Title(coins, "txt_totlecoin", "", UiAnchor.Stretch, new Vector2(40f, 0f), new Vector2(-110f, 0f),
            fontSize: 60f);
        // Has no click handler yet: the settings pop-up it opens is built further down, and the
        // listener is added there.
        var settings = UiKit.Round(main, "OpenObjectCanvas_Setting", UiAnchor.TopRight, new Vector2(-40f, 30f), 112f, Theme.Secondary,
            GameArt.Ui("gear"));
        settings.Rt().pivot = new Vector2(1f, 0f);

        // title and figures
        UiKit.Title(main, "Title", "MeadowDash", UiAnchor.Top, new Vector2(-20f, 150f), new Vector2(1000f, 140f), Theme.Ink, 120f);
        home.txt_highscore = UiKit.Body(main, "txt_highscore", "", UiAnchor.Top, new Vector2(-20f, 290f),
            new Vector2(800f, 70f), Theme.Ink, Theme.HeadingSize, bold: true);
        home.txt_level_completed = UiKit.Body(main, "txt_level_completed", "", UiAnchor.Top, new Vector2(-20f, 360f),
            new Vector2(800f, 60f), Theme.Ink, Theme.BodySize, bold: true);

        // the two modes
        UiKit.Button(main, "PlayGame", "Endless run", UiAnchor.Center, new Vector2(-20f, 60f), new Vector2(620f, 150f), Theme.Primary,
            home.PlayGame, fontSize: 64f);
        main.FocusFirst("PlayGame");
        UiKit.Button(main, "Stage", "Levels", UiAnchor.Center, new Vector2(-20f, 240f), new Vector2(620f, 130f), Theme.Success,
            home.Stage, fontSize: 56f);

        // small actions along the bottom
        var bottom = main.CreateUi("BottomBar", UiAnchor.Bottom, new Vector2(-20f, -40f), new Vector2(1000f, 110f));
        // A pivot Y of 1 is the bottom edge, so the offset of -40 lifts the whole bar 40 clear of
        // the screen's bottom.
        bottom.pivot = new Vector2(0.5f, 1f);
        // each only when its address is set, the shown ones side by side in the bar's middle
        var addresses = GameServices.Current.Settings;
        var actions = new (string Name, string Label, Action OnClick, bool Shown)[]
        {
            ("share", "Share", home.share, addresses.ShareUrl.Length > 0),
            ("rate", "Rate", home.rate, addresses.StoreAppDetailsUrl.Length > 0),
            ("privicypolicy", "Privacy", home.privicypolicy, addresses.PrivacyPolicyUrl.Length > 0),
        };
        // Counted before the loop, because the position of the first button already depends on how
        // many will be shown.
        var shown = actions.Count(a => a.Shown);
        var slot = 0;
        foreach (var (name, label, onClick, isShown) in actions)
        {
            // Centres the shown buttons 350 apart. Three of them get -350, 0 and 350, two get -175
            // and 175, and a single one gets 0. The slot advances only for a shown button, so a
            // hidden one leaves no gap.
            var x = isShown ? (slot++ - (shown - 1) * 0.5f) * 350f : 0f;
            // A button without an address is still created, only inactive, so the object exists
            // under its name either way.
            UiKit.Button(bottom, name, label, UiAnchor.Center, new Vector2(x, 0f), new Vector2(300f, 100f), Theme.Secondary, onClick)
                .gameObject.SetActive(isShown);
        }

        // a column on the left edge for the rewards and shops that join the screen
        var side = main.CreateUi("SideButtons", UiAnchor.TopLeft, new Vector2(40f, 40f), new Vector2(150f, 900f));
        side.pivot = Vector2.Zero;
        // Takes the top 130 of the column with its caption below; the wheel's button is placed at
        // 170 to stay clear of both. Move one and the other has to follow.
        var freeCoins = UiKit.Round(side, "Show_Get50Coin_reward_poup", UiAnchor.Top, new Vector2(0f, 0f), 130f, Theme.Gold,
            GameArt.Ui("coin"), onClick: home.Show_Get50Coin_reward_poup);
        freeCoins.Rt().pivot = new Vector2(0.5f, 0f);
        UiKit.Caption(freeCoins, "Free coins");

        // best totals on the local leaderboard
        var topPanel = UiKit.Panel(main, "TopRuns", UiAnchor.TopRight, new Vector2(-40f, 170f), new Vector2(470f, 560f),
            Theme.Paper.WithAlpha(0.9f));
        topPanel.transform.parent!.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0f);
        UiKit.Body(topPanel, "Heading", "Best runs", UiAnchor.StretchTop, new Vector2(0f, 20f), new Vector2(-60f, 60f), Theme.Ink,
            Theme.BodySize, TextAlign.MiddleLeft, bold: true);
        var top = topPanel.gameObject.AddComponent<TopRunsPanel>();
        // the best dash kept, watched back
        var watchBest = UiKit.Button(topPanel, "WatchBestDash", "Watch", UiAnchor.TopRight, new Vector2(-20f, 16f), new Vector2(170f, 60f),
            Theme.Secondary, top.WatchBestDash, fontSize: Theme.SmallSize, labelColor: Theme.Ink);
        watchBest.Rt().pivot = new Vector2(1f, 0f);
        top.watchButton = watchBest.gameObject;
        // Starts hidden; the panel holds the object in watchButton.
        watchBest.gameObject.SetActive(false);
        // with an online leaderboard: two rows of tabs over the lines, and the last run's state under them
        var online = GameServices.Current.Online is not null;
        // The tabs push the lines down and closer together. Online the five lines start at 180, 37
        // apart, so the last begins at 328; offline they start at 95, 56 apart, and the last
        // begins at 319.
        var rowsAt = online ? 180f : 95f;
        var rowStep = online ? 37f : 56f;
        if (online)
        {
            top.tabs = new Button?[TopRunsPanel.TabCount];
            for (var i = 0; i < top.tabs.Length; i++)
            {
                // A for loop has one variable shared by all its closures. Without this copy every
                // tab would pass the final value of i, which is past the last tab.
                var tab = i;
                // Two tabs to a row: the column gives an X of -107.5 or 107.5, which leaves 10
                // between tabs 205 wide, and integer division gives the row. Tab 3, for example,
                // lands at X 107.5 and Y 130.
                top.tabs[i] = UiKit.Button(topPanel, "SelectTab" + i, TopRunsPanel.TabLabel(i), UiAnchor.Top,
                    new Vector2((i % 2 - 0.5f) * 215f, 80f + i / 2 * 50f), new Vector2(205f, 46f), Theme.Secondary, () => top.SelectTab(tab),
                    fontSize: 26f);
                top.tabs[i]!.Rt().pivot = new Vector2(0.5f, 0f);
            }
            top.runStateText = UiKit.Body(topPanel, "RunStateText", "", UiAnchor.StretchTop, new Vector2(0f, 360f), new Vector2(-40f, 60f),
                Theme.Ink, 26f);
        }
        top.rows = new Text?[5];
        for (var i = 0; i < 5; i++)
            top.rows[i] = UiKit.Body(topPanel, "Row" + i, "", UiAnchor.StretchTop, new Vector2(0f, rowsAt + i * rowStep), new Vector2(-60f, online ? 36f : 50f),
                Theme.InkSoft, online ? 30f : Theme.SmallSize, TextAlign.MiddleLeft, bold: i == 0);
        // Lies over the same area as the lines, so it is meant for when they are blank.
        top.emptyHint = UiKit.Body(topPanel, "Empty", "", UiAnchor.StretchTop, new Vector2(0f, rowsAt + 15f), new Vector2(-60f, online ? 190f : 240f),
            Theme.InkSoft, Theme.SmallSize);
        // the name line clear of the "Set name" button and its focus ring
        top.playerText = UiKit.Body(topPanel, "PlayerNameText", "", UiAnchor.StretchTop, new Vector2(0f, online ? 420f : 395f),
            new Vector2(-60f, 40f), Theme.Ink, online ? 30f : Theme.SmallSize);

        // ---- pop-ups ----
        var settingUi = SettingsTemplates.Build(canvas, withPrivacy: true, closesOnBack: false);
        var settingRoot = settingUi.Root;
        var menu = settingUi.Menu;
        // Not null here only because the settings were built with withPrivacy set to true.
        var privacy = settingUi.Privacy!;
        settings.onClick.AddListener(() => home.OpenObject(settingRoot));
        home.Canvas_Setting = settingRoot;

        var (rewardRoot, rewardPanel) = UiKit.Popup(canvas, "Reward_Popup", new Vector2(900f, 600f), "Free reward");
        home.txt_vd_popup = UiKit.Body(rewardPanel, "txt_vd_popup", "", UiAnchor.Top, new Vector2(0f, 150f), new Vector2(780f, 200f),
            Theme.Ink, Theme.BodySize);
        UiKit.Button(rewardPanel, "ShowRewrd_yes", "Watch", UiAnchor.Bottom, new Vector2(-190f, -50f), new Vector2(330f, 110f),
            Theme.Success, home.ShowRewrd_yes);
        // The name has to be "CloseObject" followed by the pop-up's own name, or
        // CollectCloseButtons will not find the button for the back key. The same holds for the
        // two pop-ups below.
        UiKit.Button(rewardPanel, "CloseObjectReward_Popup", "Not now", UiAnchor.Bottom, new Vector2(190f, -50f), new Vector2(330f, 110f),
            Theme.Locked, () => home.CloseObject(rewardRoot));
        home.Reward_Popup = rewardRoot;

        var (poorRoot, poorPanel) = UiKit.Popup(canvas, "Canvas_Not_enough_coin", new Vector2(820f, 520f), "Not enough coins");
        UiKit.Body(poorPanel, "Hint", "Collect coins in runs, spin the wheel\nor watch a video for free coins.", UiAnchor.Top,
            new Vector2(0f, 150f), new Vector2(720f, 160f), Theme.InkSoft);
        UiKit.Button(poorPanel, "CloseObjectCanvas_Not_enough_coin", "OK", UiAnchor.Bottom, new Vector2(0f, -50f),
            new Vector2(320f, 110f), Theme.Primary, () => home.CloseObject(poorRoot));
        poorRoot.SetActive(false);
        home.Canvas_Not_enough_coin = poorRoot;

        var (netRoot, netPanel) = UiKit.Popup(canvas, "Noenternet", new Vector2(760f, 480f), "No connection");
        UiKit.Button(netPanel, "CloseObjectNoenternet", "OK", UiAnchor.Bottom, new Vector2(0f, -50f), new Vector2(320f, 110f),
            Theme.Primary, () => home.CloseObject(netRoot));
        netRoot.SetActive(false);
        home.Noenternet = netRoot;

        var help = HelpCardTemplates.Build(canvas, holdsRun: false);
        UiKit.Button(main, "ShowHelp", "How to play", UiAnchor.TopRight, new Vector2(-40f, 760f), new Vector2(470f, 100f), Theme.Secondary,
            help.Show).Rt().pivot = new Vector2(1f, 0f);
        // Added by hand, as the name "GotIt" does not follow the closing rule.
        home.backButtons.Add(help.gotIt!);
        var nameEntry = NameEntryTemplates.Build(canvas, home);
        // Refreshes the best runs panel once a name is saved, so its name line does not keep the
        // old one.
        nameEntry.saved = top.Refresh;
        var nameButton = UiKit.Button(topPanel, "OpenNameEntry", "Set name", UiAnchor.Bottom, new Vector2(0f, -20f), new Vector2(300f, 80f),
            Theme.Secondary, nameEntry.Open, fontSize: Theme.SmallSize);
        top.nameButtonLabel = nameButton.GetComponentInChildren<Text>();

        home.LEVEL_SELECTION = BuildLevelMap(canvas, home, menu);
        // The decline button comes back through the out parameter and is kept until the end of the
        // method, where it joins the back key's list.
        var consent = AdsTemplates.BuildConsent(out var declineConsent);
        privacy.onClick.AddListener(consent.ShowConsentFromForCorrection);

        // top centre: clear of the buttons (two lines fit, for a page that could not be opened)
        home.shareToast = AdsTemplates.BuildNotice(canvas, "ShareToast", 124f);
        // a replay refused (a damaged or foreign file), and one named on the command line
        var replayNotice = AdsTemplates.BuildNotice(canvas, "ReplayNotice", 124f);
        replayNotice.seconds = 6f;
        canvas.gameObject.AddComponent<ReplayNotices>().toast = replayNotice;

        // the startup cover over the main canvas
        var cover = canvas.CreateUi("Lodingscreen", UiAnchor.Stretch);
        cover.CreateImage("Body", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink);
        UiKit.Title(cover, "Title", "MeadowDash", UiAnchor.Center, new Vector2(0f, -80f), new Vector2(1200f, 160f), Theme.White, 130f);
        var bar = cover.CreateSlider("timeslider", UiAnchor.Center, new Vector2(0f, 120f), new Vector2(800f, 30f), Theme.InkSoft, Theme.Gold);
        // The bar only shows progress; the player must not be able to drag it.
        bar.interactable = false;
        var slider = canvas.gameObject.AddComponent<SliderScript>();
        slider.timeslider = bar;
        slider.gametime = 2.5f;
        slider.loadFinished = static () => Loadingscreen.FinishedThisLaunch;
        slider.Lodingscreen = cover.gameObject;
        slider.canvasMain = main.gameObject;

        // rewards: daily bonus, the wheel and the coin flight (made last so coins fly over everything)
        RewardsTemplates.BuildDailyBonus(canvas.transform, home);
        var wheelButton = RewardsTemplates.BuildWheelOpenButton(side.transform, UiAnchor.Top, new Vector2(0f, 170f));
        // the startup cover re-shows the main canvas every frame, so the wheel hides its children instead
        var hiddenByWheel = new List<GameObject> { camGo };
        // Lists the children main has at this moment. Something added directly to main later is
        // not in the list, while something added inside a child such as the side column is hidden
        // along with that child.
        foreach (var child in main.transform.Children) hiddenByWheel.Add(child.gameObject);
        RewardsTemplates.BuildWheelScreen(canvas.transform, home, hiddenByWheel, [wheelButton]);

        CosmeticsTemplates.BuildHome(new HomeParts(home, canvas, main, side, home.txt_totlecoin, horseSpot.transform));
        // Built after the shops so that it is drawn above them, and before the coin flight, which
        // stays on top.
        home.quitQuestion = BuildQuitQuestion(canvas, home);
        SaveBannerTemplates.Build(canvas, new Vector2(-20f, 410f), 900f);
        RewardsTemplates.BuildCoinFlight(canvas.transform);

        // the back key: every pop-up's own close button, the wheel's and the consent card's
        CollectCloseButtons(canvas.transform, home.backButtons);
        // The wheel's buttons are taken from its component instead of by name. If there is no
        // wheel, or one of its buttons is unset, the entry is null and is skipped.
        var wheel = canvas.GetComponentInChildren<Spinner>();
        foreach (var b in new[] { wheel?.CloseButton, wheel?.TimerPopClose, wheel?.winClose })
            if (b is not null) home.backButtons.Add(b);
        home.backButtons.Add(declineConsent); // leaving the card without an answer means no personalised ads
    }

    /// <summary>
    /// "Quit MeadowDash?" with Quit and Cancel, above the shops and the other pop-ups; it opens
    /// on Cancel. Its Cancel is no "CloseObject" button: the back key answers it in
    /// <see cref="HomeManager"/>.
    /// </summary>
    private static GameObject BuildQuitQuestion(Canvas canvas, HomeManager home)
    {
        var (root, panel) = UiKit.Popup(canvas, "QuitQuestion", new Vector2(860f, 420f), "Quit MeadowDash?");
        // Relies on UiKit.Popup naming its heading "Title"; under another name Find would give
        // null and building the scene would fail here.
        panel.transform.Find("Title")!.gameObject.name = "QuitTitle";
        UiKit.Body(panel, "QuitNote", "See you on the meadow soon!", UiAnchor.StretchTop, new Vector2(0f, 128f), new Vector2(-80f, 60f),
            Theme.InkSoft);
        var quit = UiKit.Button(panel, "ConfirmQuit", "Quit", UiAnchor.Bottom, new Vector2(-200f, -60f), new Vector2(340f, 110f),
            Theme.Danger, home.ConfirmQuit);
        quit.GetComponentInChildren<Text>()!.gameObject.name = "ConfirmQuitLabel";
        var cancel = UiKit.Button(panel, "CancelQuit", "Cancel", UiAnchor.Bottom, new Vector2(200f, -60f), new Vector2(340f, 110f),
            Theme.Primary, home.CancelQuit);
        cancel.GetComponentInChildren<Text>()!.gameObject.name = "CancelQuitLabel";
        // Starts on Cancel, so confirming without looking keeps the game open.
        panel.FocusFirst("CancelQuit");
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The buttons that close a pop-up by the naming rule (the method, then the object it is
    /// given): "CloseObjectX" or "CLoseX" inside the object X.
    /// </summary>
    private static void CollectCloseButtons(Transform t, List<Button> into)
    {
        if (t.gameObject.GetComponent<Button>() is { } b)
        {
            // Checks every ancestor, not just the parent, because a button usually sits in a panel
            // inside the pop-up. "CloseObjectNoenternet" fails against its panel and matches at
            // the root "Noenternet".
            for (var p = t.parent; p is not null; p = p.parent)
            {
                // The comparison is exact and case-sensitive, including the capital L in "CLose".
                if (t.name == "CloseObject" + p.name || t.name == "CLose" + p.name)
                {
                    into.Add(b);
                    // One match is enough; stopping here keeps a button from being listed twice.
                    break;
                }
            }
        }
        // Goes through the whole tree, so the call in Build has to come after the pop-ups are
        // made.
        foreach (var child in t.Children) CollectCloseButtons(child, into);
    }



    /// <summary>
    /// The level map: ten buttons, child 0 the unlocked look, child 1 the number, child 2 the lock;
    /// the menu's level panel, closed by its back button.
    /// </summary>
    private static GameObject BuildLevelMap(Canvas canvas, HomeManager home, MenuController menu)
    {
        var (root, panel) = UiKit.Popup(canvas, "LEVEL_SELECTION", new Vector2(1500f, 860f), "Choose a level");
        var map = new GameObject("LevelManager").AddComponent<LevelManager>();
        var buttons = new Button?[LevelCatalog.Count];
        var bests = root.AddComponent<LevelBestWatch>();
        var watchButtons = new GameObject?[LevelCatalog.Count];
        var grid = panel.CreateUi("Grid", UiAnchor.Top, new Vector2(0f, 160f), new Vector2(1300f, 460f));
        grid.pivot = new Vector2(0.5f, 0f);
        for (var i = 0; i < LevelCatalog.Count; i++)
        {
            // Levels count from 1 and the arrays from 0. Declared inside the loop, n is a new
            // variable each time round, so each click handler keeps its own level.
            var n = i + 1;
            // The cell's centre, five cells to a row. Level 8 has i = 7, so column 2 and row 1,
            // which gives (650, 350). Two rows fill the grid's height of 460; an eleventh level
            // would start a third row at 590, outside it.
            var pos = new Vector2(i % 5 * 260f + 130f, i / 5 * 240f + 110f);
            var b = grid.CreateButton("OnLevelClick" + IntText.Of(n), UiAnchor.TopLeft, pos, new Vector2(200f, 200f), Theme.Locked,
                cornerRadius: 40f);
            b.Rt().pivot = new Vector2(0.5f, 0.5f);
            // Each cell starts locked: not clickable, with the unlocked look hidden. LevelManager
            // receives the buttons through LevelButtons below.
            b.interactable = false;
            // The order in which this image, the number and the lock are created sets their child
            // indices, so keep it when adding to the cell.
            var unlocked = b.CreateImage("Unlocked", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Success, cornerRadius: 40f);
            unlocked.raycastTarget = false;
            unlocked.gameObject.SetActive(false);
            UiKit.Title(b, "Number", IntText.Of(n), UiAnchor.Stretch, new Vector2(0f, -12f), Vector2.Zero, Theme.Ink, 80f);
            var lockIcon = b.CreateImage("Lock", UiAnchor.BottomRight, new Vector2(-14f, -14f), new Vector2(72f, 72f), Color.white,
                GameArt.Ui("lock"));
            lockIcon.rectTransform!.pivot = new Vector2(1f, 1f);
            lockIcon.raycastTarget = false;
            var click = b.gameObject.AddComponent<LevelClickController>();
            b.onClick.AddListener(() => click.OnLevelClick(n));
            buttons[i] = b;
            // the level's best run kept, watched back: a pill over the cell's lower edge
            var watch = UiKit.Button(grid, "WatchLevelBest" + IntText.Of(n), "Watch", UiAnchor.TopLeft, pos + new Vector2(0f, 104f),
                new Vector2(150f, 52f), Theme.Secondary, () => bests.WatchLevelBest(n), fontSize: 30f, labelColor: Theme.Ink);
            // Centred 104 below the cell's centre, the pill covers 78 to 130 and so straddles the
            // cell's edge at 100. In the first row it ends at 240, just above the second row's
            // cells, which start at 250.
            watch.Rt().pivot = new Vector2(0.5f, 0.5f);
            watchButtons[i] = watch.gameObject;
        }
        bests.buttons = watchButtons;
        map.LevelButtons = buttons;
        var back = UiKit.Button(panel, "LevelBack", "Back", UiAnchor.Bottom, new Vector2(0f, -50f), new Vector2(340f, 110f),
            Theme.Primary, menu.LevelBack);
        // The menu and, through the return value, the home manager both hold this same root, so
        // either can show or hide the map.
        menu.levelPanel = root;
        home.backButtons.Add(back); // for the back key: not a CloseObject name
        return root;
    }
}
