using System.Globalization;
using System.Text;
using System.Text.Json;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Writes the texts of one drawn frame as JSON beside its screenshot: each text's object,
/// size, colour and box in window pixels, so a check can measure readability on the picture;
/// and the controls on screen with the reach of their focus rings, so it can check the layout.
/// </summary>
public static class TextReport
{
    /// <summary>Marks the texts that a later shape of <paramref name="ui"/> hides for at least half of their box.</summary>
    public static void MarkCovered(List<DrawnText> texts, ReadOnlySpan<DrawCommand> ui, in Letterbox box)
    {
        for (var t = 0; t < texts.Count; t++)
        {
            var d = texts[t];
            // The floor of 1 means a box smaller than half a square pixel can never reach the
            // threshold below.
            var area = MathF.Max(d.Width * d.Height, 1f);
            // Index is the text's own place in the command list, so the scan starts at the command
            // right after it.
            for (var i = d.Index + 1; i < ui.Length; i++)
            {
                ref readonly var c = ref ui[i];
                if (c.Kind is DrawKind.Text or DrawKind.Line or DrawKind.RectOutline) continue;
                // A nearly transparent shape hides nothing; a gradient is passed over only when
                // both of its colours are that faint.
                if (c.Color.a < 0.05f && (c.Kind != DrawKind.Gradient || c.Color2.a < 0.05f)) continue;
                float x0, y0, x1, y1;
                if (c.Kind == DrawKind.Circle)
                {
                    (x0, y0, x1, y1) = (c.Position.X - c.Radius, c.Position.Y - c.Radius, c.Position.X + c.Radius, c.Position.Y + c.Radius);
                }
                else
                {
                    // Origin is a fraction of the size: position 200, width 100 and origin 0.5
                    // give 150 to 250.
                    x0 = c.Position.X - c.Origin.X * c.Size.X;
                    y0 = c.Position.Y - c.Origin.Y * c.Size.Y;
                    (x1, y1) = (x0 + c.Size.X, y0 + c.Size.Y);
                    // A negative size would leave the edges reversed and the overlap negative, so
                    // they are put in order first.
                    if (x1 < x0) (x0, x1) = (x1, x0);
                    if (y1 < y0) (y0, y1) = (y1, y0);
                }
                // Shapes are in canvas units and text boxes in window pixels, so the corners are
                // converted before comparing.
                var a = box.CanvasToWindow(new System.Numerics.Vector2(x0, y0));
                var b = box.CanvasToWindow(new System.Numerics.Vector2(x1, y1));
                var w = MathF.Min(b.X, d.X + d.Width) - MathF.Max(a.X, d.X);
                var h = MathF.Min(b.Y, d.Y + d.Height) - MathF.Max(a.Y, d.Y);
                // Each shape is judged alone, and partial overlaps are not added up. For a 100 by
                // 20 text, an overlap of 50 by 20 counts, 49 by 20 does not.
                if (w <= 0f || h <= 0f || w * h < area * 0.5f) continue;
                texts[t] = d with { Covered = true };
                break;
            }
        }
    }

    /// <summary>
    /// The buttons and sliders a press could reach in <paramref name="host"/>'s current frame (none
    /// covered by a pop-up), with the reach of the focus ring of those keys and the pad can focus.
    /// </summary>
    public static List<DrawnControl> Controls(GameHost host, in Letterbox box)
    {
        var focus = FocusSystem.For(host);
        var list = new List<DrawnControl>();
        foreach (var go in host.Objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            var button = go.GetComponent<Button>();
            var slider = go.GetComponent<Slider>();
            if (button is not { enabled: true } && slider is not { enabled: true }) continue;
            if (UiSystem.RectOf(go) is not { } r || host.Pointer.CoveredBy(go) is not null) continue;
            var a = box.CanvasToWindow(new System.Numerics.Vector2(r.xMin, r.yMin));
            var b = box.CanvasToWindow(new System.Numerics.Vector2(r.xMax, r.yMax));
            var hit = slider is null && go.GetComponent<Graphic>() is { } g && g.color.a < 0.05f;
            list.Add(new DrawnControl(PathOf(button ?? (Component)slider!), a.X, a.Y, b.X - a.X, b.Y - a.Y, hit, focus.IsFocusable(go),
                FocusSystem.RingOutset * box.Scale));
        }
        return list;
    }

    public static string Json(IReadOnlyList<DrawnText> texts, in Letterbox box, string scene) => Json(texts, [], box, scene);

    public static string Json(IReadOnlyList<DrawnText> texts, IReadOnlyList<DrawnControl> controls, in Letterbox box, string scene)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteNumber("windowWidth", box.WindowWidth);
            w.WriteNumber("windowHeight", box.WindowHeight);
            w.WriteNumber("canvasWidth", box.CanvasWidth);
            w.WriteNumber("canvasHeight", box.CanvasHeight);
            w.WriteNumber("scale", Math.Round(box.Scale, 5));
            w.WriteStartArray("texts");
            foreach (var t in texts)
            {
                w.WriteStartObject();
                w.WriteString("path", t.Path);
                w.WriteString("text", t.Text);
                w.WriteNumber("fontPixels", Math.Round(t.FontPixels, 2));
                var (r, g, b, a) = t.Color.ToBytes();
                w.WriteString("color", string.Create(CultureInfo.InvariantCulture, $"#{r:x2}{g:x2}{b:x2}{a:x2}"));
                WriteBox(w, t.X, t.Y, t.Width, t.Height);
                w.WriteBoolean("covered", t.Covered);
                w.WriteBoolean("backed", t.Backed);
                w.WriteStartObject("rect");
                WriteBox(w, t.Rect.X, t.Rect.Y, t.Rect.Z, t.Rect.W);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("controls");
            foreach (var c in controls)
            {
                w.WriteStartObject();
                w.WriteString("path", c.Path);
                WriteBox(w, c.X, c.Y, c.Width, c.Height);
                w.WriteBoolean("hitArea", c.HitArea);
                w.WriteBoolean("focusable", c.Focusable);
                w.WriteNumber("ringOutset", Math.Round(c.RingOutset, 1));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A box in window pixels, to a tenth of a pixel.</summary>
    private static void WriteBox(Utf8JsonWriter w, double x, double y, double width, double height)
    {
        w.WriteNumber("x", Math.Round(x, 1));
        w.WriteNumber("y", Math.Round(y, 1));
        w.WriteNumber("width", Math.Round(width, 1));
        w.WriteNumber("height", Math.Round(height, 1));
    }

    /// <summary>The object's names from its root down, joined by '/'.</summary>
    public static string PathOf(object? source)
    {
        if (source is not Component c) return "";
        var names = new List<string>();
        // The climb goes from the object up to its root, hence the reversal before joining.
        for (var t = c.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
