using System.Text;
using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>One loaded font at one pixel size, with its glyph advances kept for measuring.</summary>
public sealed class FontFace : ITextMeasure
{
    private const int AdvanceTableSize = 0x2800;
    private readonly float[] _advance = new float[AdvanceTableSize];
    private readonly float _fallbackAdvance;

    private Font _font;
    private Func<Texture2D>? _upload;

    /// <param name="upload">Makes the glyphs' texture when the face is first drawn; null: <paramref name="font"/> has it.</param>
    internal FontFace(Font font, bool builtIn, Func<Texture2D>? upload = null)
    {
        _font = font;
        _upload = upload;
        BuiltIn = builtIn;
        BaseSize = Math.Max(1, font.BaseSize);
        for (var cp = 0; cp < AdvanceTableSize; cp++) _advance[cp] = float.NaN;
        _fallbackAdvance = Advance('?');
        if (!(_fallbackAdvance > 0f)) _fallbackAdvance = BaseSize * 0.5f;
    }

    /// <summary>The glyphs' metrics, for measuring; its texture may not be made yet (see <see cref="Drawable"/>).</summary>
    public Font Font => _font;

    /// <summary>
    /// The font with its texture, made on the first call (main thread, open window): a size the
    /// screens never show is never uploaded. A texture the driver refused draws in Raylib's own font.
    /// </summary>
    public Font Drawable
    {
        get
        {
            if (_upload is { } upload)
            {
                _upload = null;
                _font.Texture = upload();
            }
            return _font.Texture.Id != 0 ? _font : Raylib.GetFontDefault();
        }
    }

    /// <summary>True once the texture is made (or was given).</summary>
    internal bool HasTexture => _upload is null && _font.Texture.Id != 0;

    /// <summary>Raylib's own small bitmap font (no TrueType font was found).</summary>
    public bool BuiltIn { get; }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>Extra space between characters at a font size (Raylib's built-in font needs some).</summary>
    public float Spacing(float fontSize) => BuiltIn ? fontSize / BaseSize : 0f;

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var scale = fontSize / BaseSize;
        var spacing = Spacing(fontSize);
        var width = 0f;
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done) used = 1;
            i += used;
            width += Advance(rune.Value) * scale;
            count++;
        }
        return count == 0 ? 0f : width + spacing * (count - 1);
    }

    private unsafe float Advance(int codepoint)
    {
        if ((uint)codepoint < AdvanceTableSize)
        {
            var known = _advance[codepoint];
            if (!float.IsNaN(known)) return known;
        }
        var index = Raylib.GetGlyphIndex(Font, codepoint);
        float a = 0f;
        if (index >= 0 && index < Font.GlyphCount)
        {
            a = Font.Glyphs[index].AdvanceX;
            if (a <= 0f) a = Font.Recs[index].Width + Font.Glyphs[index].OffsetX;
        }
        if (a <= 0f && codepoint != '?') a = _fallbackAdvance;
        if ((uint)codepoint < AdvanceTableSize) _advance[codepoint] = a;
        return a;
    }
}
