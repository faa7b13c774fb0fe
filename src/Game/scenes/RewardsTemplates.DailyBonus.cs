/*
 * Builds the daily bonus pop-up and connects it to the DailyBonusManager that runs it.
 * BuildDailyBonus makes the frame, sizes the manager's per-day arrays, then calls DayCard for each
 * day, which fills slot day - 1 of the button, overlay and text arrays. The collect button and the
 * claim buttons on the cards share one handler on the manager. Finally the coin flight's two ends,
 * the home coin text and the pop-up itself are handed over, the last to the HomeManager as well.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class RewardsTemplates
{
    // ---- daily bonus ----

    /// <summary>
    /// The daily bonus: an always-active "DailyBonus" object carrying the
    /// <see cref="DailyBonusManager"/>, and its pop-up "Bg_Daily_Popup" with seven day cards
    /// ("Day1".."Day7", each with "ClaimDayN", "ClaimedDayN" and "RewardDayN"), the collect
    /// button "OnClaimButtonClicked" and the close button "CLoseBg_Daily_Popup". Coins fly from
    /// the collect button to <paramref name="coinTarget"/> (default: the home coin text) and
    /// tick <see cref="HomeManager.txt_totlecoin"/>. Also sets <see cref="HomeManager.Canvas_Dailyrteward"/>.
    /// Needs a coin flight (<see cref="BuildCoinFlight"/>) on the same screen.
    /// </summary>
    public static DailyBonusManager BuildDailyBonus(Transform canvas, HomeManager home, GameObject? coinTarget = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(home);
        var root = canvas.CreateUi("DailyBonus", UiAnchor.Stretch);
        var m = root.gameObject.AddComponent<DailyBonusManager>();
        var (popup, panel) = UiKit.Popup(root, "Bg_Daily_Popup", new Vector2(1500f, 900f), "Daily Bonus");
        if (RewardsArt.Get(RewardsArt.Calendar) is { } calendar)
        {
            var icon = panel.CreateImage("CalendarIcon", UiAnchor.TopLeft, new Vector2(60f, 28f), new Vector2(104f, 104f), Color.white, calendar);
            icon.raycastTarget = false;
        }
        UiKit.Body(panel, "Subtitle", "Come back every day for a bigger reward!", UiAnchor.StretchTop, new Vector2(0f, 128f),
            new Vector2(-120f, 50f), Theme.InkSoft, Theme.SmallSize);
        UiKit.Round(panel, "CLose" + popup.name, UiAnchor.TopRight, new Vector2(-28f, 28f), 92f, Theme.Danger, glyph: "X",
            onClick: () => m.CLose(popup));

        // The manager gets its own copy, so a change to its amounts can't alter the shared table.
        m._dailyRewards = (int[])DailyRewards.Clone();
        // These three arrays must exist before the card loop, because DayCard writes into them by
        // index.
        m._claimButtons = new GameObject?[DailyBonusManager.Days];
        m._claimedButtons = new GameObject?[DailyBonusManager.Days];
        m._dailyRewards_txt = new Text?[DailyBonusManager.Days];
        const float cardW = 300f, cardH = 250f, gap = 40f, left = 90f, row1 = 200f, row2 = 480f;
        for (var d = 1; d <= DailyBonusManager.Days; d++)
        {
            var wide = d == DailyBonusManager.Days;
            // Days 1 to 4 take columns 0 to 3 of the first row, days 5 to 7 columns 0 to 2 of the
            // second. Day 7 starts at 90 + 2 × 340 = 770 and is 640 wide, so it ends at 1410,
            // level with day 4 and 90 short of the panel's edge.
            var col = d <= 4 ? d - 1 : d - 5;
            var pos = new Vector2(left + col * (cardW + gap), d <= 4 ? row1 : row2);
            var size = new Vector2(wide ? cardW * 2 + gap : cardW, cardH);
            DayCard(m, panel, d, pos, size, wide);
        }

        var collect = UiKit.Button(panel, "OnClaimButtonClicked", "Collect", UiAnchor.Bottom, new Vector2(0f, -36f),
            new Vector2(460f, 112f), Theme.Success, m.OnClaimButtonClicked, Theme.HeadingSize);
        m.Btn_collect = collect.gameObject;
        collect.gameObject.AddComponent<DefaultFocus>();
        // An empty marker for where the coins start, at the middle of the collect button: 36 up
        // from the bottom plus half of its 112 height is 92.
        m.dailyRewardStartVFXObj = panel.CreateUi("CoinBurst", UiAnchor.Bottom, new Vector2(0f, -92f), new Vector2(8f, 8f)).gameObject;
        // Stays null when no target is given and the home has no coin text.
        m.dailyRewardEndVFXObj = coinTarget ?? home.txt_totlecoin?.gameObject;
        m.homeCoinText = home.txt_totlecoin;
        m.Bg_Daily_Popup = popup;
        home.Canvas_Dailyrteward = popup;
        return m;
    }

    private static void DayCard(DailyBonusManager m, Image panel, int day, Vector2 pos, Vector2 size, bool wide)
    {
        var card = UiKit.Panel(panel, "Day" + day, UiAnchor.TopLeft, pos, size, Theme.PaperShade, 24f);
        UiKit.Title(card, "Title", "Day " + day, UiAnchor.StretchTop, new Vector2(0f, 10f), new Vector2(-20f, 50f),
            Theme.InkSoft, Theme.SmallSize);
        var art = RewardsArt.Get(wide ? RewardsArt.Chest : RewardsArt.Coin);
        // the reward's amount clear of the claim button's focus ring below it
        var iconSize = wide ? new Vector2(120f, 80f) : new Vector2(66f, 66f);
        var icon = card.CreateImage("Icon", UiAnchor.Top, new Vector2(0f, wide ? 46f : 50f), iconSize, art is null ? Theme.Gold : Color.white,
            art, cornerRadius: art is null ? 39f : 0f);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // Left empty here, as only the manager holds the amounts. It starts 84 above the card's
        // bottom, while the claim button ends at 10 + 52 = 62.
        m._dailyRewards_txt[day - 1] = UiKit.Body(card, "RewardDay" + day, "", UiAnchor.Bottom, new Vector2(0f, -84f),
            new Vector2(size.X - 20f, 42f), Theme.Ink, Theme.BodySize, bold: true);
        // No day is passed on: a press on any card reaches the manager as the same call.
        var claim = UiKit.Button(card, "ClaimDay" + day, "Claim", UiAnchor.Bottom, new Vector2(0f, -10f),
            new Vector2(size.X - 70f, 52f), Theme.Primary, m.OnClaimButtonClicked, Theme.SmallSize);
        m._claimButtons[day - 1] = claim.gameObject;
        // Covers the whole card and is made after the claim button, so it lies over it; its images
        // take no hits.
        var claimed = card.CreateUi("ClaimedDay" + day, UiAnchor.Stretch);
        var veil = claimed.CreateImage("Veil", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Success with { a = 0.28f },
            cornerRadius: 24f);
        veil.raycastTarget = false;
        var check = RewardsArt.Get(RewardsArt.Check);
        var mark = claimed.CreateImage("Check", UiAnchor.Center, new Vector2(0f, 6f), new Vector2(96f, 96f),
            check is null ? Theme.Success : Color.white, check, cornerRadius: check is null ? 48f : 0f);
        mark.raycastTarget = false;
        m._claimedButtons[day - 1] = claimed.gameObject;
    }
}
