/*
 * Draws a fixed mock interface into the canvas list, taking most places and amounts from
 * ShowcaseLayout. Emit adds commands back to front, mixing the list's own helpers with Image and
 * Circle, which fill in a raw command, so the order of calls decides what covers what. The sprites
 * are set from outside; a missing one drops just the pieces that use it.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// The showcase's interface, drawn straight into the canvas: a title ribbon, a panel with a
/// half-filled bar, a slider-like bar and a button-like rounded rectangle, a radially filled
/// star and a wrapped note. Stands in for the real UI widgets.
/// </summary>
public sealed class ShowcaseUi : Renderer
{
    // colours are parsed once, not every frame
    private static readonly Color SliderTrack = Color.Hex("#D8C8A8");
    private static readonly Color SliderFill = Color.Hex("#4F9BD9");
    private static readonly Color HandleRim = Color.Hex("#2F6EA5");
    private static readonly Color ButtonShadow = Color.Hex("#B5601A");
    private static readonly Color StripTop = Color.Hex("#FFD27F");
    private static readonly Color StripBottom = Color.Hex("#FF7F50");

    private static readonly Color Ink = Color.Hex("#4A3520");
    private static readonly Color White = Color.white;

    public Sprite? panel { get; set; }
    public Sprite? bar { get; set; }
    public Sprite? star { get; set; }

    protected override void Emit(DrawList list)
    {
        var ui = list.Ui;
        list.UiRect(ShowcaseLayout.TitleAt, ShowcaseLayout.TitleSize, ShowcaseLayout.TitleBack, 30f);
        list.UiText(ShowcaseLayout.Title, ShowcaseLayout.TitleAt, ShowcaseLayout.TitleSize, 64f, White, TextAlign.MiddleCenter, bold: true);

        if (panel is not null) Image(ui, panel, ShowcaseLayout.PanelAt, ShowcaseLayout.PanelSize, Color.white);
        // The label's box starts 70 above the bar and is 56 tall, so it ends 14 pixels short of
        // it, and the lower alignment sets the text near that edge.
        list.UiText("Energy", new Vector2(ShowcaseLayout.FillAt.X, ShowcaseLayout.FillAt.Y - 70f), new Vector2(520f, 56f), 44f, Ink,
            TextAlign.LowerLeft, bold: true);
        list.UiRect(ShowcaseLayout.FillAt, ShowcaseLayout.FillSize, ShowcaseLayout.FillTrack, 16f);
        if (bar is not null)
        {
            // The ref points at the command already in the list, so the fill set here changes it
            // in place. At 0.5 the bar covers 260 of its 520 pixels and the track drawn before it
            // shows in the rest.
            ref var fill = ref Image(ui, bar, ShowcaseLayout.FillAt, ShowcaseLayout.FillSize, Color.white);
            fill.Fill = FillMethod.Horizontal;
            fill.FillAmount = ShowcaseLayout.FillAmount;
        }

        // slider: track, the filled part, the handle
        var s = ShowcaseLayout.SliderAt;
        var sz = ShowcaseLayout.SliderSize;
        list.UiText("Music", new Vector2(s.X, s.Y - 56f), new Vector2(300f, 44f), 36f, Ink, TextAlign.LowerLeft);
        // A corner radius of half the height, 12 of 24, makes the ends fully round.
        list.UiRect(s, sz, SliderTrack, sz.Y / 2f);
        list.UiRect(s, new Vector2(sz.X * ShowcaseLayout.SliderValue, sz.Y), SliderFill, sz.Y / 2f);
        // The handle sits on the end of the filled part, at half the track's height: 1230 + 520 *
        // 0.7 = 1594 and 450 + 12 = 462.
        var handle = new Vector2(s.X + sz.X * ShowcaseLayout.SliderValue, s.Y + sz.Y / 2f);
        // The white disc drawn next is 6 pixels smaller in radius, which leaves this one visible
        // as a rim.
        Circle(ui, handle, 24f, HandleRim);
        Circle(ui, handle, 18f, White);

        // button: a shadow, the face, the label
        var b = ShowcaseLayout.ButtonAt;
        var bs = ShowcaseLayout.ButtonSize;
        // The same shape as the face but 8 pixels lower, so once the face is drawn only a strip
        // along the bottom shows.
        list.UiRect(b + new Vector2(0f, 8f), bs, ButtonShadow, 28f);
        list.UiRect(b, bs, ShowcaseLayout.ButtonColor, 28f);
        list.UiText("Play", b, bs, 48f, White, TextAlign.MiddleCenter, bold: true);

        // a star filled three quarters round, over a faint full one
        if (star is not null)
        {
            // The faint star has to come first; the quarter left out of the filled one then shows
            // it through.
            Image(ui, star, ShowcaseLayout.RadialAt, ShowcaseLayout.RadialSize, Color.white.WithAlpha(0.25f));
            ref var radial = ref Image(ui, star, ShowcaseLayout.RadialAt, ShowcaseLayout.RadialSize, Color.white);
            radial.Fill = FillMethod.Radial360;
            radial.FillAmount = ShowcaseLayout.RadialAmount;
            radial.FillOrigin = 2;
            radial.FillClockwise = true;
        }

        // The text box below is inset by 20 at the sides and 16 at top and bottom, which leaves
        // 520 by 138 for wrapping.
        list.UiRect(ShowcaseLayout.NoteAt, ShowcaseLayout.NoteSize, Color.white.WithAlpha(0.7f), 18f);
        list.UiText("Text wraps inside its rectangle and keeps its alignment.", ShowcaseLayout.NoteAt + new Vector2(20f, 16f),
            ShowcaseLayout.NoteSize - new Vector2(40f, 32f), 40f, Ink, TextAlign.UpperLeft);

        // Starts at y 660, 40 below the panel's bottom edge at 190 + 430 = 620, and shares the
        // panel's left edge and width.
        list.UiGradient(new Vector2(ShowcaseLayout.PanelAt.X, 660f), new Vector2(ShowcaseLayout.PanelSize.X, 50f),
            StripTop, StripBottom);
    }

    /// <summary>
    /// Adds a plain sprite command and returns a ref to it, so a caller can go on to set a partial
    /// fill; ignoring the result leaves the fill fields as Add gave them.
    /// </summary>
    private static ref DrawCommand Image(CommandBuffer ui, Sprite sprite, Vector2 topLeft, Vector2 size, Color color)
    {
        ref var c = ref ui.Add();
        c.Kind = DrawKind.Sprite;
        c.Sprite = sprite;
        c.Position = topLeft;
        c.Size = size;
        c.Color = color;
        return ref c;
    }

    /// <summary>
    /// Placed by its centre, unlike Image, which takes the top left corner.
    /// </summary>
    private static void Circle(CommandBuffer ui, Vector2 centre, float radius, Color color)
    {
        ref var c = ref ui.Add();
        c.Kind = DrawKind.Circle;
        c.Position = centre;
        c.Radius = radius;
        c.Color = color;
    }
}
