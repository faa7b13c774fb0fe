/*
 * Lays out the settings pop-up by hand: Build fixes each row's x and y in panel units, with y
 * growing downwards, and leaves row details to VolumeRow, ChoiceRow and Choices. Factories place
 * each row's parts at zero and TopLeft then moves them. Buttons call straight into the
 * MenuController and SettingsMenu on the pop-up's root, and Build stores the widgets in those two
 * components' fields or registers them through AddChoice. The controls page is built as a second
 * pop-up under the same root, opened and closed through SettingsMenu. Both roots are hidden only
 * after everything is wired.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The settings pop-up "Canvas_Setting" and its controls page, the same on the home screen and
/// over a run's pause panel. Buttons are named after the method they call and its argument.
/// </summary>
public static class SettingsTemplates
{
    /// <summary>
    /// Privacy is null unless the pop-up was built with it, so a caller must check before adding
    /// its listener.
    /// </summary>
    public sealed record SettingsUi(GameObject Root, MenuController Menu, SettingsMenu Settings, Button? Privacy);

    private const float Small = 38f;
    /// <summary>
    /// Step from a heading in the right column down to its buttons: headings are 84 tall, which
    /// leaves 12 between them.
    /// </summary>
    private const float RowHeight = 96f;
    /// <summary>
    /// The columns are measured against this size: the left runs from 60 to 1020 and the right from
    /// 1100 to 1740, so 60 stays free at the right edge. Changing the width means moving both.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1800f, 1040f);

    /// <summary>
    /// Builds the pop-up (hidden) under <paramref name="parent"/>. With <paramref name="withPrivacy"/>
    /// it carries the privacy options button (its listener is the caller's); in a run it closes
    /// itself on the back key (<paramref name="closesOnBack"/>).
    /// </summary>
    public static SettingsUi Build(Component parent, bool withPrivacy, bool closesOnBack)
    {
        // Both menu components go on the root rather than the panel, and the controls page hangs
        // there too, so hiding the root hides the lot.
        var (root, panel) = UiKit.Popup(parent, "Canvas_Setting", PanelSize, "Settings");
        var menu = root.AddComponent<MenuController>();
        var settings = root.AddComponent<SettingsMenu>();
        settings.closesOnBack = closesOnBack;

        // left column: sound, vibration, display
        const float left = 60f;
        const float leftWidth = 960f;
        // Running top edge of the next row, reset to 160 for the right column. A step must exceed
        // the height of the row above it: 118 after a volume row of 100, 110 after a choice row of
        // 84.
        var y = 160f;
        // The slider and percentage come back through out parameters straight into the
        // SettingsMenu fields, while the returned toggle pair goes to the MenuController.
        menu.musicbutton = VolumeRow(panel, settings, "Music", "music", y, menu.MusicButtonChangeMenu, "MusicButtonChangeMenu",
            settings.SetMusicVolume, settings.MusicVolumeDown, settings.MusicVolumeUp, out settings.musicVolume, out settings.musicVolumeText);
        y += 118f;
        menu.soundButton = VolumeRow(panel, settings, "Effects", "sound", y, menu.SoundButtonChange, "SoundButtonChange",
            settings.SetSoundVolume, settings.SoundVolumeDown, settings.SoundVolumeUp, out settings.soundVolume, out settings.soundVolumeText);
        y += 118f;
        // Here 0 means on and 1 means off, as in "Race your best" below, while the other on/off
        // rows use 1 for on. The numbers go to the setter as they are, so swapping them would
        // reverse the setting.
        ChoiceRow(panel, settings, "Vibration", left, y, leftWidth, 150f, GamePreferences.VIBRATE, nameof(SettingsMenu.SetVibrate),
            settings.SetVibrate, (0, "On"), (1, "Off"));
        y += 110f;
        ChoiceRow(panel, settings, "Fullscreen", left, y, leftWidth, 150f, "Fullscreen", nameof(SettingsMenu.SetFullscreen),
            settings.SetFullscreen, (1, "On"), (0, "Off"));
        // Fills the space between the row's name and its first button: it spans 360 to 680, and
        // the buttons begin at 708.
        settings.fullscreenNote = Label(panel, "FullscreenNote", "Not available here", left + 300f, y, 320f, Theme.InkSoft, Small);
        y += 110f;
        ChoiceRow(panel, settings, "Text size", left, y, leftWidth, 220f, GamePreferences.TEXT_SIZE, nameof(SettingsMenu.SetTextSize),
            settings.SetTextSize, (0, "Normal"), (1, "Large"));
        y += 110f;
        ChoiceRow(panel, settings, "Reduce shake and flashes", left, y, leftWidth, 136f, GamePreferences.REDUCE_MOTION,
            nameof(SettingsMenu.SetReduceMotion), settings.SetReduceMotion, (1, "On"), (0, "Off"));

        // right column: speed, frames, controls, privacy
        const float right = 1100f;
        const float rightWidth = 640f;
        y = 160f;
        Label(panel, "GameSpeedLabel", "Game speed", right, y, rightWidth, Theme.Ink, Theme.BodySize, bold: true);
        y += RowHeight;
        Choices(panel, settings, right, y, 200f, GamePreferences.GAME_SPEED, nameof(SettingsMenu.SetGameSpeed), settings.SetGameSpeed,
            (100, "100 %"), (85, "85 %"), (70, "70 %"));
        y += 118f;
        Label(panel, "FrameCapLabel", "Frame cap", right, y, rightWidth, Theme.Ink, Theme.BodySize, bold: true);
        y += RowHeight;
        // "Display" needs 7 * 24 + 20 = 188 and the four numbers take 100 each, so with four gaps
        // of 12 the row is 636 wide and just fits the 640 of the column.
        Choices(panel, settings, right, y, 100f, GamePreferences.FRAME_CAP, nameof(SettingsMenu.SetFrameCap), settings.SetFrameCap,
            (0, "Display"), (30, "30"), (60, "60"), (120, "120"), (144, "144"));
        y += 118f;
        ChoiceRow(panel, settings, "Vsync", right, y, rightWidth, 150f, GamePreferences.VSYNC, nameof(SettingsMenu.SetVSync),
            settings.SetVSync, (1, "On"), (0, "Off"));
        y += 124f;

        // Made after the panel and under the root, so it draws over the settings, and before the
        // button below, whose click handler captures it.
        var controls = BuildControlsPage(root.transform, settings);
        const float half = (rightWidth - 16f) / 2f;
        var open = UiKit.Button(panel, "OpenObjectControlsPage", "Controls", UiAnchor.TopLeft, Vector2.Zero, new Vector2(half, 96f),
            Theme.Secondary, () => settings.OpenObject(controls), labelColor: Theme.Ink);
        TopLeft(open, right, y);
        Button? privacy = null;
        // Without this button the right half of the row stays empty; the rows below keep their
        // places either way.
        if (withPrivacy)
        {
            privacy = UiKit.Button(panel, "ShowConsentFromForCorrection", "Privacy", UiAnchor.TopLeft, Vector2.Zero,
                new Vector2(half, 96f), Theme.Secondary, labelColor: Theme.Ink);
            TopLeft(privacy, right + half + 16f, y);
        }
        y += 124f;
        ChoiceRow(panel, settings, "Race your best", right, y, rightWidth, 150f, GamePreferences.RACE_YOUR_BEST,
            nameof(SettingsMenu.SetRaceYourBest), settings.SetRaceYourBest, (0, "On"), (1, "Off"));
        // The last row starts at 836, so this note runs from 940 to 1024, still inside the panel's
        // 1040.
        if (!withPrivacy)
            Label(panel, "PrivacyNote", "Privacy options: in the home screen's settings", right, y + 104f, rightWidth, Theme.InkSoft, Small);

        var version = UiKit.Body(panel, "VersionText", "Version " + GameVersion.Number, UiAnchor.BottomLeft, Vector2.Zero,
            new Vector2(500f, 50f), Theme.InkSoft, Small, TextAlign.MiddleLeft);
        // As y grows downwards, a pivot of 1 is the bottom edge: the text's lower left corner sits
        // 70 above the panel's bottom.
        version.rectTransform!.pivot = new Vector2(0f, 1f);
        version.rectTransform.anchoredPosition = new Vector2(left, -70f);
        UiKit.Button(panel, "CloseObjectCanvas_Setting", "Close", UiAnchor.Bottom, new Vector2(0f, -50f), new Vector2(360f, 110f),
            Theme.Primary, () => settings.CloseObject(root));

        settings.controlsPage = controls;
        root.SetActive(false);
        return new SettingsUi(root, menu, settings, privacy);
    }

    /// <summary>The on/off pair, the name, − slider + and the percentage of one volume.</summary>
    private static GameObject[] VolumeRow(Image panel, SettingsMenu settings, string name, string icon, float y, Action toggle,
        string toggleName, Action<float> set, Action down, Action up, out Slider slider, out Text value)
    {
        const float x = 60f;
        var pair = UiKit.SettingPair(panel, toggleName, icon, UiAnchor.TopLeft, Vector2.Zero, 100f, toggle);
        // Both buttons of the pair take the same spot, so only one of them should be showing at a
        // time.
        foreach (var p in pair) TopLeft(p.GetComponent<RectTransform>()!, x, y);
        // the name, the − and + buttons and the percentage far enough apart for the focus ring between them
        Label(panel, name + "Label", name, x + 120f, y, 200f, Theme.Ink, Theme.BodySize, bold: true, height: 100f);
        // Any name other than "Music" gets the "SoundVolume" object names, which is how the row
        // labelled "Effects" gets its own.
        var minus = UiKit.Button(panel, name == "Music" ? "MusicVolumeDown" : "SoundVolumeDown", "-", UiAnchor.TopLeft, Vector2.Zero,
            new Vector2(84f, 84f), Theme.Secondary, down, fontSize: 56f, labelColor: Theme.Ink);
        TopLeft(minus, x + 322f, y + 8f);
        slider = panel.CreateSlider(name == "Music" ? "MusicVolume" : "SoundVolume", UiAnchor.TopLeft, Vector2.Zero,
            new Vector2(268f, 30f), Theme.Locked, Theme.Secondary, Theme.Ink, 0f, 100f, 100f);
        slider.wholeNumbers = true;
        TopLeft(slider.Rt(), x + 426f, y + 35f);
        // Added after the slider has been made at 100, so that starting value is not passed on as
        // a change by the player.
        slider.onValueChanged.AddListener(set);
        var plus = UiKit.Button(panel, name == "Music" ? "MusicVolumeUp" : "SoundVolumeUp", "+", UiAnchor.TopLeft, Vector2.Zero,
            new Vector2(84f, 84f), Theme.Secondary, up, fontSize: 56f, labelColor: Theme.Ink);
        TopLeft(plus, x + 730f, y + 8f);
        value = Label(panel, name == "Music" ? "MusicVolumeText" : "SoundVolumeText", "100 %", x + 840f, y, 150f, Theme.Ink,
            Theme.BodySize, bold: true, height: 100f);
        _ = settings;
        return pair;
    }

    /// <summary>A setting's name on the left and its choices on the right of a row.</summary>
    private static void ChoiceRow(Image panel, SettingsMenu settings, string label, float x, float y, float width, float choiceWidth,
        string setting, string method, Action<int> choose, params (int Value, string Label)[] choices)
    {
        // Each button counts with a gap of 12. For a width of 960 and two buttons of 150, the name
        // gets 960 - 2 * 162 = 636.
        var labelWidth = width - choices.Length * (choiceWidth + 12f);
        Label(panel, setting + "Label", label, x, y, labelWidth, Theme.Ink, Theme.BodySize, bold: true);
        // The extra 12 takes back the gap after the last button, so the row ends flush with the
        // column: from x 60 the buttons start at 708 and end at 1020. This holds only while no
        // label is too long for choiceWidth, as Choices would then widen its button to the right.
        Choices(panel, settings, x + width - choices.Length * (choiceWidth + 12f) + 12f, y, choiceWidth, setting, method, choose, choices);
    }

    /// <summary>A row of buttons, one per value; the one the setting holds is drawn dark.</summary>
    private static void Choices(Image panel, SettingsMenu settings, float x, float y, float width, string setting, string method,
        Action<int> choose, params (int Value, string Label)[] choices)
    {
        foreach (var (value, text) in choices)
        {
            var v = value;
            var w = MathF.Max(width, text.Length * 24f + 20f); // a long word gets the room it needs
            var b = UiKit.Button(panel, method + IntText.Of(v), text, UiAnchor.TopLeft, Vector2.Zero, new Vector2(w, 84f),
                Theme.PaperShade, () => choose(v), fontSize: 40f, labelColor: Theme.Ink);
            TopLeft(b, x, y);
            // All buttons start in the same shade; registering each under its setting and value
            // lets the settings menu tell which one to mark.
            settings.AddChoice(setting, v, b);
            x += w + 12f;
        }
    }

    private static Text Label(Image panel, string name, string text, float x, float y, float width, Color color, float size,
        bool bold = false, float height = 84f)
    {
        var t = UiKit.Body(panel, name, text, UiAnchor.TopLeft, Vector2.Zero, new Vector2(width, height), color, size,
            TextAlign.MiddleLeft, bold);
        TopLeft(t.rectTransform!, x, y);
        return t;
    }

    private static void TopLeft(Component c, float x, float y)
    {
        // Expects a component anchored to the top left of its parent; the zero pivot makes x and y
        // the place of its own top left corner.
        var rt = c.Rt();
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>The controls page over the settings: three actions, four slots each, a message line, reset and back.</summary>
    private static GameObject BuildControlsPage(Transform settingsRoot, SettingsMenu settings)
    {
        var holder = settingsRoot.GetComponent<RectTransform>()!;
        var (root, panel) = UiKit.Popup(holder, "ControlsPage", new Vector2(1640f, 940f), "Controls");
        var page = root.AddComponent<ControlsPage>();
        string[] heads = ["Keyboard 1", "Keyboard 2", "Gamepad 1", "Gamepad 2"];
        // Columns start 305 apart and buttons are 290 wide, which leaves 15 between them; the
        // fourth ends at 1585 of the panel's 1640.
        const float first = 380f;
        const float step = 305f;
        // The headings' order must match the order of the ControlSlot values, because the buttons
        // below use the same column number as their slot.
        for (var s = 0; s < heads.Length; s++)
        {
            var head = UiKit.Body(panel, "Head" + heads[s].Replace(" ", "", StringComparison.Ordinal), heads[s], UiAnchor.TopLeft,
                Vector2.Zero, new Vector2(290f, 60f), Theme.InkSoft, Small, bold: true);
            TopLeft(head.rectTransform!, first + s * step, 150f);
        }
        for (var a = 0; a < ControlBindings.ActionCount; a++)
        {
            var action = (ControlAction)a;
            // Three actions give rows at 225, 343 and 461, the last ending at 557. A fourth would
            // start at 579 and run into the message line at 610.
            var y = 225f + a * 118f;
            var name = UiKit.Body(panel, ControlBindings.ActionName(action) + "Label", ControlBindings.ActionName(action),
                UiAnchor.TopLeft, Vector2.Zero, new Vector2(300f, 96f), Theme.Ink, Theme.BodySize, TextAlign.MiddleLeft, bold: true);
            TopLeft(name.rectTransform!, 70f, y);
            for (var s = 0; s < ControlBindings.SlotCount; s++)
            {
                // Flat index, action by action: with four slots, action 1 and slot 2 give 6. The
                // page's slot arrays and SlotName all go by this number.
                var i = a * ControlBindings.SlotCount + s;
                var slotName = ControlsPage.SlotName(i);
                var b = UiKit.Button(panel, "Rebind" + slotName, "", UiAnchor.TopLeft, Vector2.Zero, new Vector2(290f, 96f),
                    Theme.PaperShade, () => page.Rebind(slotName), fontSize: 40f, labelColor: Theme.Ink);
                TopLeft(b, first + s * step, y);
                page.slotTexts[i] = b.transform.Find("Text")?.GetComponent<Text>();
                page.slotImages[i] = b.GetComponent<Image>();
                // Keyboard slots stop here and get no shape, so whoever reads slotShapes must
                // allow for entries without a picture.
                if (!ControlBindings.IsPadSlot((ControlSlot)s)) continue;
                // a PlayStation pad's face buttons drawn beside their names
                var shape = b.GetComponent<Image>()!.CreateImage("Rebind" + slotName + "Shape", UiAnchor.Left, new Vector2(32f, 0f),
                    new Vector2(48f, 48f), Color.white, GameArt.Ui("pad-cross"));
                // The picture lies on top of the button and would otherwise take the clicks meant
                // for it.
                shape.raycastTarget = false;
                shape.preserveAspect = true;
                shape.gameObject.SetActive(false);
                page.slotShapes[i] = shape;
            }
        }
        page.message = UiKit.Body(panel, "ControlsMessage", ControlsPage.Hint, UiAnchor.StretchTop, new Vector2(0f, 610f),
            new Vector2(-120f, 70f), Theme.Ink, 42f);
        UiKit.Body(panel, "EscapeNote", "Escape always pauses and goes back.", UiAnchor.StretchTop, new Vector2(0f, 680f),
            new Vector2(-120f, 56f), Theme.InkSoft, Small);
        UiKit.Button(panel, "ResetToDefaults", "Reset to defaults", UiAnchor.Bottom, new Vector2(-250f, -50f), new Vector2(440f, 110f),
            Theme.Secondary, page.ResetToDefaults, labelColor: Theme.Ink);
        UiKit.Button(panel, "CloseObjectControlsPage", "Back", UiAnchor.Bottom, new Vector2(250f, -50f), new Vector2(360f, 110f),
            Theme.Primary, () => settings.CloseObject(root));
        // Stays hidden until the settings' "Controls" button opens it.
        root.SetActive(false);
        return root;
    }
}
