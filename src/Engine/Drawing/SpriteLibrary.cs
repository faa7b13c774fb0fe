/*
 * Registers SVG pictures under unique names and hands out the shared Sprite for each. FromFile and
 * FromSvg both look the name up first, then measure the SVG with ReadSize and store the result
 * through Add, all under one lock on the list. The list gives a sprite its Id and the dictionary
 * finds it by name, so the two must change together. A separate counter, raised without that lock,
 * tells a backend that some sprite's Wanted flag changed.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace MeadowDash.Engine;

/// <summary>
/// Every sprite the game can draw, by name. Sizes are read from the SVG's root element at
/// registration, so a missing or unreadable picture is an error at start, naming the file.
/// </summary>
public static class SpriteLibrary
{
    private static readonly List<Sprite> All = [];
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);

    public static IReadOnlyList<Sprite> Sprites => All;

    private static int _wantsVersion;

    /// <summary>Goes up whenever a sprite's <see cref="Sprite.Wanted"/> changes (a backend compares it once a frame).</summary>
    public static int WantsVersion => Volatile.Read(ref _wantsVersion);

    /// <summary>
    /// Atomic, because sprites may change on several threads at once and a lost increment could
    /// hide a change from the backend.
    /// </summary>
    internal static void WantsChanged() => Interlocked.Increment(ref _wantsVersion);

    /// <summary>Registers an SVG file; returns the existing sprite when the name is known.</summary>
    public static Sprite FromFile(string name, string path, float pixelsPerUnit, Vector2? pivot = null, bool mipmaps = true)
    {
        lock (All)
        {
            // The first registration wins: for a known name the path, scale, pivot and mipmaps
            // passed now are ignored and the file is not read.
            if (ByName.TryGetValue(name, out var known)) return known;
            if (!File.Exists(path)) throw new ArtException(path, "file not found");
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ArtException(path, e.Message);
            }
            // The text only serves to measure the picture; the sprite keeps the path as its
            // Source.
            var (w, h) = ReadSize(text, path);
            return Add(name, path, true, w, h, pixelsPerUnit, pivot, mipmaps);
        }
    }

    /// <summary>Registers SVG text made in code.</summary>
    public static Sprite FromSvg(string name, string svg, float pixelsPerUnit, Vector2? pivot = null, bool mipmaps = true)
    {
        lock (All)
        {
            if (ByName.TryGetValue(name, out var known)) return known;
            var (w, h) = ReadSize(svg, name);
            return Add(name, svg, false, w, h, pixelsPerUnit, pivot, mipmaps);
        }
    }

    public static Sprite? Get(string name)
    {
        lock (All) return ByName.GetValueOrDefault(name);
    }

    public static Sprite Require(string name) =>
        Get(name) ?? throw new KeyNotFoundException($"no sprite named '{name}'");

    /// <summary>
    /// Call with the lock held and the name known to be new. The scale is checked before anything
    /// is stored, so a failed call leaves both collections as they were.
    /// </summary>
    private static Sprite Add(string name, string source, bool isFile, int w, int h, float ppu, Vector2? pivot, bool mipmaps)
    {
        if (ppu <= 0) throw new ArgumentOutOfRangeException(nameof(ppu), "pixels per unit must be positive");
        // The count before adding is the index the sprite is about to get, which keeps Id equal to
        // its place in the list.
        var s = new Sprite(All.Count, name, source, isFile, w, h, ppu, pivot ?? new Vector2(0.5f, 0.5f), mipmaps);
        All.Add(s);
        ByName[name] = s;
        return s;
    }

    /// <summary>Reads width/height (or the viewBox) of an SVG's root element.</summary>
    public static (int Width, int Height) ReadSize(string svg, string what)
    {
        try
        {
            // A document type declaration is refused and surfaces as an ArtException through the
            // catch below; no external resource is resolved.
            using var reader = XmlReader.Create(new StringReader(svg),
                new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read())
            {
                // Skips the XML declaration, comments and whitespace; the first element then
                // decides, by returning or throwing, so later content is not checked.
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") throw new ArtException(what, $"root element is <{reader.LocalName}>, not <svg>");
                var w = Length(reader.GetAttribute("width"));
                var h = Length(reader.GetAttribute("height"));
                // The viewBox fills in only what is missing: width="100" with viewBox "0 0 200 50"
                // gives 100 by 50.
                if ((w is null || h is null) && reader.GetAttribute("viewBox") is { } vb)
                {
                    var parts = vb.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length == 4)
                    {
                        w ??= Length(parts[2]);
                        h ??= Length(parts[3]);
                    }
                }
                // The negated pattern also rejects null, so both values are present below, where
                // fractions round up: 10.2 becomes 11.
                if (w is not > 0 || h is not > 0) throw new ArtException(what, "the <svg> element has no usable width/height or viewBox");
                return ((int)MathF.Ceiling(w.Value), (int)MathF.Ceiling(h.Value));
            }
            throw new ArtException(what, "no <svg> element");
        }
        catch (XmlException e)
        {
            throw new ArtException(what, $"not well-formed XML (line {e.LineNumber}): {e.Message}");
        }
    }

    /// <summary>
    /// Gives null for a length it cannot read as plain pixels, so ReadSize can turn to the viewBox:
    /// "24px" gives 24, "100%" gives null.
    /// </summary>
    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>
    /// Ids start again from 0 after this, so sprites registered earlier may share an Id with new
    /// ones.
    /// </summary>
    internal static void Clear()
    {
        lock (All)
        {
            All.Clear();
            ByName.Clear();
        }
    }
}

/// <summary>A picture that cannot be used, naming its file.</summary>
public sealed class ArtException(string file, string problem) : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
}
