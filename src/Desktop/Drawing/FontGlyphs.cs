using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>
/// Fonts found and rasterised ahead of the window (see <see cref="FontSet.StartPreparing"/>):
/// per face and size the glyph data and the atlas picture, in Raylib's memory, which
/// <see cref="FontSet"/> takes over when it uploads them. A null face list: that font was not found.
/// </summary>
public sealed class FontGlyphs
{
    internal FontGlyphs(string? regularPath, string? boldPath, Face[]? regular, Face[]? bold)
    {
        RegularPath = regularPath;
        BoldPath = boldPath;
        Regular = regular;
        Bold = bold;
    }

    public string? RegularPath { get; }
    public string? BoldPath { get; }
    internal Face[]? Regular { get; }

    /// <summary>Null when the bold font is the regular one.</summary>
    internal Face[]? Bold { get; }

    internal readonly record struct Face(int Size, string Path, int Count, nint GlyphData, nint Recs, Image Atlas);
}
