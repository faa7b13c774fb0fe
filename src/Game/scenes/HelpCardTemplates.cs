using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The help card "HelpCard": a pop-up with one line per control and a "GotIt" button.</summary>
public static class HelpCardTemplates
{
    /// <summary>Builds the card (hidden) on <paramref name="canvas"/>; <paramref name="holdsRun"/> in a run scene.</summary>
    public static HelpCard Build(Canvas canvas, bool holdsRun)
    {
        // rows room for two lines: a keyboard and mouse player's lines name the key and the on-screen button
        var (root, panel) = UiKit.Popup(canvas, "HelpCard", new Vector2(1560f, 980f), "How to ride");
        var card = root.AddComponent<HelpCard>();
        card.holdsRun = holdsRun;
        for (var i = 0; i < HelpCard.Lines.Length; i++)
        {
            var row = panel.CreateImage("HelpRow" + IntText.Of(i), UiAnchor.Top, new Vector2(0f, 150f + i * 120f), new Vector2(1400f, 110f),
                i % 2 == 0 ? Theme.PaperShade : Theme.Paper, cornerRadius: 20f);
            card.lines[i] = UiKit.Body(row, "HelpLine" + IntText.Of(i), "", UiAnchor.Stretch, new Vector2(40f, 0f), new Vector2(-80f, 0f),
                Theme.Ink, Theme.BodySize, TextAlign.MiddleLeft, bold: i == 0);
        }
        if (holdsRun)
            card.keys = UiKit.Body(panel, "HelpKeys", HelpCard.KeyboardKeys, UiAnchor.Bottom, new Vector2(0f, -180f), new Vector2(1400f, 50f), Theme.InkSoft,
                Theme.SmallSize);
        card.gotIt = UiKit.Button(panel, "GotIt", "Got it", UiAnchor.Bottom, new Vector2(0f, -50f), new Vector2(420f, 110f), Theme.Success, card.GotIt);
        root.SetActive(false);
        return card;
    }
}
