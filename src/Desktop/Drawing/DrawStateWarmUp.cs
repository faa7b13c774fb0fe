using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>
/// Draws one invisible pixel (<see cref="ArtCache.SettleStorage"/>) with each kind of texture the
/// game will sample (the art's kinds, the fonts, the shapes), to the window and into a texture
/// like the kept picture of <see cref="PartialRedraw"/>, and copies a pixel of that texture to the
/// window as it copies that picture: one step a presented frame from the second frame on, behind
/// the loading screen. A software driver (Mesa's llvmpipe) builds its
/// sampling code for each kind on first use: 20–30 ms each when its shader cache is empty, which
/// would otherwise land in the home screen's first frames, or make the first frame wait for all
/// of them. With the driver's cache filled, each step takes well under a millisecond.
/// </summary>
internal sealed class DrawStateWarmUp
{
    private readonly ArtCache.TextureKind[] _kinds;
    private readonly FontSet _fonts;
    private int _next;
    private RenderTexture2D _target;

    /// <summary>The kinds to warm up (read now: the art of the first scenes is registered).</summary>
    public DrawStateWarmUp(IEnumerable<ArtCache.TextureKind> kinds, FontSet fonts)
    {
        _kinds = [.. kinds];
        _fonts = fonts;
    }

    /// <summary>Every step has run.</summary>
    public bool Done => _next >= Steps;

    // each texture kind, then the fonts and the shapes, drawn to the window and into the texture;
    // then the clear inside a clip and the copy to the window
    private int Steps => 2 * (_kinds.Length + 2) + 2;

    /// <summary>
    /// Runs the next step (one draw the driver may build code for: a frame that builds more than
    /// once would stand out); call between BeginDrawing and EndDrawing, before a frame drawn whole
    /// (its clear covers the pixel a step leaves in the window).
    /// </summary>
    public void RunNext()
    {
        if (Done) return;
        var step = _next++;
        // sampled like the kept picture, which has the window's size: a side of 4 is a power of two, a side of 3 is not
        if (_target.Id == 0 && step < Steps - 1) _target = Raylib.LoadRenderTexture(Side(Raylib.GetScreenWidth()), Side(Raylib.GetScreenHeight()));
        var draws = 2 * (_kinds.Length + 2);
        if (step < draws)
        {
            var intoTarget = step % 2 == 1;
            var which = step / 2;
            if (which < _kinds.Length)
            {
                var kind = _kinds[which];
                // a side of 4 is a power of two, a side of 3 is not
                var image = Raylib.GenImageColor(kind.PowerOfTwoWidth ? 4 : 3, kind.PowerOfTwoHeight ? 4 : 3, new Color(255, 255, 255, 0));
                if (kind.Mipmaps) Raylib.ImageMipmaps(ref image);
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                if (texture.Id == 0) return;
                ArtCache.SetSampling(texture, kind.Mipmaps);
                Settle(texture, intoTarget);
                Raylib.UnloadTexture(texture);
            }
            else if (which == _kinds.Length)
            {
                if (_fonts.AnyTexture() is { } glyphs) Settle(glyphs, intoTarget); // every face's texture is of one kind
            }
            else
            {
                Settle(Raylib.GetShapesTexture(), intoTarget);
            }
            return;
        }
        if (_target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        switch (step - draws)
        {
            case 0:
                // the kept picture is cleared inside a clip (a clear the driver draws)
                Raylib.BeginTextureMode(_target);
                Raylib.BeginScissorMode(0, 0, 1, 1);
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                Raylib.EndScissorMode();
                Raylib.EndTextureMode();
                break;
            default:
                // a pixel of it copied to the window as the kept picture is (its clear is transparent: nothing shows)
                PartialRedraw.CopyToWindow(_target.Texture, 1, 1);
                Raylib.UnloadRenderTexture(_target);
                _target = default;
                break;
        }
    }

    private static int Side(int windowSide) => windowSide > 0 && (windowSide & (windowSide - 1)) == 0 ? 4 : 3;

    /// <summary>An invisible pixel with the texture, in the window or in the texture like the kept picture.</summary>
    private void Settle(Texture2D texture, bool intoTarget)
    {
        if (!intoTarget)
        {
            ArtCache.SettleStorage(texture);
            return;
        }
        if (_target.Id == 0) return;
        Raylib.BeginTextureMode(_target);
        ArtCache.SettleStorage(texture);
        Raylib.EndTextureMode();
    }
}
