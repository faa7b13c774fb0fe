using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The rewarded-video overlay (kept across scenes) and the consent form pop-up.</summary>
public static class AdsTemplates
{
    /// <summary>The broker and the video overlay; later copies leave the first ones in charge.</summary>
    public static void BuildAdManager()
    {
        new GameObject("ADMANAGERADX").AddComponent<ADMANAGERADX>();
        if (RewardedVideoOverlay.instance.IsAlive()) return;

        var canvas = UiFactory.CreateCanvas("Ad Overlay", 1000);
        var overlay = canvas.gameObject.AddComponent<RewardedVideoOverlay>();
        var root = canvas.CreateUi("AdVideo", UiAnchor.Stretch);
        var film = root.CreateImage("Video", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Hex("#120d1f"));
        film.raycastTarget = true;
        var screen = root.CreateImage("Screen", UiAnchor.Center, new Vector2(0f, -40f), new Vector2(1300f, 620f), Color.Hex("#7fd0f5"),
            cornerRadius: 30f);
        screen.raycastTarget = false;
        var ground = screen.CreateImage("Ground", UiAnchor.StretchBottom, Vector2.Zero, new Vector2(0f, 170f), Theme.Success, cornerRadius: 30f);
        ground.raycastTarget = false;
        var sun = screen.CreateImage("Sun", UiAnchor.TopRight, new Vector2(-160f, 80f), new Vector2(150f, 150f), Theme.Gold, cornerRadius: 75f);
        sun.raycastTarget = false;
        var runner = screen.CreateImage("Runner", UiAnchor.Bottom, new Vector2(0f, -170f), new Vector2(150f, 110f), Theme.Paper,
            cornerRadius: 40f);
        runner.rectTransform!.pivot = new Vector2(0.5f, 1f);
        runner.raycastTarget = false;
        overlay.headline = UiKit.Title(screen, "Headline", "Meadow Dash Gold — ride further!", UiAnchor.Top, new Vector2(0f, 50f),
            new Vector2(1100f, 100f), Theme.Ink, 64f);
        overlay.countdown = UiKit.Body(root, "Countdown", "", UiAnchor.Bottom, new Vector2(0f, -150f), new Vector2(1200f, 70f), Theme.White,
            Theme.BodySize, bold: true);
        var barTrack = root.CreateImage("Progress", UiAnchor.Bottom, new Vector2(0f, -90f), new Vector2(1300f, 22f), Theme.InkSoft,
            cornerRadius: 11f);
        var bar = barTrack.CreateImage("Fill", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold, cornerRadius: 11f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        overlay.progress = bar;
        var close = UiKit.Round(root, "CloseAd", UiAnchor.TopRight, new Vector2(-50f, 50f), 110f, Theme.Ink, glyph: "X",
            onClick: overlay.CloseAd);
        close.Rt().pivot = new Vector2(1f, 0f);
        overlay.closeButton = close;
        overlay.runner = runner.rectTransform;
        overlay.sun = sun.rectTransform;
        overlay.root = root.gameObject;
        UiKit.Body(root, "AdLabel", "Ad · rewarded video", UiAnchor.TopLeft, new Vector2(50f, 60f), new Vector2(600f, 60f),
            Theme.PaperShade, Theme.SmallSize, TextAlign.MiddleLeft).rectTransform!.pivot = Vector2.Zero;
        root.gameObject.SetActive(false);
    }

    /// <summary>The consent manager and its form on the home screen; returns the manager for the settings' button.</summary>
    public static SSUmpManager BuildConsent(Canvas canvas)
    {
        var (root, panel) = UiKit.Popup(canvas, "ConsentForm", new Vector2(1100f, 720f), "Your privacy");
        UiKit.Body(panel, "Text",
            "MeadowDash shows optional reward videos.\nMay they be personalised to your interests?\nYou can change this any time in Settings.",
            UiAnchor.Top, new Vector2(0f, 150f), new Vector2(980f, 300f), Theme.Ink, Theme.BodySize);
        var popup = root.AddComponent<ConsentPopup>();
        UiKit.Button(panel, "Accept", "Yes, personalise", UiAnchor.Bottom, new Vector2(-250f, -60f), new Vector2(460f, 110f), Theme.Success,
            popup.Accept);
        UiKit.Button(panel, "Decline", "No, thanks", UiAnchor.Bottom, new Vector2(250f, -60f), new Vector2(420f, 110f), Theme.Locked,
            popup.Decline);
        popup.root = root; // the popup hides its root when it wakes
        return new GameObject("SSUmpManager").AddComponent<SSUmpManager>();
    }
}
