using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The game's UI pieces in the one look: rounded panels with a soft shadow, pill buttons with
/// a label (ink or white, whichever reads on the button's colour), titles and body text. Buttons are named after the method they call.
/// </summary>
public static class UiKit
{
    /// <summary>The component's RectTransform (every UI object has one).</summary>
    public static RectTransform Rt(this Component c) =>
        c.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{c.name}' is not a UI object");

    /// <summary>A rounded panel with a drop shadow. Returns the panel (the shadow is its sibling underneath).</summary>
    public static Image Panel(Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        Color? color = null, float radius = Theme.Radius)
    {
        var holder = parent.CreateUi(name, anchor, position, size);
        holder.CreateImage("Shadow", UiAnchor.Stretch, new Vector2(0f, 10f), Vector2.Zero, Theme.Shadow, cornerRadius: radius);
        var panel = holder.CreateImage("Body", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, color ?? Theme.Paper, cornerRadius: radius);
        panel.raycastTarget = true;
        return panel;
    }

    /// <summary>A full-screen dimming layer that swallows clicks (under a modal pop-up).</summary>
    public static Image Dim(Component parent, string name = "Dim") =>
        parent.CreateImage(name, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Overlay);

    /// <summary>A pill button with a bold label and a shadow; the object is named <paramref name="name"/>.</summary>
    public static Button Button(Component parent, string name, string label, UiAnchor anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, float fontSize = Theme.BodySize, Color? labelColor = null)
    {
        var b = parent.CreateButton(name, anchor, position, size, color, cornerRadius: MathF.Min(Theme.ButtonRadius, size.Y * 0.5f),
            label: label, fontSize: fontSize, labelColor: labelColor ?? Theme.LabelOn(color), onClick: onClick);
        return b;
    }

    /// <summary>A round icon button drawing a sprite (or a glyph label when there is none).</summary>
    public static Button Round(Component parent, string name, UiAnchor anchor, Vector2 position, float diameter, Color color,
        Sprite? icon = null, string? glyph = null, Action? onClick = null)
    {
        var b = parent.CreateButton(name, anchor, position, new Vector2(diameter, diameter), color, cornerRadius: diameter * 0.5f,
            label: glyph, fontSize: diameter * 0.5f, labelColor: Theme.LabelOn(color), onClick: onClick);
        if (icon is not null)
        {
            var img = b.CreateImage("Icon", UiAnchor.Stretch, Vector2.Zero, new Vector2(-diameter * 0.3f, -diameter * 0.3f), Color.white, icon);
            img.raycastTarget = false;
            img.preserveAspect = true;
        }
        return b;
    }

    /// <summary>The name under a round icon button of the home screen's side column: a dark pill over its lower edge.</summary>
    public static Text Caption(Button button, string caption)
    {
        var tag = button.CreateImage("Caption", UiAnchor.Bottom, new Vector2(0f, 14f), new Vector2(150f, 38f), Theme.Ink.WithAlpha(0.88f),
            cornerRadius: 19f);
        tag.raycastTarget = false;
        var text = Body(tag, "Text", caption, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.White, 24f, bold: true);
        text.raycastTarget = false;
        return text;
    }

    /// <summary>The on/off pair of a setting button: element 0 shows while on, element 1 while off (both call <paramref name="onClick"/>).</summary>
    public static GameObject[] SettingPair(Component parent, string name, string icon, UiAnchor anchor, Vector2 pos, float diameter,
        Action onClick)
    {
        var on = Round(parent, name, anchor, pos, diameter, Theme.Secondary, GameArt.Ui(icon + "-on"), onClick: onClick);
        var off = Round(parent, name, anchor, pos, diameter, Theme.Locked, GameArt.Ui(icon + "-off"), onClick: onClick);
        off.gameObject.SetActive(false);
        return [on.gameObject, off.gameObject];
    }

    public static Text Title(Component parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size,
        Color? color = null, float fontSize = Theme.TitleSize) =>
        parent.CreateText(name, anchor, position, size, text, fontSize, color ?? Theme.Ink, TextAlign.MiddleCenter, bold: true);

    public static Text Body(Component parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size,
        Color? color = null, float fontSize = Theme.BodySize, TextAlign align = TextAlign.MiddleCenter, bool bold = false) =>
        parent.CreateText(name, anchor, position, size, text, fontSize, color ?? Theme.Ink, align, bold);

    /// <summary>A modal pop-up: dim layer, centred panel; returns the pop-up root (hidden by the caller if needed) and its panel.</summary>
    public static (GameObject Root, Image Panel) Popup(Component parent, string name, Vector2 size, string title)
    {
        var root = parent.CreateUi(name, UiAnchor.Stretch);
        Dim(root);
        var panel = Panel(root, "Panel", UiAnchor.Center, Vector2.Zero, size);
        Title(panel, "Title", title, UiAnchor.StretchTop, new Vector2(0f, 30f), new Vector2(-60f, 100f), fontSize: Theme.HeadingSize);
        return (root.gameObject, panel);
    }
}
