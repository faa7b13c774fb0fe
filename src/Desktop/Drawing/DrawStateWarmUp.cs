using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>
/// Draws one invisible pixel (<see cref="ArtCache.SettleStorage"/>) with each kind of texture the game will sample (the art's kinds,
/// the fonts, the shapes), in the first frame. A software driver (Mesa's llvmpipe) builds its
/// sampling code for each kind on first use: 20–30 ms each when its shader cache is empty,
/// which would otherwise land in the loading screen's and the home screen's first frames.
/// With the driver's cache filled, the whole warm-up takes a few milliseconds.
/// </summary>
internal static class DrawStateWarmUp
{
    public static void Run(IEnumerable<ArtCache.TextureKind> kinds, FontSet fonts)
    {
        foreach (var kind in kinds)
        {
            // a side of 4 is a power of two, a side of 3 is not
            var image = Raylib.GenImageColor(kind.PowerOfTwoWidth ? 4 : 3, kind.PowerOfTwoHeight ? 4 : 3, new Color(255, 255, 255, 0));
            if (kind.Mipmaps) Raylib.ImageMipmaps(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (texture.Id == 0) continue;
            ArtCache.SetSampling(texture, kind.Mipmaps);
            ArtCache.SettleStorage(texture);
            Raylib.UnloadTexture(texture);
        }
        if (fonts.AnyTexture() is { } glyphs) ArtCache.SettleStorage(glyphs); // every face's texture is of one kind
        ArtCache.SettleStorage(Raylib.GetShapesTexture());
    }
}
