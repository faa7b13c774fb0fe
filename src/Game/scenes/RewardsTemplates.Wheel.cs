using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class RewardsTemplates
{
    // ---- reward wheel ----

    /// <summary>
    /// The home-screen button that opens the wheel ("TurnOnSpinner"; the wheel wires its click)
    /// with a "Timer" countdown under it that shows while a cool-down runs. Hand it to
    /// <see cref="BuildWheelScreen"/>.
    /// </summary>
    public static Button BuildWheelOpenButton(Transform parent, UiAnchor anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var b = UiKit.Round(parent, "TurnOnSpinner", anchor, position, 170f, Theme.Secondary, RewardsArt.Get(RewardsArt.WheelIcon),
            glyph: RewardsArt.Get(RewardsArt.WheelIcon) is null ? "Spin" : null);
        UiKit.Caption(b, "Wheel");
        // the countdown beside the button, clear of the captions and focus rings of the column
        var timer = TimerPill(b, UiAnchor.Right, new Vector2(34f, 0f), new Vector2(190f, 52f), Theme.White, Theme.SmallSize);
        timer.Rt().pivot = new Vector2(0f, 0.5f);
        return b;
    }

    /// <summary>
    /// The reward wheel: an always-active "RewardWheel" object carrying the <see cref="Spinner"/>,
    /// and its screen "SpinnerHolder" (hidden until opened) with the wheel's world (camera
    /// "localCamera" tagged MainCamera, body "Wheel" with eight sector triggers, fixed "Pointer"),
    /// the sector labels, the side panel (free-spin button "FreeSpin", close "TurnOffSpinner"), the
    /// cool-down pop-up "TimerPop" ("OpenRewradPopup_spin_again", "TimerPop_Close") and the win
    /// pop-up "winpop" ("WinClose", "Reward_Ad_Win2X").
    /// <paramref name="canvasMain"/>: the home objects hidden while the wheel is open; include the
    /// home's own world camera, if it has one, so the wheel's camera is the one that draws.
    /// <paramref name="openButtons"/>: buttons that open the wheel; a "Timer" text under one of them
    /// joins the countdown displays. The spin-again offer goes through <see cref="HomeManager.Reward_Popup"/>,
    /// which is raised above the wheel screen when it shares its parent.
    /// </summary>
    public static Spinner BuildWheelScreen(Transform canvas, HomeManager home, IReadOnlyList<GameObject> canvasMain,
        IReadOnlyList<Button> openButtons)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(home);
        ArgumentNullException.ThrowIfNull(canvasMain);
        ArgumentNullException.ThrowIfNull(openButtons);

        var root = canvas.CreateUi("RewardWheel", UiAnchor.Stretch);
        var s = root.gameObject.AddComponent<Spinner>();
        s.screenType = Spinner.ScreenType.Landscape;
        s.horizontal = 3.2f;
        s.vertical = 0.2f;
        s.Zoom = -10f;
        s.InitAngularVelocity = 720f;
        s.MexDamping = 1.44f; // about 3.5 turns and the random share's one more, slowing to a crawl by the stop
        s.MexSpeedRange = 500f;
        // 86400 is 24 x 60 x 60, the seconds in a day, in keeping with the side panel's "One free
        // spin a day"; change the two together.
        s.initTime = 86400f;
        s.Coin = 0;
        s.CanvasMain = [.. canvasMain];
        s.OpenSpine = [.. openButtons];

        var holder = root.CreateUi("SpinnerHolder", UiAnchor.Stretch);
        s.SpinnerHolder = holder.gameObject;
        // Invisible, but it takes pointer hits across the whole screen, so a tap beside the
        // controls does not land on what lies beneath. Made first, it stays under the buttons
        // added later.
        var blocker = holder.CreateImage("Blocker", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.clear);
        blocker.raycastTarget = true;

        BuildWheelWorld(s, holder);
        BuildSectorLabels(s, holder);
        BuildSidePanel(s, holder);
        BuildTimerPop(s, holder);
        BuildWinPop(s, holder);

        // Runs after BuildTimerPop, so the pop-up's own countdown is first in TimeViwer. A null
        // button or one without a "Timer" text is passed over, and at most one text per button is
        // taken.
        foreach (var b in openButtons)
            if (b is not null && FindText(b.transform, "Timer") is { } t)
                s.TimeViwer.Add(t);

        // Called when the fields above are filled and before the hiding below. A new reference for
        // the spinner belongs above this call.
        s.Configure();
        s.winpop!.SetActive(false);
        s.TimerPop!.SetActive(false);
        holder.gameObject.SetActive(false);
        // Later siblings draw on top, and the wheel's root has just been added to the canvas, so
        // the offer would end up behind it. Sibling order means nothing across different parents,
        // hence the parent check.
        if (home.Reward_Popup is { } reward && reward.transform.parent == root.transform.parent) reward.transform.SetAsLastSibling();
        return s;
    }

    /// <summary>
    /// Makes the part of the wheel that lives in the world, not on the canvas. Results go back
    /// through s: localCamera, SpinnerSprite and one winParticle entry per amount, in sector order.
    /// It hangs under the holder, so it is hidden with the screen.
    /// </summary>
    private static void BuildWheelWorld(Spinner s, RectTransform holder)
    {
        var world = new GameObject("WheelWorld");
        world.transform.SetParent(holder.transform, false);
        world.transform.localPosition = WheelWorldOrigin;

        var camGo = new GameObject("localCamera") { tag = "MainCamera" };
        camGo.transform.SetParent(world.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = WheelNight;
        s.localCamera = cam;
        // Sized to fill the camera's view at this moment: a half height of 5 and a 16:9 aspect
        // give about 17.8 by 10. Order -20 keeps it behind the wheel's layers, 0 to 5.
        AddSprite(camGo.transform, "Backdrop", RewardsArt.WheelBackdrop, Vector2.Zero, -20, new Vector2(cam.halfHeight * 2f * cam.aspect, cam.halfHeight * 2f));

        var wheelGo = new GameObject("Wheel");
        wheelGo.transform.SetParent(world.transform, false);
        var body = wheelGo.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.angularDrag = 0f;
        body.drag = 0f;
        body.mass = 100f;
        body.interpolation = RigidbodyInterpolation2D.Interpolate;
        wheelGo.AddComponent<CircleCollider2D>().radius = 0.8f;
        s.SpinnerSprite = body;
        AddSprite(wheelGo.transform, "Face", RewardsArt.WheelFace, Vector2.Zero, 0, new Vector2(WheelRadius * 2f, WheelRadius * 2f));

        // Half a sector, 22.5 degrees. The 8 is fixed here and in SectorAngle while the loop
        // follows WheelAmounts, so a different number of amounts means changing both.
        const float half = 180f / 8f;
        for (var i = 0; i < WheelAmounts.Length; i++)
        {
            // Angles fall as the index rises: sector 0 is at 90 (top), 1 at 45, 2 at 0 (right) and
            // 7 at -225, the same as 135. Going up the list is therefore going clockwise.
            var mid = SectorAngle(i);
            var sector = new GameObject("Sector" + i);
            sector.transform.SetParent(wheelGo.transform, false);
            var wedge = new Vector2[6];
            wedge[0] = Vector2.Zero;
            // The rim points run from mid + 22.5 to mid - 22.5 in steps of 11.25: for sector 0
            // that is 112.5, 101.25, 90, 78.75 and 67.5. The straight edges between them dip to
            // about 3.78, still beyond the pointer tip's reach of 3.5.
            for (var k = 0; k < 5; k++) wedge[k + 1] = Polar(mid + half - k * (2f * half / 4f), WheelRadius);
            var trigger = sector.AddComponent<PolygonCollider2D>();
            trigger.points = wedge;
            trigger.isTrigger = true;
            // the sector's look is in its children: a won sector hides them and keeps its trigger
            var badge = AddSprite(sector.transform, "Badge", RewardsArt.Coin, Polar(mid, 3.05f), 1, new Vector2(0.62f, 0.62f));
            // Turns the coin's top outward: no turn for sector 0 at the top, -90 for sector 2 on
            // the right.
            badge.transform.localRotation = mid - 90f;
            s.winParticle.Add(new winAmount { amount = WheelAmounts[i], particle = sector });
        }

        var rim = AddSprite(wheelGo.transform, "Rim", RewardsArt.WheelRim, Vector2.Zero, 2, new Vector2(8.6f, 8.6f));
        var lights = rim.gameObject.AddComponent<RimLights>();
        lights.lightsA = AddSprite(wheelGo.transform, "LightsA", RewardsArt.WheelLightsA, Vector2.Zero, 3, new Vector2(8.6f, 8.6f));
        lights.lightsB = AddSprite(wheelGo.transform, "LightsB", RewardsArt.WheelLightsB, Vector2.Zero, 3, new Vector2(8.6f, 8.6f));
        AddSprite(wheelGo.transform, "Hub", RewardsArt.WheelHub, Vector2.Zero, 4, new Vector2(1.8f, 1.8f));

        var pointerGo = new GameObject("Pointer");
        pointerGo.transform.SetParent(world.transform, false);
        // Straight above the centre, where sector 0 lies at rest, and 0.35 inside the wheel's
        // radius so that the tip is within a wedge. Its parent is the world, so it does not turn
        // with the wheel.
        pointerGo.transform.localPosition = new Vector2(0f, PointerRadius);
        var tip = pointerGo.AddComponent<CircleCollider2D>();
        // A tiny tip keeps the overlap with two neighbours short: 0.1 across at a radius of 3.45
        // is under 2 degrees of a 45-degree sector.
        tip.radius = 0.05f;
        tip.isTrigger = true;
        var pointer = pointerGo.AddComponent<SpinnerPointer>();
        pointer.Spinner = s;
        pointer.tickSource = pointerGo.AddComponent<AudioSource>();
        pointer.tickSource.volume = 0.6f;
        pointer.tickClip = RewardSounds.Tick;
        AddSprite(pointerGo.transform, "Arrow", RewardsArt.WheelPointer, Vector2.Zero, 5, new Vector2(1.1f, 1.5f));
    }

    /// <summary>
    /// Puts the amounts on the canvas over the world wheel, one chip per winParticle entry. A
    /// SectorLabel on the chip holds the wheel's transform, the sector's angle and the camera,
    /// which is what it takes to place it over a turning sector. BuildWheelWorld must have run, or
    /// the body is null.
    /// </summary>
    private static void BuildSectorLabels(Spinner s, RectTransform holder)
    {
        var labels = holder.CreateUi("WheelLabels", UiAnchor.Stretch);
        var wheel = s.SpinnerSprite!.transform;
        for (var i = 0; i < s.winParticle.Count; i++)
        {
            // a dark chip under each amount: white figures read on every sector's colour
            var chip = labels.CreateImage("Chip" + i, UiAnchor.TopLeft.WithPivot(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 66f),
                Theme.TextPlate, cornerRadius: 33f);
            chip.raycastTarget = false;
            var text = chip.CreateText("Amount" + i, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero,
                "", Theme.HeadingSize, Theme.White, TextAlign.MiddleCenter, bold: true);
            var follow = chip.gameObject.AddComponent<SectorLabel>();
            follow.wheel = wheel;
            follow.angle = SectorAngle(i);
            // Between the hub, whose edge is at 0.9, and the coin badge, which starts at about
            // 2.74 (3.05 less half of 0.62).
            follow.radius = 2.15f;
            follow.view = s.localCamera;
            s.winParticle[i].TextAmount = text;
        }
    }

    private static void BuildSidePanel(Spinner s, RectTransform holder)
    {
        var panel = UiKit.Panel(holder, "SidePanel", UiAnchor.Right, new Vector2(-80f, 0f), new Vector2(720f, 860f));
        UiKit.Title(panel, "Title", "Lucky Wheel", UiAnchor.StretchTop, new Vector2(0f, 40f), new Vector2(-60f, 110f));
        s.mainScreenText = UiKit.Body(panel, "ReadyText", "Your free spin is ready!", UiAnchor.StretchTop, new Vector2(0f, 190f),
            new Vector2(-80f, 60f), Theme.InkSoft);
        // Lies exactly over ReadyText, so the two are alternatives; shown together they would
        // print over each other.
        s.mainScreenTextTimer = UiKit.Body(panel, "CooldownText", "Next free spin soon", UiAnchor.StretchTop, new Vector2(0f, 190f),
            new Vector2(-80f, 60f), Theme.InkSoft);
        var area = panel.CreateUi("SpinArea", UiAnchor.Stretch);
        s.FreeButtonLandscape = UiKit.Button(area, "FreeSpin", "SPIN", UiAnchor.Center, new Vector2(0f, 40f), new Vector2(440f, 160f),
            Theme.Primary, fontSize: Theme.TitleSize);
        area.FocusFirst("FreeSpin");
        // Fixed text: the 200 repeats the largest entry of WheelAmounts and has to change along
        // with it.
        UiKit.Body(area, "Hint", "One free spin a day. Win up to 200 coins!", UiAnchor.StretchBottom, new Vector2(0f, -90f),
            new Vector2(-100f, 110f), Theme.InkSoft, Theme.SmallSize);
        s.mainSpin = [area.gameObject];
        // the portrait layout's button, under the wheel; the configuration step shows one of the two
        s.FreeButtonPotrait = UiKit.Button(holder, "FreeSpinPotrait", "SPIN", UiAnchor.Bottom, new Vector2(-346f, -30f),
            new Vector2(360f, 120f), Theme.Primary, fontSize: Theme.HeadingSize);
        s.CloseButton = UiKit.Round(holder, "TurnOffSpinner", UiAnchor.TopLeft, new Vector2(40f, 40f), 100f, Theme.Danger, glyph: "X",
            onClick: () =>
            {
                SoundController.PlayClick();
                s.TurnOffSpinner();
            });
    }

    private static void BuildTimerPop(Spinner s, RectTransform holder)
    {
        var panel = UiKit.Panel(holder, "TimerPop", UiAnchor.Right, new Vector2(-80f, 0f), new Vector2(720f, 860f));
        // The panel's parent is what gets hidden, so that whatever UiKit.Panel wraps around the
        // panel goes with it.
        s.TimerPop = panel.transform.parent!.gameObject;
        UiKit.Title(panel, "Title", "Next Free Spin", UiAnchor.StretchTop, new Vector2(0f, 40f), new Vector2(-60f, 110f),
            fontSize: Theme.HeadingSize);
        s.TimeViwer.Add(TimerPill(panel, UiAnchor.Top, new Vector2(0f, 170f), new Vector2(460f, 130f), Theme.Gold, Theme.TitleSize));
        UiKit.Body(panel, "Message", "Watch a short video to spin again right now.", UiAnchor.StretchTop, new Vector2(0f, 340f),
            new Vector2(-100f, 120f), Theme.InkSoft);
        s.SpinAgain = UiKit.Button(panel, "OpenRewradPopup_spin_again", "Spin Again  (video)", UiAnchor.Bottom, new Vector2(0f, -190f),
            new Vector2(540f, 120f), Theme.Secondary, s.OpenRewradPopup_spin_again);
        s.TimerPopClose = UiKit.Button(panel, "TimerPop_Close", "Close", UiAnchor.Bottom, new Vector2(0f, -50f),
            new Vector2(540f, 110f), Theme.Locked, s.TimerPop_Close);
    }

    private static void BuildWinPop(Spinner s, RectTransform holder)
    {
        var (pop, panel) = UiKit.Popup(holder, "winpop", new Vector2(980f, 720f), "You Win!");
        s.winpop = pop;
        var chest = RewardsArt.Get(RewardsArt.Chest);
        var art = panel.CreateImage("Chest", UiAnchor.Top, new Vector2(0f, 130f), new Vector2(260f, 216f),
            chest is null ? Theme.Gold : Color.white, chest, cornerRadius: chest is null ? 40f : 0f);
        art.preserveAspect = true;
        art.raycastTarget = false;
        s.NumberCoinText = UiKit.Title(panel, "NumberCoinText", "", UiAnchor.StretchTop, new Vector2(0f, 360f), new Vector2(-80f, 80f),
            fontSize: Theme.HeadingSize);
        s.Number2xCoinText = UiKit.Body(panel, "Number2xCoinText", "", UiAnchor.Bottom, new Vector2(230f, -180f), new Vector2(420f, 50f),
            Theme.InkSoft, Theme.SmallSize);
        s.winClose = UiKit.Button(panel, "WinClose", "Collect", UiAnchor.Bottom, new Vector2(-230f, -50f), new Vector2(400f, 112f),
            Theme.Success, s.WinClose, Theme.HeadingSize);
        s.win2x = UiKit.Button(panel, "Reward_Ad_Win2X", "x2  (video)", UiAnchor.Bottom, new Vector2(230f, -50f), new Vector2(400f, 112f),
            Theme.Primary, s.Reward_Ad_Win2X, Theme.HeadingSize);
        var panelTransform = panel.transform;
        s.OnWinOpen = () =>
        {
            // load a video now, so the doubled payout can be offered
            if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.RequestRewardAd();
            panelTransform.localScale = new Vector2(0.8f, 0.8f);
            Tweens.Scale(panelTransform, 1f, 0.25f).SetEase(Ease.OutBack);
        };
    }

    /// <summary>A countdown text "Timer" on its own dark pill (one object, so hiding the text hides the pill).</summary>
    private static Text TimerPill(Component parent, UiAnchor anchor, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        var pill = parent.CreateImage("Timer", anchor, position, size, Theme.Ink, cornerRadius: size.Y * 0.4f);
        pill.raycastTarget = false;
        var text = pill.gameObject.AddComponent<Text>();
        text.text = "00:00:00";
        text.fontSize = fontSize;
        text.color = color;
        text.bold = true;
        return text;
    }

    /// <summary>The centre angle of sector <paramref name="index"/> on the wheel (degrees, counter-clockwise from its right).</summary>
    public static float SectorAngle(int index) => 90f - index * (360f / 8f);

    /// <summary>
    /// Turns an angle and a distance into a point, counter-clockwise from the right with y upward:
    /// Polar(90, 3.8) is (0, 3.8) and Polar(0, 3.8) is (3.8, 0), give or take rounding.
    /// </summary>
    private static Vector2 Polar(float degrees, float r)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(c * r, s * r);
    }

    /// <summary>
    /// The position is relative to the parent, so sprites under the wheel turn with it and the
    /// pointer's arrow does not. A higher order draws in front.
    /// </summary>
    private static SpriteRenderer AddSprite(Transform parent, string name, string sprite, Vector2 localPosition, int order, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = RewardsArt.Get(sprite);
        r.sortingOrder = order;
        r.size = size;
        return r;
    }

    private static Text? FindText(Transform t, string name)
    {
        // Name and component must both match. An object with the right name but no Text is passed
        // over and its children are still searched, depth first.
        if (t.gameObject.name == name && t.gameObject.GetComponent<Text>() is { } found) return found;
        for (var i = 0; i < t.childCount; i++)
            if (FindText(t.GetChild(i), name) is { } inner) return inner;
        return null;
    }
}
