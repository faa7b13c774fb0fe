using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace MeadowDash.Desktop;

/// <summary>
/// The UI's fonts: a regular and a bold system TrueType font, each loaded at a few pixel
/// sizes with bilinear filtering, so text is drawn from the size nearest above what the
/// window shows. Falls back to Raylib's built-in font when no font file is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel sizes the glyphs are rasterised at.</summary>
    public static readonly int[] Sizes = [24, 48, 96, 160];

    private readonly FontFace[] _regular;
    private readonly FontFace[] _bold;
    private readonly List<Font> _owned = [];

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
    public static FontSet Load()
    {
        var regularPath = FontLocator.Find(bold: false);
        var boldPath = FontLocator.Find(bold: true) ?? regularPath;
        var owned = new List<Font>();
        var regular = LoadFaces(regularPath, owned);
        var bold = boldPath == regularPath && regular is not null ? regular : LoadFaces(boldPath, owned) ?? regular;
        if (regular is null)
        {
            Debug.LogWarning("Text: no TrueType font found (fontconfig, system font folders); using Raylib's built-in font");
            var builtIn = new[] { new FontFace(Raylib.GetFontDefault(), builtIn: true) };
            regular = builtIn;
            bold ??= builtIn;
            regularPath = boldPath = null;
        }
        var set = new FontSet(regular, bold!, regularPath, bold == regular ? regularPath : boldPath);
        set._owned.AddRange(owned);
        return set;
    }

    /// <summary>The face to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public FontFace Pick(bool bold, float pixelSize)
    {
        var faces = bold ? _bold : _regular;
        for (var i = 0; i < faces.Length; i++)
            if (faces[i].BaseSize >= pixelSize) return faces[i];
        return faces[^1];
    }

    private static FontFace[]? LoadFaces(string? path, List<Font> owned)
    {
        if (path is null) return null;
        var codepoints = Codepoints();
        var faces = new List<FontFace>(Sizes.Length);
        foreach (var size in Sizes)
        {
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                Debug.LogWarning($"Text: could not load the font {path} at {size}px");
                continue;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            owned.Add(font);
            faces.Add(new FontFace(font, builtIn: false));
        }
        return faces.Count == 0 ? null : [.. faces];
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var f in _owned) Raylib.UnloadFont(f);
        _owned.Clear();
    }
}
