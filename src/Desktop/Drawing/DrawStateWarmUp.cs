using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>
/// Draws one invisible pixel (<see cref="ArtCache.SettleStorage"/>) with each kind of texture the
/// game will sample (the art's kinds, the fonts, the shapes), one kind a presented frame from the
/// second frame on, behind the loading screen. A software driver (Mesa's llvmpipe) builds its
/// sampling code for each kind on first use: 20–30 ms each when its shader cache is empty, which
/// would otherwise land in the home screen's first frames, or make the first frame wait for all
/// of them. With the driver's cache filled, each step takes well under a millisecond.
/// </summary>
internal sealed class DrawStateWarmUp
{
    private readonly ArtCache.TextureKind[] _kinds;
    private readonly FontSet _fonts;
    private int _next;

    /// <summary>The kinds to warm up (read now: the art of the first scenes is registered).</summary>
    public DrawStateWarmUp(IEnumerable<ArtCache.TextureKind> kinds, FontSet fonts)
    {
        _kinds = [.. kinds];
        _fonts = fonts;
    }

    /// <summary>Every kind has been drawn with.</summary>
    public bool Done => _next > _kinds.Length + 1;

    /// <summary>Draws with the next kind; call between BeginDrawing and EndDrawing.</summary>
    public void RunNext()
    {
        if (Done) return;
        var step = _next++;
        if (step < _kinds.Length)
        {
            var kind = _kinds[step];
            // a side of 4 is a power of two, a side of 3 is not
            var image = Raylib.GenImageColor(kind.PowerOfTwoWidth ? 4 : 3, kind.PowerOfTwoHeight ? 4 : 3, new Color(255, 255, 255, 0));
            if (kind.Mipmaps) Raylib.ImageMipmaps(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (texture.Id == 0) return;
            ArtCache.SetSampling(texture, kind.Mipmaps);
            ArtCache.SettleStorage(texture);
            Raylib.UnloadTexture(texture);
        }
        else if (step == _kinds.Length)
        {
            if (_fonts.AnyTexture() is { } glyphs) ArtCache.SettleStorage(glyphs); // every face's texture is of one kind
        }
        else
        {
            ArtCache.SettleStorage(Raylib.GetShapesTexture());
        }
    }
}
