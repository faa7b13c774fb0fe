using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The rewarded-video overlay (kept across scenes) and the consent form pop-up.</summary>
public static class AdsTemplates
{
    /// <summary>
    /// The broker and the video overlay; later copies leave the first ones in charge.
    /// <paramref name="offersVideos"/>: the scene offers videos of its own (a run's continue and
    /// double-coins offers), so a video is asked for now, before any of them can show.
    /// </summary>
    public static void BuildAdManager(bool offersVideos = false)
    {
        var broker = new GameObject("ADMANAGERADX").AddComponent<ADMANAGERADX>();
        broker.Rewarded_adUnitId = GameServices.Current.Settings.Rewarded_adUnitId;
        var overlay = RewardedVideoOverlay.instance.IsAlive() ? RewardedVideoOverlay.instance : BuildVideoOverlay();
        var first = ADMANAGERADX.instance.IsAlive() ? ADMANAGERADX.instance : broker;
        broker.noVideoToast = overlay.noVideoToast;
        if (!first.noVideoToast.IsAlive()) first.noVideoToast = overlay.noVideoToast;
        if (offersVideos) first.PrepareRewardAd();
    }

    /// <summary>
    /// The full-screen promo the local service plays: a framed meadow where a horse gallops and
    /// picks up coins, a countdown ring, a progress bar and a close button ("CloseAd").
    /// </summary>
    public static RewardedVideoOverlay BuildVideoOverlay()
    {
        var canvas = UiFactory.CreateCanvas("Ad Overlay", 1000);
        var overlay = canvas.gameObject.AddComponent<RewardedVideoOverlay>();
        var root = canvas.CreateUi("AdVideo", UiAnchor.Stretch);
        var backdrop = root.CreateImage("Video", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Hex("#140f24"));
        backdrop.raycastTarget = true; // a click on the video is an ad click
        backdrop.gameObject.AddComponent<AdVideoClickArea>().overlay = overlay;

        // the frame and the film inside it
        var frameSize = new Vector2(1500f, 800f);
        Quiet(root.CreateImage("Shadow", UiAnchor.Center, new Vector2(0f, 26f), frameSize, Color.Hex("#00000066"), cornerRadius: 48f));
        var frame = Quiet(root.CreateImage("Frame", UiAnchor.Center, new Vector2(0f, 10f), frameSize, Theme.Ink, cornerRadius: 48f));
        var film = Quiet(frame.CreateImage("Film", UiAnchor.Stretch, Vector2.Zero, new Vector2(-48f, -48f), Color.white,
            GameArt.Scenery("meadow-sky")));
        Quiet(film.CreateImage("HillsFar", UiAnchor.StretchBottom, Vector2.Zero, new Vector2(0f, 330f), Color.white,
            GameArt.Scenery("meadow-hills-far"))).rectTransform!.pivot = new Vector2(0.5f, 1f);
        Quiet(film.CreateImage("HillsNear", UiAnchor.StretchBottom, Vector2.Zero, new Vector2(0f, 230f), Color.white,
            GameArt.Scenery("meadow-hills-near"))).rectTransform!.pivot = new Vector2(0.5f, 1f);

        var coins = new RectTransform[6];
        for (var i = 0; i < coins.Length; i++)
        {
            var coin = Quiet(film.CreateImage("Coin" + IntText.Of(i), UiAnchor.Center, new Vector2(460f, 175f), new Vector2(86f, 86f),
                Color.white, GameArt.Ui("coin")));
            coins[i] = coin.rectTransform!;
        }
        var horse = Quiet(film.CreateImage("Runner", UiAnchor.Center, new Vector2(-330f, 262f), new Vector2(400f, 300f), Color.white,
            GameArt.Ui("ad-horse")));
        horse.preserveAspect = true;
        horse.rectTransform!.pivot = new Vector2(0.5f, 0.85f); // squashes about the hooves

        Quiet(UiKit.Title(film, "HeadlineShadow", "Gallop further, grab more coins!", UiAnchor.Top, new Vector2(3f, 76f),
            new Vector2(1300f, 110f), Theme.Ink.WithAlpha(0.35f), 78f));
        overlay.headline = Quiet(UiKit.Title(film, "Headline", "Gallop further, grab more coins!", UiAnchor.Top, new Vector2(0f, 72f),
            new Vector2(1300f, 110f), Theme.White, 78f));
        var pill = Quiet(film.CreateImage("Tagline", UiAnchor.Top, new Vector2(0f, 168f), new Vector2(560f, 64f),
            Theme.Ink.WithAlpha(0.55f), cornerRadius: 32f));
        Quiet(UiKit.Body(pill, "Text", "MeadowDash · free to ride", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Paper,
            Theme.SmallSize, bold: true));

        // progress along the bottom of the film
        var track = Quiet(film.CreateImage("Progress", UiAnchor.StretchBottom, new Vector2(0f, -30f), new Vector2(-80f, 20f),
            Theme.Ink.WithAlpha(0.5f), cornerRadius: 10f));
        var bar = Quiet(track.CreateImage("Fill", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold, cornerRadius: 10f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        overlay.progress = bar;

        // top bar: what this is, the countdown and the way out (the close button says which it is)
        var badge = Quiet(root.CreateImage("AdBadge", UiAnchor.TopLeft, new Vector2(60f, 44f), new Vector2(92f, 56f), Theme.Gold,
            cornerRadius: 16f));
        badge.rectTransform!.pivot = Vector2.Zero;
        Quiet(UiKit.Body(badge, "Text", "Ad", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink, Theme.SmallSize, bold: true));
        Quiet(UiKit.Body(root, "AdLabel", "Rewarded video", UiAnchor.TopLeft, new Vector2(172f, 44f), new Vector2(600f, 56f),
            Theme.PaperShade, Theme.SmallSize, TextAlign.MiddleLeft)).rectTransform!.pivot = Vector2.Zero;

        var close = UiKit.Button(root, "CloseAd", RewardedVideoOverlay.SkipText, UiAnchor.TopRight, new Vector2(-50f, 40f),
            new Vector2(380f, 100f), Theme.Paper, overlay.CloseAd, Theme.SmallSize, Theme.Ink);
        close.Rt().pivot = new Vector2(1f, 0f);
        overlay.closeButton = close;
        overlay.closeLabel = close.GetComponentInChildren<Text>()!;
        overlay.closeLabel.gameObject.name = "CloseAdText";

        // the countdown is a display, not a control: a press on it does nothing (not even an ad click)
        var timer = root.CreateUi("Timer", UiAnchor.TopRight, new Vector2(-460f, 35f), new Vector2(110f, 110f));
        timer.pivot = new Vector2(1f, 0f);
        timer.CreateImage("Hit", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.clear).raycastTarget = true;
        Quiet(timer.CreateImage("RingBack", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.White.WithAlpha(0.18f),
            GameArt.Ui("ad-ring")));
        var ring = Quiet(timer.CreateImage("Ring", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold, GameArt.Ui("ad-ring")));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        overlay.ring = ring;
        overlay.seconds = Quiet(UiKit.Title(timer, "Seconds", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.White, 50f));
        // once the reward is earned the ring shows a tick where the seconds were
        var tick = Quiet(timer.CreateImage("Earned", UiAnchor.Stretch, Vector2.Zero, new Vector2(-44f, -44f), Color.white,
            RewardsArt.Get(RewardsArt.Check)));
        tick.preserveAspect = true;
        tick.gameObject.SetActive(false);
        overlay.earnedMark = tick.gameObject;

        overlay.countdown = Quiet(UiKit.Body(root, "Countdown", "", UiAnchor.Bottom, new Vector2(0f, -52f), new Vector2(1400f, 70f),
            Theme.White, Theme.BodySize, bold: true));
        overlay.countdown.rectTransform!.pivot = new Vector2(0.5f, 1f);

        overlay.coins = coins;
        overlay.runner = horse.rectTransform;
        overlay.root = root.gameObject;
        root.gameObject.AddComponent<PressGuard>(); // a key mashed as the video opens does not skip it
        root.gameObject.SetActive(false);
        overlay.noVideoToast = BuildNotice(canvas, "NoVideoToast");
        return overlay;
    }

    /// <summary>
    /// A short message at the top centre of the screen, clear of every button of the screens
    /// (the title sits there on the home screen, the meters in a run); clicks pass through it.
    /// </summary>
    public static Toast BuildNotice(Component parent, string name, float height = 96f)
    {
        var rt = parent.CreateUi(name, UiAnchor.Top, new Vector2(0f, 40f), new Vector2(780f, height));
        rt.pivot = new Vector2(0.5f, 0f);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Quiet(rt.CreateImage("Body", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink.WithAlpha(0.92f), cornerRadius: 48f));
        var toast = rt.gameObject.AddComponent<Toast>();
        toast.group = group;
        toast.label = Quiet(UiKit.Body(rt, name + "Text", "", UiAnchor.Stretch, Vector2.Zero, new Vector2(-40f, 0f), Theme.White,
            Theme.SmallSize, bold: true));
        rt.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>Decoration: clicks pass through to the video underneath.</summary>
    private static T Quiet<T>(T graphic) where T : Graphic
    {
        graphic.raycastTarget = false;
        return graphic;
    }

    /// <summary>Sorting order of the consent form: above every pop-up of a screen, under the video overlay.</summary>
    public const int ConsentCanvasOrder = 500;

    /// <summary>
    /// The consent manager and its form, on a canvas of its own so the form is answered before any
    /// other pop-up of the screen; returns the manager for the settings' button.
    /// </summary>
    public static SSUmpManager BuildConsent() => BuildConsent(out _);

    /// <summary>The consent manager and its form; <paramref name="decline"/> is the form's "No, thanks".</summary>
    public static SSUmpManager BuildConsent(out Button decline)
    {
        var canvas = UiFactory.CreateCanvas("Consent Canvas", ConsentCanvasOrder);
        var (root, panel) = UiKit.Popup(canvas, "ConsentForm", new Vector2(1100f, 720f), "Your privacy");
        UiKit.Body(panel, "Text",
            "MeadowDash shows optional reward videos.\nMay they be personalised to your interests?\nYou can change this any time in Settings.",
            UiAnchor.Top, new Vector2(0f, 175f), new Vector2(980f, 300f), Theme.Ink, Theme.BodySize);
        var popup = root.AddComponent<ConsentPopup>();
        UiKit.Button(panel, "Accept", "Yes, personalise", UiAnchor.Bottom, new Vector2(-250f, -60f), new Vector2(460f, 110f), Theme.Success,
            popup.Accept);
        decline = UiKit.Button(panel, "Decline", "No, thanks", UiAnchor.Bottom, new Vector2(250f, -60f), new Vector2(420f, 110f), Theme.Locked,
            popup.Decline);
        popup.root = root; // the popup hides its root when it wakes
        return new GameObject("SSUmpManager").AddComponent<SSUmpManager>();
    }
}
