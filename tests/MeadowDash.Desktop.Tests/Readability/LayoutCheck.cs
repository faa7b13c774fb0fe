using System.Globalization;
using System.Text.Json;

namespace MeadowDash.Desktop.Tests.Readability;

/// <summary>
/// Holds a frame's texts against its controls, from the game's text report: no text's drawn box
/// may run into a button or slider it does not belong to, nor lie under the focus ring such a
/// control draws when keys or the pad focus it, and it keeps a pixel clear of both (a ring's
/// smoothed edge). A text on a pill of its own is held by its pill. A text belongs to a control
/// when it is drawn inside it (its label), or beside a clear press area laid over a look of its
/// siblings (a tab).
/// </summary>
internal static class LayoutCheck
{
    /// <summary>How far a text keeps clear of another control and its ring, in window pixels.</summary>
    public const float Clearance = 1f;

    /// <summary>What is wrong on the frame of <paramref name="reportPath"/>; <paramref name="controls"/> counts the controls it held the texts against.</summary>
    public static List<string> Faults(string screen, string reportPath, out int controls)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        var root = doc.RootElement;
        var (ww, wh) = (root.GetProperty("windowWidth").GetSingle(), root.GetProperty("windowHeight").GetSingle());
        var list = root.GetProperty("controls").EnumerateArray().Select(c => (
            Path: c.GetProperty("path").GetString()!,
            Box: Box(c),
            HitArea: c.GetProperty("hitArea").GetBoolean(),
            Ring: c.GetProperty("focusable").GetBoolean() ? c.GetProperty("ringOutset").GetSingle() : -1f)).ToList();
        controls = list.Count;
        var faults = new List<string>();
        foreach (var t in root.GetProperty("texts").EnumerateArray())
        {
            if (t.GetProperty("covered").GetBoolean()) continue;
            var path = t.GetProperty("path").GetString()!;
            var text = t.GetProperty("text").GetString()!;
            var box = Box(t);
            if (string.IsNullOrWhiteSpace(text) || box.W <= 0f || box.H <= 0f) continue;
            if (t.TryGetProperty("backed", out var backed) && backed.GetBoolean()) box = Union(box, Box(t.GetProperty("rect")));
            // off screen (a scrolled list): nothing a player reads
            if (box.X >= ww || box.Y >= wh || box.X + box.W <= 0f || box.Y + box.H <= 0f) continue;
            foreach (var c in list)
            {
                if (path.StartsWith(c.Path + "/", StringComparison.Ordinal)) continue;
                if (c.HitArea && path.StartsWith(Parent(c.Path) + "/", StringComparison.Ordinal)) continue;
                var into = Overlap(box, c.Box, Clearance);
                if (into > 0f)
                {
                    faults.Add(Fault(screen, path, text, string.Create(CultureInfo.InvariantCulture, $"runs {into:0.#} px into {c.Path}")));
                    continue;
                }
                if (c.Ring < 0f) continue;
                var under = Overlap(box, c.Box, c.Ring + Clearance);
                if (under > 0f) faults.Add(Fault(screen, path, text, string.Create(CultureInfo.InvariantCulture, $"lies {under:0.#} px under the focus ring of {c.Path}")));
            }
        }
        return faults;
    }

    private static string Fault(string screen, string path, string text, string what) =>
        $"{screen}: '{path}' \"{text.Replace("\n", " ", StringComparison.Ordinal)}\" {what}";

    private static (float X, float Y, float W, float H) Box(JsonElement e) =>
        (e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle());

    private static (float X, float Y, float W, float H) Union((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var (x0, y0) = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        return (x0, y0, MathF.Max(a.X + a.W, b.X + b.W) - x0, MathF.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

    private static string Parent(string path) => path.Contains('/', StringComparison.Ordinal) ? path[..path.LastIndexOf('/')] : "";

    /// <summary>How far the two boxes overlap (the smaller of the overlap's width and height), <paramref name="grow"/> added round <paramref name="b"/>; 0 when apart.</summary>
    internal static float Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b, float grow)
    {
        var w = MathF.Min(a.X + a.W, b.X + b.W + grow) - MathF.Max(a.X, b.X - grow);
        var h = MathF.Min(a.Y + a.H, b.Y + b.H + grow) - MathF.Max(a.Y, b.Y - grow);
        return w > 0f && h > 0f ? MathF.Min(w, h) : 0f;
    }
}
