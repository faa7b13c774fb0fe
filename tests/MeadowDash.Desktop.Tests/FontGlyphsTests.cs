/*
 * Checks the font atlases that FontSet.StartPreparing builds, down to their native memory. Two
 * tests await the prepared faces, inspect them through raw pointers and hand each to Free, because
 * the garbage collector does not reclaim Raylib's memory. The third builds a tiny image by hand
 * and converts it with CoverageAtlas in both directions.
 */
using MeadowDash.Desktop;
using Raylib_cs;
using Xunit;

namespace MeadowDash.Desktop.Tests;

public class FontGlyphsTests
{
    [Fact]
    public async Task GlyphBitmapsAreFreedOnceTheAtlasHoldsThem()
    {
        var glyphs = await FontSet.StartPreparing();
        if (glyphs.Regular is null) return; // no TrueType font on this machine: the built-in font has no bitmaps of ours
        var faces = glyphs.Regular.Concat(glyphs.Bold ?? []).Where(f => f.Count > 0).ToList();
        Assert.NotEmpty(faces);
        try
        {
            foreach (var face in faces)
            {
                Assert.True(HasAtlas(face), $"the {face.Size}px face has no atlas");
                Assert.Equal(0, BitmapsKept(face));
            }
        }
        finally
        {
            foreach (var face in faces) Free(face);
        }
    }

    /// <summary>
    /// A face owns three native blocks: glyph data, rectangles and atlas pixels. None of its
    /// pointers may be used afterwards, so this runs in a finally block, after the checks.
    /// </summary>
    private static unsafe void Free(FontGlyphs.Face face)
    {
        Raylib.UnloadFontData((GlyphInfo*)face.GlyphData, face.Count);
        Raylib.MemFree((void*)face.Recs);
        Raylib.UnloadImage(face.Atlas);
    }

    [Fact]
    public async Task AtlasesKeepOneByteOfCoverageAPixel()
    {
        var glyphs = await FontSet.StartPreparing();
        if (glyphs.Regular is null) return; // no TrueType font on this machine
        var faces = glyphs.Regular.Concat(glyphs.Bold ?? []).Where(f => f.Count > 0).ToList();
        try
        {
            Assert.All(faces, f => Assert.Equal(PixelFormat.UncompressedGrayscale, f.Atlas.Format));
        }
        finally
        {
            foreach (var face in faces) Free(face);
        }
    }

    [Fact]
    public unsafe void CoverageIsTheAlphaOfRaylibsAtlasAndGoesBackToWhiteWithIt()
    {
        // Six pixels as gray and alpha pairs, 3 × 2 × 2 = 12 bytes. Gray stays 255 while alpha
        // varies, so the coverage must be 0, 17, 128, 255, 3, 200, and 17 must come back as 255,
        // 17.
        byte[] pairs = [255, 0, 255, 17, 255, 128, 255, 255, 255, 3, 255, 200];
        var source = (byte*)Raylib.MemAlloc((uint)pairs.Length);
        pairs.CopyTo(new Span<byte>(source, pairs.Length));
        var atlas = new Image { Data = source, Width = 3, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var coverage = CoverageAtlas.FromGrayAlpha(atlas);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, coverage.Format);
            Assert.Equal((3, 2), (coverage.Width, coverage.Height));
            Assert.Equal([0, 17, 128, 255, 3, 200], new Span<byte>(coverage.Data, 6).ToArray());
            var back = CoverageAtlas.ToGrayAlpha(coverage);
            try
            {
                Assert.Equal(pairs, new Span<byte>(back.Data, pairs.Length).ToArray());
            }
            finally
            {
                // Both back and coverage are unloaded, so ToGrayAlpha must return a buffer of its
                // own; a shared one would be freed twice.
                Raylib.UnloadImage(back);
            }
        }
        finally
        {
            Raylib.UnloadImage(coverage);
        }
    }

    private static unsafe bool HasAtlas(FontGlyphs.Face face) => face.Atlas.Data is not null && face.Atlas.Width > 0;

    /// <summary>
    /// Counts the glyphs whose bitmap pointer is still set. Freeing a bitmap is therefore not
    /// enough: the pointer must be nulled too, or it counts here and UnloadFontData frees it again.
    /// </summary>
    private static unsafe int BitmapsKept(FontGlyphs.Face face)
    {
        var glyphs = (GlyphInfo*)face.GlyphData;
        var kept = 0;
        for (var i = 0; i < face.Count; i++)
            if (glyphs[i].Image.Data is not null) kept++;
        return kept;
    }
}
