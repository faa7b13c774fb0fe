/*
 * Builds everything a run shows on screen in one pass, before play starts, so that nothing has to
 * be created mid-run. `Build` lays out the HUD, then the panels, and writes each piece the game
 * must reach later into the `UIController`, `PlayerHit`, `PlayerController` or input handler that
 * drives it. The class keeps no state: the pause, game-over, continue and level-complete panels
 * are left inactive for those owners to open. `levelMode` decides which fields are filled, since
 * an endless run and a level get different HUD parts and end panels. Children created later draw
 * over earlier ones, so the order of creation is also the stacking order. Offsets grow rightwards
 * and downwards, and a pivot of (0, 0) is the upper left corner.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The run's screens: the HUD (meters, lives, pause, jump and boost buttons), the pause panel,
/// the game-over panel with the dash results, the continue offer and the level-complete panel.
/// Wires every reference of the run controller and the input handlers.
/// </summary>
public static class RunUiTemplates
{
    /// <summary>
    /// What the caller still needs once the screens stand. `RunScene` fetches `InputHandlerJump`
    /// and `InputHandlerSpeedBoosting` from these two button objects, so the handlers must stay on
    /// the buttons themselves, and it hangs the replay viewer or the ghost on the canvas.
    /// </summary>
    public sealed record RunUi(Canvas Canvas, Button JumpButton, Button BoostButton);

    /// <summary>
    /// Expects `ui`, `player` and `hit` to exist already, because their fields are filled here and
    /// their methods are bound to buttons. `levelNumber` is read only when `levelMode` is true; an
    /// endless run passes 0.
    /// </summary>
    public static RunUi Build(UIController ui, PlayerController player, PlayerHit hit, bool levelMode, int levelNumber)
    {
        var canvas = UiFactory.CreateCanvas("Run Canvas", 10);

        // ---- HUD ----
        var hud = canvas.CreateUi("HUD", UiAnchor.Stretch);
        var meterBadge = UiKit.Panel(hud, "Meters", UiAnchor.Top, new Vector2(0f, 28f), new Vector2(330f, 110f), Theme.Paper.WithAlpha(0.92f), 55f);
        // A stretched size is relative to the parent: the text is 330 - 90 = 240 wide and its
        // centre sits 30 left of the badge's, so it runs from 15 to 255 and leaves the right end
        // for the unit.
        ui.ScoreText = UiKit.Title(meterBadge, "ScoreText", "0", UiAnchor.Stretch, new Vector2(-30f, 0f), new Vector2(-90f, 0f),
            fontSize: 70f);
        UiKit.Body(meterBadge, "Unit", "m", UiAnchor.Right, new Vector2(-34f, 6f), new Vector2(60f, 80f), Theme.InkSoft, 48f, bold: true);

        if (!levelMode)
        {
            // Lives belong to the endless run alone. In a level the icon slots and both life
            // sprites of the controller are not filled here, and `progressSlider` is filled
            // instead.
            var lives = hud.CreateUi("Lives", UiAnchor.TopLeft, new Vector2(36f, 34f), new Vector2(330f, 100f));
            for (var i = 0; i < 3; i++)
            {
                // With the pivot on the left edge, x is where the icon starts: 0, 108 and 216.
                // Each is 96 wide, which leaves gaps of 12 and ends the last at 312, inside the
                // 330 of the row. Index 0 is the leftmost life, and the controller's array needs
                // room for all three.
                var icon = lives.CreateImage("Life" + i, UiAnchor.Left, new Vector2(i * 108f, 0f), new Vector2(96f, 96f), Color.white,
                    GameArt.Ui("life-in"));
                icon.rectTransform!.pivot = new Vector2(0f, 0.5f);
                ui.HorseLifeDisplayr[i] = icon;
            }
            ui.LifeInSprite = GameArt.Ui("life-in");
            ui.LifeOutSprite = GameArt.Ui("life-out");
        }
        else
        {
            // on a paper pill like the meters, so it reads on any sky
            var pill = UiKit.Panel(hud, "LevelPlate", UiAnchor.TopLeft, new Vector2(30f, 24f), new Vector2(270f, 84f), radius: 42f);
            // `Panel` returns an image that sits inside a holder, and the holder is what is placed
            // on the HUD. The pivot therefore goes on the parent; on `pill` itself it would shift
            // the image within its holder.
            pill.transform.parent!.gameObject.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
            pill.raycastTarget = false;
            var label = UiKit.Body(pill, "LevelLabel", "Level " + IntText.Of(levelNumber), UiAnchor.Stretch, Vector2.Zero,
                new Vector2(-36f, 0f), Theme.Ink, 52f, TextAlign.MiddleCenter, bold: true);
            var slider = hud.CreateSlider("progressSlider", UiAnchor.Top, new Vector2(0f, 160f), new Vector2(900f, 26f),
                Theme.Ink.WithAlpha(0.35f), Theme.Gold, Theme.White);
            // Shows progress only: the player must not be able to drag it.
            slider.interactable = false;
            ui.progressSlider = slider;
        }

        var pause = UiKit.Round(hud, "PauseGame", UiAnchor.TopRight, new Vector2(-40f, 34f), 112f, Theme.Primary,
            GameArt.Ui("pause"), onClick: ui.PauseGame);
        // Pinning the upper right corner makes the offset a plain margin: 40 from the right edge
        // of the screen and 34 from the top, whatever the button's size.
        pause.Rt().pivot = new Vector2(1f, 0f);
        pause.gameObject.AddComponent<SkipFocus>(); // Escape and Start pause; focus stays out of the live run

        // the run's coins, beside the pause button
        var runHud = hud.gameObject.AddComponent<RunHud>();
        // Placed to clear the pause button, which covers 40 to 152 from the right edge (40 + 112).
        // The badge's right edge is at 176, a gap of 24. Change the size or margin of one and the
        // other has to follow.
        var coinBadge = UiKit.Panel(hud, "RunCoins", UiAnchor.TopRight, new Vector2(-176f, 40f), new Vector2(280f, 100f),
            Theme.Paper.WithAlpha(0.92f), 50f);
        var coinHolder = coinBadge.transform.parent!;
        coinHolder.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0f);
        coinBadge.raycastTarget = false;
        coinBadge.CreateImage("Coin", UiAnchor.Left, new Vector2(14f, 0f), new Vector2(80f, 80f), Color.white, GameArt.Ui("coin"))
            .rectTransform!.pivot = new Vector2(0f, 0.5f);
        // The coin picture covers 14 to 94 of the badge. This text is 110 narrower than the badge
        // and shifted 40 to the right, so it starts at 55 + 40 = 95, just past the coin.
        runHud.txt_run_coin = UiKit.Title(coinBadge, "txt_run_coin", "0", UiAnchor.Stretch, new Vector2(40f, 0f), new Vector2(-110f, 0f),
            fontSize: 60f);
        // The holder rather than the inner image, so that what `RunHud` does to the badge takes in
        // all of it.
        runHud.coinBadge = coinHolder;
        runHud.coinSparkle = Effects.CoinSparkle();

        var jump = UiKit.Round(hud, "JumpButton", UiAnchor.BottomRight, new Vector2(-70f, -60f), 230f, Theme.Secondary.WithAlpha(0.9f),
            GameArt.Ui("jump"));
        // Pinned by its lower right corner, so the button grows up and to the left, away from the
        // screen's edge; the boost button mirrors this from the lower left.
        jump.Rt().pivot = new Vector2(1f, 1f);
        var jumpHandler = jump.gameObject.AddComponent<InputHandlerJump>();
        jumpHandler._playerController = player;
        // Looked up by the name "Icon" among the button's children. If no child has that name the
        // field stays null without an error, and the handler has no image on which to swap the two
        // sprites below.
        jumpHandler.jumpButtonImage = jump.transform.Find("Icon")?.GetComponent<Image>();
        jumpHandler.NormalSprite = GameArt.Ui("jump");
        jumpHandler.PressedSprite = GameArt.Ui("jump-pressed");
        // The link runs both ways: the handler knows the player, and the player knows the button
        // object.
        player.jumpButtton = jump.gameObject;

        var boost = UiKit.Round(hud, "BoostButton", UiAnchor.BottomLeft, new Vector2(70f, -60f), 200f, Theme.Primary.WithAlpha(0.9f),
            GameArt.Ui("boost"));
        boost.Rt().pivot = new Vector2(0f, 1f);
        var boostHandler = boost.gameObject.AddComponent<InputHandlerSpeedBoosting>();
        boostHandler._playerController = player;
        boostHandler.SpeedBoostingButton = boost.gameObject;
        // the player's keys and buttons, read afresh as the run opens
        ControlBindings.Reload();
        var controls = hud.gameObject.AddComponent<RunControls>();
        controls.jumpKeys = jump.gameObject.AddComponent<KeyBinding>();
        controls.boostKeys = boost.gameObject.AddComponent<KeyBinding>();
        // Must follow `Reload` above, so that both buttons get the bindings as they stand now. The
        // `KeyBinding` sits on the button object, which ties the key to that button, while
        // `RunControls` keeps a reference to both.
        ControlBindings.ApplyTo(controls.jumpKeys, ControlAction.Jump);
        ControlBindings.ApplyTo(controls.boostKeys, ControlAction.Boost);
        // Set this late because the boost button did not exist yet when the jump handler was
        // wired.
        jumpHandler.SpeedBoostingButton = boost.gameObject;
        player.speedBoostingButton = boost.gameObject;

        // the key or pad button of each action, on a chip across the button's lower rim (or under the pause button)
        var glyphs = hud.gameObject.AddComponent<ControlGlyphs>();
        // `Chip` returns the text, not the paper behind it, so `ControlGlyphs` holds the labels.
        // They start empty.
        glyphs.jump = Chip(jump, "JumpKey", UiAnchor.Bottom.WithPivot(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 60f), 40f);
        glyphs.boost = Chip(boost, "BoostKey", UiAnchor.Bottom.WithPivot(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 60f), 40f);
        glyphs.pause = Chip(pause, "PauseKey", UiAnchor.Bottom.WithPivot(0.5f, 0f), new Vector2(0f, 10f), new Vector2(170f, 54f), 36f);
        // Needs the finished chips: each shape is found a place, a size and a name from the text
        // made above.
        glyphs.jumpShape = ChipShape(glyphs.jump!);
        glyphs.boostShape = ChipShape(glyphs.boost!);
        glyphs.pauseShape = ChipShape(glyphs.pause!);

        // over the HUD, under the panels: the flash when the horse is lost
        var flash = hud.CreateImage("HitFlash", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.white.WithAlpha(0f));
        // The flash covers the whole HUD and lies over the buttons, so as a raycast target it
        // would take the presses meant for jump, boost and pause while it shows.
        flash.raycastTarget = false;
        flash.gameObject.SetActive(false);
        runHud.hitFlash = flash;

        // ---- pause panel ----
        var (pauseRoot, pausePanel) = UiKit.Popup(canvas, "PausePanel", new Vector2(820f, 1000f), "Paused");
        // `Popup` gives two objects: the root, which is switched on and off as a whole, and the
        // panel inside it, which carries the widgets. Buttons go on the panel; `SetActive`,
        // `MenuController` and the press guard go on the root.
        UiKit.Button(pausePanel, "ResumeGame", "Resume", UiAnchor.Top, new Vector2(0f, 170f), new Vector2(520f, 120f), Theme.Success,
            ui.ResumeGame);
        UiKit.Button(pausePanel, "RestartGame", "Restart", UiAnchor.Top, new Vector2(0f, 320f), new Vector2(520f, 120f), Theme.Secondary,
            ui.RestartGame);
        UiKit.Button(pausePanel, "Menu", "Home", UiAnchor.Top, new Vector2(0f, 470f), new Vector2(520f, 120f), Theme.Primary, ui.Menu);
        // Found by object name. Renaming the button above would leave this field null without an
        // error, and the `FocusFirst` call below uses the same name.
        ui.resumeButton = pausePanel.transform.Find("ResumeGame")?.GetComponent<Button>();
        pausePanel.FocusFirst("ResumeGame");
        var settingUi = SettingsTemplates.Build(canvas, withPrivacy: false, closesOnBack: true);
        // The settings popup is a sibling made after the pause panel, not a child of it, so it
        // opens on top while the pause panel stays as it is underneath.
        UiKit.Button(pausePanel, "OpenObjectCanvas_Setting", "Settings", UiAnchor.Top, new Vector2(0f, 620f), new Vector2(520f, 120f),
            Theme.Secondary, () => settingUi.Settings.OpenObject(settingUi.Root), labelColor: Theme.Ink);
        var menu = pauseRoot.AddComponent<MenuController>();
        menu.soundButton = UiKit.SettingPair(pausePanel, "SoundButtonChange", "sound", UiAnchor.Bottom, new Vector2(-90f, -50f), 130f, menu.SoundButtonChange);
        menu.musicbutton = UiKit.SettingPair(pausePanel, "MusicButtonChangeMenu", "music", UiAnchor.Bottom, new Vector2(90f, -50f), 130f, menu.MusicButtonChangeMenu);
        pauseRoot.SetActive(false);
        ui.pausePanel = pauseRoot;
        GuardPresses(pauseRoot);
        GuardPresses(settingUi.Root);

        // ---- game over ----
        ui.gameoverpanel = levelMode ? BuildLevelFailed(canvas, ui) : BuildDashResults(canvas, ui);
        // Both modes fill the same `gameoverpanel` field, so one guard and one save banner cover
        // either kind of panel.
        GuardPresses(ui.gameoverpanel);

        // ---- continue offer ----
        var (saveRoot, savePanel) = UiKit.Popup(canvas, "Savegamepopup", new Vector2(900f, 640f), "Keep running?");
        UiKit.Body(savePanel, "Offer", "Watch a short video to continue this dash.", UiAnchor.Top, new Vector2(0f, 140f),
            new Vector2(780f, 80f), Theme.InkSoft);
        // A corner radius of 85 is half of 170, which turns the square into a full disc; the
        // radial fill set below lets it be drawn as a shrinking or growing sector.
        var ring = savePanel.CreateImage("TimerRing", UiAnchor.Top, new Vector2(0f, 240f), new Vector2(170f, 170f), Theme.Gold,
            cornerRadius: 85f);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        // The timer's picture and text go to `PlayerHit`, while the popup itself goes to the
        // `UIController`: both have to be wired for the offer to work.
        hit.fillimgtimer = ring;
        hit.timeText = UiKit.Title(ring, "TimeText", "10", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, fontSize: 70f);
        UiKit.Button(savePanel, "Show_Reward_SAVEGAME", "Continue", UiAnchor.Bottom, new Vector2(-200f, -50f), new Vector2(340f, 110f),
            Theme.Success, ui.Show_Reward_SAVEGAME);
        UiKit.Button(savePanel, "Nothanks", "No thanks", UiAnchor.Bottom, new Vector2(200f, -50f), new Vector2(340f, 110f),
            Theme.Locked, ui.Nothanks);
        saveRoot.SetActive(false);
        ui.Savegamepopup = saveRoot;
        GuardPresses(saveRoot);

        // ---- level complete ----
        if (levelMode) GuardPresses(ui.levelPanel = BuildLevelComplete(canvas, ui, levelNumber));

        // the first run's help, over everything; the run waits behind it
        var help = HelpCardTemplates.Build(canvas, holdsRun: true);
        // Made after the panels, so it lies over them. The card exists in every run, and only the
        // first one opens it here; the cursor keeper below and the replay driver in `RunScene`
        // rely on it being there.
        if (HelpCard.FirstRun) help.Show();
        var cursor = ui.gameObject.AddComponent<CursorKeeper>();
        cursor.ui = ui;
        cursor.help = help;

        // what cannot be saved, over the end-of-run panels
        SaveBannerTemplates.Build(ui.gameoverpanel.transform, new Vector2(0f, 8f), 1000f);
        // The banners are children of their panels, so they appear and vanish with them.
        // `levelPanel` is set only in level mode, hence the same condition as where it is built.
        if (levelMode) SaveBannerTemplates.Build(ui.levelPanel!.transform, new Vector2(0f, 8f), 1000f);

        return new RunUi(canvas, jump, boost);
    }


    /// <summary>
    /// The run's panels open while the player's hands are on the run keys (a crash, a pause):
    /// the jump and boost keys never press their buttons, and no press counts in their first 0.3 s.
    /// </summary>
    private static void GuardPresses(GameObject panel)
    {
        // Reuses a guard the panel may already carry, so a panel never gets a second one from here
        // and calling this twice changes nothing more.
        var guard = panel.GetComponent<PressGuard>() ?? panel.AddComponent<PressGuard>();
        guard.boundKeysPress = false;
    }

    /// <summary>
    /// The end panel of an endless run: a table with one row per dash and a total. Cells show "-"
    /// until the controller writes a result, and the panel is returned inactive. The fields for a
    /// failed level are not touched.
    /// </summary>
    private static GameObject BuildDashResults(Canvas canvas, UIController ui)
    {
        var (root, panel) = UiKit.Popup(canvas, "gameoverpanel", new Vector2(1180f, 1000f), "Dash over");
        var table = panel.CreateUi("Results", UiAnchor.StretchTop, new Vector2(0f, 150f), new Vector2(-120f, 420f));
        UiKit.Body(table, "HeadMeters", "Meters", UiAnchor.TopLeft, new Vector2(520f, 0f), new Vector2(220f, 60f), Theme.InkSoft, Theme.SmallSize, bold: true);
        UiKit.Body(table, "HeadCoins", "Coins", UiAnchor.TopLeft, new Vector2(780f, 0f), new Vector2(220f, 60f), Theme.InkSoft, Theme.SmallSize, bold: true);
        string[] labels = ["Dash 1", "Dash 2", "Dash 3"];
        Text?[] meters = new Text?[3];
        Text?[] coins = new Text?[3];
        // Rows start at y = 70, 154 and 238, and with a height of 72 each leaves a gap of 12. The
        // total row further down is placed at a fixed 330, so a change to the count, step or
        // height means moving it too.
        for (var i = 0; i < 3; i++)
        {
            var y = 70f + i * 84f;
            var row = table.CreateImage("Row" + i, UiAnchor.StretchTop, new Vector2(0f, y), new Vector2(0f, 72f), Theme.PaperShade,
                cornerRadius: 20f);
            // The highlight is created before the row's texts, so it lies behind them. It starts
            // hidden, and the controller finds the one for a dash by the row's index.
            var marker = row.CreateImage("img_Currunt_Dash" + i, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold.WithAlpha(0.55f),
                cornerRadius: 20f);
            marker.gameObject.SetActive(false);
            ui.img_Currunt_Dash[i] = marker.gameObject;
            UiKit.Body(row, "Label", labels[i], UiAnchor.Left, new Vector2(40f, 0f), new Vector2(300f, 60f), Theme.Ink, Theme.BodySize,
                TextAlign.MiddleLeft, bold: true).rectTransform!.pivot = new Vector2(0f, 0.5f);
            // The value columns start at x = 520 and 780, the same numbers used for the headings
            // and the total row. The left pivot set on each cell makes x its left edge; keep all
            // three places in step.
            meters[i] = UiKit.Body(row, "Meters", "-", UiAnchor.Left, new Vector2(520f, 0f), new Vector2(220f, 60f), Theme.Ink, Theme.BodySize, bold: true);
            meters[i]!.rectTransform!.pivot = new Vector2(0f, 0.5f);
            coins[i] = UiKit.Body(row, "Coins", "-", UiAnchor.Left, new Vector2(780f, 0f), new Vector2(220f, 60f), Theme.Ink, Theme.BodySize, bold: true);
            coins[i]!.rectTransform!.pivot = new Vector2(0f, 0.5f);
        }
        // The controller has one named field per dash instead of an array, so the row order is
        // fixed here: index 0 is the first dash.
        ui.FirstDashText = meters[0];
        ui.SecondDashText = meters[1];
        ui.ThirdDashText = meters[2];
        ui.FirstDashCoin = coins[0];
        ui.SecondDashCoin = coins[1];
        ui.ThirdDashCoin = coins[2];
        var total = table.CreateImage("Total", UiAnchor.StretchTop, new Vector2(0f, 330f), new Vector2(0f, 80f), Theme.Secondary.WithAlpha(0.3f),
            cornerRadius: 20f);
        UiKit.Body(total, "Label", "Total", UiAnchor.Left, new Vector2(40f, 0f), new Vector2(300f, 60f), Theme.Ink, Theme.BodySize,
            TextAlign.MiddleLeft, bold: true).rectTransform!.pivot = new Vector2(0f, 0.5f);
        ui.FinalDashText = UiKit.Body(total, "FinalDashText", "-", UiAnchor.Left, new Vector2(520f, 0f), new Vector2(220f, 60f), Theme.Ink,
            Theme.BodySize, bold: true);
        ui.FinalDashText.rectTransform!.pivot = new Vector2(0f, 0.5f);
        ui.FinalDashCoin = UiKit.Body(total, "FinalDashCoin", "-", UiAnchor.Left, new Vector2(780f, 0f), new Vector2(220f, 60f), Theme.Ink,
            Theme.BodySize, bold: true);
        ui.FinalDashCoin.rectTransform!.pivot = new Vector2(0f, 0.5f);
        var best = UiKit.Body(panel, "BestLabel", "Best total", UiAnchor.Top, new Vector2(-150f, 600f), new Vector2(360f, 60f), Theme.InkSoft,
            Theme.BodySize, TextAlign.MiddleRight);
        ui.BestText = UiKit.Body(panel, "BestText", "0", UiAnchor.Top, new Vector2(170f, 600f), new Vector2(240f, 60f), Theme.PrimaryDeep,
            Theme.HeadingSize, TextAlign.MiddleLeft, bold: true);
        _ = best;
        SpeedNote(root, panel, 670f);

        ui.btn_home = UiKit.Button(panel, "Menu", "Home", UiAnchor.Bottom, new Vector2(-280f, -50f), new Vector2(360f, 110f), Theme.Primary,
            ui.Menu).gameObject;
        ui.btn_tap_to_next = UiKit.Button(panel, "RestartGame", "Next dash", UiAnchor.Bottom, new Vector2(220f, -50f), new Vector2(460f, 110f),
            Theme.Success, ui.RestartGame).gameObject;
        // Shares its place, size, object name and handler with "Next dash"; only the label
        // differs. Whoever shows one must hide the other, and the panel starts with this one
        // hidden.
        ui.btn_playagin = UiKit.Button(panel, "RestartGame", "Play again", UiAnchor.Bottom, new Vector2(220f, -50f), new Vector2(460f, 110f),
            Theme.Success, ui.RestartGame).gameObject;
        WatchThisDash(panel);
        // The marker goes straight on both objects, because a lookup by the name "RestartGame"
        // could not tell the two buttons apart.
        ui.btn_tap_to_next.AddComponent<DefaultFocus>();
        ui.btn_playagin.AddComponent<DefaultFocus>();
        ui.btn_playagin.SetActive(false);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The level's counterpart to the dash results, returned inactive under the same object name.
    /// It fills only the hint and meters texts of the controller; the table, `btn_home` and the two
    /// restart buttons of the endless panel do not exist in a level.
    /// </summary>
    private static GameObject BuildLevelFailed(Canvas canvas, UIController ui)
    {
        var (root, panel) = UiKit.Popup(canvas, "gameoverpanel", new Vector2(900f, 620f), "Level failed");
        // Opens with the controller's own constant as its text, and the field lets the controller
        // replace the hint.
        ui.LevelFailedHintText = UiKit.Body(panel, "LevelFailedHintText", UIController.LevelFailedEarlyText, UiAnchor.Top, new Vector2(0f, 150f),
            new Vector2(760f, 70f), Theme.InkSoft);
        UiKit.Body(panel, "MetersLabel", "Meters", UiAnchor.Top, new Vector2(-160f, 290f), new Vector2(300f, 70f), Theme.InkSoft,
            align: TextAlign.MiddleRight);
        ui.LevelFailedMetersText = UiKit.Body(panel, "LevelFailedMetersText", "0", UiAnchor.Top, new Vector2(150f, 290f),
            new Vector2(240f, 70f), Theme.PrimaryDeep, Theme.HeadingSize, TextAlign.MiddleLeft, bold: true);
        SpeedNote(root, panel, 370f);
        UiKit.Button(panel, "Menu", "Home", UiAnchor.Bottom, new Vector2(-200f, -50f), new Vector2(340f, 110f), Theme.Primary, ui.Menu);
        UiKit.Button(panel, "RestartGame", "Retry", UiAnchor.Bottom, new Vector2(200f, -50f), new Vector2(340f, 110f), Theme.Success,
            ui.RestartGame);
        panel.FocusFirst("RestartGame");
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The panel for a finished level, returned inactive. `levelNumber` is used only to work out
    /// the next level, for the "Next" button.
    /// </summary>
    private static GameObject BuildLevelComplete(Canvas canvas, UIController ui, int levelNumber)
    {
        var (root, panel) = UiKit.Popup(canvas, "levelPanel", new Vector2(1000f, 880f), "Level complete!");
        var coinRow = panel.CreateUi("CoinRow", UiAnchor.Top, new Vector2(0f, 170f), new Vector2(600f, 110f));
        coinRow.CreateImage("Coin", UiAnchor.Left, new Vector2(60f, 0f), new Vector2(96f, 96f), Color.white, GameArt.Ui("coin"));
        ui.txt_lvl_coin = UiKit.Title(coinRow, "txt_lvl_coin", "0", UiAnchor.Stretch, new Vector2(40f, 0f), new Vector2(-120f, 0f),
            Theme.Ink, 80f);
        UiKit.Body(panel, "MetersLabel", "Meters", UiAnchor.Top, new Vector2(-160f, 300f), new Vector2(300f, 70f), Theme.InkSoft,
            align: TextAlign.MiddleRight);
        var lvlMeters = UiKit.Body(panel, "LevelMeters", "0", UiAnchor.Top, new Vector2(150f, 300f), new Vector2(240f, 70f), Theme.PrimaryDeep,
            Theme.HeadingSize, TextAlign.MiddleLeft, bold: true);
        ui.FirstDashTextLvlComplete = lvlMeters;
        // The conditions are checked at the press, not while building, so once the coins have been
        // doubled a further press does nothing. "Win2xReward" tells the ad manager which reward
        // the video is for, so it must match what is handled when the video ends.
        ui.btn_double_coins = UiKit.Button(panel, "ShowRewardVideoWin2xReward", UIController.DoubleCoinsText, UiAnchor.Top,
            new Vector2(0f, 420f), new Vector2(620f, 110f), Theme.Gold, () =>
            {
                if (ADMANAGERADX.instance.IsAlive() && !ui.LevelCoinsDoubled) ADMANAGERADX.instance.ShowRewardVideo("Win2xReward");
            }, labelColor: Theme.Ink);
        // The label is handed over separately so the controller can change its wording; the rename
        // gives that text an object name of its own.
        ui.txt_double_coins = ui.btn_double_coins.GetComponentInChildren<Text>();
        if (ui.txt_double_coins is not null) ui.txt_double_coins.gameObject.name = "DoubleCoinsText";
        SpeedNote(root, panel, 545f);
        UiKit.Button(panel, "Menu", "Home", UiAnchor.Bottom, new Vector2(-300f, -50f), new Vector2(260f, 110f), Theme.Primary, ui.Menu);
        UiKit.Button(panel, "RestartGame", "Replay", UiAnchor.Bottom, new Vector2(0f, -50f), new Vector2(260f, 110f), Theme.Secondary,
            ui.RestartGame);
        // For level 4 this is 5: the button is named "OnLevelClick5" and calls `OnLevelClick(5)`.
        var next = levelNumber + 1;
        // Created without a handler, since the `LevelClickController` it calls lives on the
        // button's own object and can only be added once that exists.
        var nextButton = UiKit.Button(panel, "OnLevelClick" + IntText.Of(next), "Next", UiAnchor.Bottom, new Vector2(300f, -50f),
            new Vector2(260f, 110f), Theme.Success);
        var click = nextButton.gameObject.AddComponent<LevelClickController>();
        nextButton.onClick.AddListener(() => click.OnLevelClick(next));
        // On the last level `next` is `LevelCatalog.Count` + 1, so the button is hidden and no
        // missing level can be asked for.
        nextButton.gameObject.SetActive(next <= LevelCatalog.Count);
        WatchThisDash(panel);
        panel.FocusFirst("RestartGame"); // the next level when there is one (marked after, so it wins)
        nextButton.gameObject.AddComponent<DefaultFocus>();
        root.SetActive(false);
        return root;
    }

    /// <summary>"Watch this dash": the run just ended, played back; above the panel's bottom row.</summary>
    private static void WatchThisDash(Image panel)
    {
        var watch = UiKit.Button(panel, "WatchThisDash", "Watch this dash", UiAnchor.Bottom, new Vector2(0f, -176f), new Vector2(460f, 96f),
            Theme.Secondary, ReplayWatch.WatchThisRun, labelColor: Theme.Ink);
        // Pinned by its lower edge, the button covers 176 to 272 above the panel's bottom. That
        // puts its top at 728 in the 1000 high dash panel and at 608 in the 880 high level panel;
        // content placed from the top, such as the speed note, has to end before that.
        watch.Rt().pivot = new Vector2(0.5f, 1f);
    }

    /// <summary>A paper chip naming a binding, on <paramref name="button"/>; it takes no pointer hits.</summary>
    private static Text Chip(Component button, string name, UiAnchor anchor, Vector2 position, Vector2 size, float fontSize)
    {
        // A radius of half the height gives round ends at any size: 30 for a chip 60 high, 27 for
        // one 54 high.
        var chip = button.CreateImage(name + "Chip", anchor, position, size, Theme.Paper, cornerRadius: size.Y * 0.5f);
        chip.raycastTarget = false;
        var text = UiKit.Body(chip, name, "", UiAnchor.Stretch, Vector2.Zero, new Vector2(-20f, 0f), Theme.Ink, fontSize, bold: true);
        text.raycastTarget = false;
        return text;
    }

    /// <summary>The place on a chip for a pad button drawn as a shape (a PlayStation pad's); hidden until one is shown.</summary>
    private static Image ChipShape(Text chipText)
    {
        // Relies on the text being a direct child of its chip image, as `Chip` builds it; a text
        // from elsewhere would break here.
        var chip = chipText.transform.parent!.GetComponent<Image>()!;
        // Four fifths of the chip's height, so the shape keeps a margin: 48 on a chip 60 high,
        // 43.2 on one 54 high.
        var side = chip.rectTransform!.sizeDelta.Y * 0.8f;
        // The sprite given here only fills the place. The shape stays hidden until one is shown,
        // and the aspect is kept so that any picture put in the square is not stretched.
        var shape = chip.CreateImage(chipText.gameObject.name + "Shape", UiAnchor.Center, Vector2.Zero, new Vector2(side, side), Color.white,
            GameArt.Ui("pad-cross"));
        shape.raycastTarget = false;
        shape.preserveAspect = true;
        shape.gameObject.SetActive(false);
        return shape;
    }

    /// <summary>"Game speed 85 %" on a results panel when the run went below full speed.</summary>
    private static void SpeedNote(GameObject root, Image panel, float y)
    {
        // The component sits on the root and its text on the panel. The text starts empty, so the
        // space at `y` looks blank unless `GameSpeedNote` writes to it; each caller passes a `y`
        // that is free in its own layout.
        var note = root.AddComponent<GameSpeedNote>();
        note.note = UiKit.Body(panel, "GameSpeedNote", "", UiAnchor.Top, new Vector2(0f, y), new Vector2(700f, 50f), Theme.InkSoft, 38f,
            bold: true);
    }
}
