/*
 * Checks the chain of ever smaller copies built from a picture: how many levels it has, their
 * sizes and total bytes, and the exact averaged pixels. Filled makes each test's source picture
 * from a function of the coordinates, and MipChain.Of turns it into a chain that the test must
 * dispose.
 */
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests;

/// <summary>The smaller copies made on the worker, laid out as the driver takes them.</summary>
public sealed class MipChainTests
{
    /// <summary>
    /// Builds the picture row by row from the top index, four bytes a pixel in the order R, G, B, A
    /// with no padding: in a picture 7 wide, pixel (1, 2) starts at byte (2 * 7 + 1) * 4 = 60.
    /// </summary>
    private static RasterImage Filled(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> at)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = at(x, y);
                var i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
            }
        return new RasterImage(w, h, px);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(1440, 900, 11)] // 1440x900 .. 720x450 .. 1x1 by halving the larger side
    [InlineData(5, 1, 3)] // 5x1, 2x1, 1x1
    public void A_full_chain_goes_down_to_one_pixel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        using var chain = MipChain.Of(Filled(w, h, (_, _) => (1, 2, 3, 4)), mipmaps: true);
        Assert.Equal(levels, chain.Levels);
        Assert.Equal((1, 1), MipChain.LevelSize(w, h, levels - 1));
        long bytes = 0;
        // Adds up the levels' sizes independently of the chain: 5x1 gives 20 + 8 + 4 = 32 bytes,
        // an edge of 1 staying at 1.
        for (var l = 0; l < levels; l++)
        {
            var (lw, lh) = MipChain.LevelSize(w, h, l);
            bytes += lw * lh * 4L;
        }
        Assert.Equal(bytes, chain.ByteCount);
    }

    [Fact]
    public void Without_mipmaps_the_chain_is_the_picture_alone()
    {
        var image = Filled(7, 3, (x, y) => ((byte)x, (byte)y, 9, 255));
        using var chain = MipChain.Of(image, mipmaps: false);
        Assert.Equal(1, chain.Levels);
        Assert.Equal(image.Pixels, chain.LevelBytes(0));
    }

    [Fact]
    public void Each_level_averages_two_by_two_pixels_of_the_one_above()
    {
        // a 4x2 picture: left half black, right half white, alpha 0 and 255 alternating by column
        var image = Filled(4, 2, (x, _) => (x < 2 ? (byte)0 : (byte)255, 100, (byte)(x * 60), x % 2 == 0 ? (byte)0 : (byte)255));
        // Each channel is averaged alone, without weighting colour by alpha: blue 0 and 60 give 30
        // although the first column is transparent. Halves round up, so 127.5 becomes 128.
        using var chain = MipChain.Of(image, mipmaps: true);
        Assert.Equal(image.Pixels, chain.LevelBytes(0));
        // level 1 is 2x1: (0,100,30,128) and (255,100,150,128), rounded
        Assert.Equal(new byte[] { 0, 100, 30, 128, 255, 100, 150, 128 }, chain.LevelBytes(1));
        // level 2 is 1x1
        Assert.Equal(new byte[] { 128, 100, 90, 128 }, chain.LevelBytes(2));
    }

    [Fact]
    public void An_odd_edge_is_averaged_with_itself()
    {
        var image = Filled(3, 1, (x, _) => ((byte)(x * 100), 0, 0, 255));
        using var chain = MipChain.Of(image, mipmaps: true);
        Assert.Equal(new byte[] { 50, 0, 0, 255 }, chain.LevelBytes(1)); // columns 0 and 1; column 2 falls away
    }

    [Fact]
    public void A_freed_chain_says_so_instead_of_reading_freed_memory()
    {
        // Not a using declaration, because the test needs the chain after its disposal.
        var chain = MipChain.Of(Filled(2, 2, (_, _) => (0, 0, 0, 0)), mipmaps: true);
        chain.Dispose();
        chain.Dispose(); // twice is fine
        Assert.Throws<ObjectDisposedException>(() => chain.LevelBytes(0));
    }
}
