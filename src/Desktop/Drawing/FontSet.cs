using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace MeadowDash.Desktop;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType font (the game's own, else the system's), each loaded at a few pixel
/// sizes with bilinear filtering, so text is drawn from the size nearest above what the
/// window shows. Falls back to Raylib's built-in font when no font file is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel sizes the glyphs are rasterised at.</summary>
    public static readonly int[] Sizes = [24, 48, 96, 160];

    private readonly FontFace[] _regular;
    private readonly FontFace[] _bold;
    private readonly List<(FontFace Face, PendingAtlas Atlas)> _owned = [];

    /// <summary>A face's glyph atlas until its texture is made.</summary>
    private sealed unsafe class PendingAtlas(Image image)
    {
        public Image Image = image;

        public void Free()
        {
            if (Image.Data is null) return;
            Raylib.UnloadImage(Image);
            Image = default;
        }
    }

    private FontSet(FontFace[] regular, FontFace[] bold, string? regularPath, string? boldPath)
    {
        _regular = regular;
        _bold = bold;
        RegularPath = regularPath;
        BoldPath = boldPath;
    }

    /// <summary>The regular font's file, or null when the built-in font is used.</summary>
    public string? RegularPath { get; }

    public string? BoldPath { get; }

    /// <summary>Finds and loads the fonts. Needs an open window.</summary>
    public static FontSet Load() => Load(Prepare());

    /// <summary>
    /// Finds the font files and rasterises their glyphs on a worker (no window needed), so
    /// the work overlaps opening the window; <see cref="Load(Task{FontGlyphs})"/> finishes it.
    /// </summary>
    public static Task<FontGlyphs> StartPreparing() => Task.Run(Prepare);

    /// <summary>The faces of glyphs prepared by <see cref="StartPreparing"/> (their textures are made when first drawn). Needs an open window.</summary>
    public static FontSet Load(Task<FontGlyphs> preparing) => Load(preparing.GetAwaiter().GetResult());

    private static FontSet Load(FontGlyphs glyphs)
    {
        var owned = new List<(FontFace, PendingAtlas)>();
        var regular = Upload(glyphs.Regular, owned);
        var bold = glyphs.Bold is null && regular is not null ? regular : Upload(glyphs.Bold, owned) ?? regular;
        var regularPath = glyphs.RegularPath;
        var boldPath = glyphs.BoldPath;
        if (regular is null)
        {
            Debug.LogWarning("Text: no TrueType font found (fontconfig, system font folders); using Raylib's built-in font");
            var builtIn = new[] { new FontFace(Raylib.GetFontDefault(), builtIn: true) };
            regular = builtIn;
            bold ??= builtIn;
            regularPath = boldPath = null;
        }
        else
        {
            Debug.Log(bold == regular ? $"Text: font {regularPath}" : $"Text: font {regularPath}, bold {boldPath}");
        }
        var set = new FontSet(regular, bold!, regularPath, bold == regular ? regularPath : boldPath);
        set._owned.AddRange(owned);
        return set;
    }

    private static FontGlyphs Prepare()
    {
        var findBold = Task.Run(static () => FontLocator.Find(bold: true)); // each asks fontconfig in a process of its own
        var regularPath = FontLocator.Find(bold: false);
        var boldPath = findBold.GetAwaiter().GetResult() ?? regularPath;
        var codepoints = Codepoints();
        // the two faces side by side (each rasterises its sizes in parallel too)
        var boldJob = boldPath == regularPath ? null : Task.Run(() => Rasterise(boldPath, codepoints));
        var regular = Rasterise(regularPath, codepoints);
        var bold = boldJob?.GetAwaiter().GetResult();
        return new FontGlyphs(regularPath, boldPath, regular, bold);
    }

    /// <summary>Each size's glyphs and atlas, made in parallel (Raylib's font loading without the upload).</summary>
    private static unsafe FontGlyphs.Face[]? Rasterise(string? path, int[] codepoints)
    {
        if (path is null) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Text: could not read the font {path}: {e.Message}");
            return null;
        }
        var faces = new FontGlyphs.Face[Sizes.Length];
        Parallel.For(0, Sizes.Length, i =>
        {
            var size = Sizes[i];
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs is null)
                {
                    faces[i] = new FontGlyphs.Face(size, path, 0, 0, 0, default);
                    return;
                }
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                DropGlyphImages(glyphs, codepoints.Length);
                atlas = CoverageAtlas.FromGrayAlpha(atlas);
                faces[i] = new FontGlyphs.Face(size, path, codepoints.Length, (nint)glyphs, (nint)recs, atlas);
            }
        });
        return faces;
    }

    /// <summary>
    /// Frees each glyph's own bitmap once the atlas holds a copy: text is drawn from the atlas and
    /// measured from the glyph metrics, so the bitmaps would only take memory (a few MB a face).
    /// </summary>
    internal static unsafe void DropGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (var k = 0; k < count; k++)
        {
            if (glyphs[k].Image.Data is null) continue;
            Raylib.UnloadImage(glyphs[k].Image);
            glyphs[k].Image = default;
        }
    }

    // Raylib's own padding around each glyph in the atlas
    private const int GlyphPadding = 4;

    /// <summary>
    /// The faces of the prepared glyphs; each atlas is uploaded when its face is first drawn
    /// (a few milliseconds for the large sizes, kept out of the first frame).
    /// </summary>
    private static unsafe FontFace[]? Upload(FontGlyphs.Face[]? prepared, List<(FontFace, PendingAtlas)> owned)
    {
        if (prepared is null) return null;
        var faces = new List<FontFace>(prepared.Length);
        foreach (var p in prepared)
        {
            var font = new Font
            {
                BaseSize = p.Size,
                GlyphCount = p.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = (GlyphInfo*)p.GlyphData,
                Recs = (Rectangle*)p.Recs,
            };
            if (p.Count == 0 || p.Atlas.Data is null)
            {
                Debug.LogWarning($"Text: could not load the font {p.Path} at {p.Size}px");
                if (font.GlyphCount > 0) Raylib.UnloadFont(font);
                if (p.Atlas.Data is not null) Raylib.UnloadImage(p.Atlas);
                continue;
            }
            var atlas = new PendingAtlas(p.Atlas);
            var path = p.Path;
            var face = new FontFace(font, builtIn: false, () =>
            {
                var texture = CoverageAtlas.Upload(atlas.Image);
                atlas.Free();
                if (texture.Id == 0) Debug.LogWarning($"Text: could not load the font {path} at {font.BaseSize}px (the driver refused its texture)");
                else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            });
            owned.Add((face, atlas));
            faces.Add(face);
        }
        return faces.Count == 0 ? null : [.. faces];
    }

    /// <summary>The face to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public FontFace Pick(bool bold, float pixelSize)
    {
        var faces = bold ? _bold : _regular;
        for (var i = 0; i < faces.Length; i++)
            if (faces[i].BaseSize >= pixelSize) return faces[i];
        return faces[^1];
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212, 0x2605, 0x2665, 0x2713]);
        return [.. list];
    }

    /// <summary>How many of the font files' faces have their texture made.</summary>
    internal int TexturesMade => _owned.Count(static o => o.Face.HasTexture);

    /// <summary>A texture of the font files' faces, made now if none is yet; none with the built-in font.</summary>
    internal Texture2D? AnyTexture()
    {
        foreach (var (face, _) in _owned)
            if (face.HasTexture) return face.Font.Texture;
        if (_owned.Count == 0) return null;
        var first = _owned[0].Face;
        _ = first.Drawable;
        return first.HasTexture ? first.Font.Texture : null;
    }

    public void Dispose()
    {
        foreach (var (face, atlas) in _owned)
        {
            Raylib.UnloadFont(face.Font); // the glyphs, and the texture when it was made
            atlas.Free();
        }
        _owned.Clear();
    }
}
