/*
 * Checks how SVG pictures become pixels and how those pixels are kept: rasterising, PNG encoding,
 * scale and size rounding, cache keys, and the lookup that tries shipped files or the disk cache
 * before rasterising. Most tests draw one small SVG whose pixels are easy to predict, then compare
 * single pixels or the cache's counters, which tell where a picture came from. Tests that touch
 * the disk work below a folder unique to the test instance, removed afterwards. The showcase tests
 * instead need the art files copied beside the test assembly.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests;

public sealed class ArtTests : IDisposable
{
    /// <summary>
    /// The rectangle spans x 10 to 30 of 40, so a quarter of the width on each side stays clear.
    /// The pixel positions and colours expected below follow from that, and the colour tests
    /// replace the text FF8000 in it.
    /// </summary>
    private const string Square =
        "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'><rect x='10' y='0' width='20' height='20' fill='#FF8000'/></svg>";

    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder. Nothing is
    /// created here, only the path is chosen.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write leave no folder behind, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Rasterises_at_the_asked_size()
    {
        var img = SvgRasterizer.Rasterize(Square, "square", 80, 40);
        Assert.Equal((80, 40), (img.Width, img.Height));
        // At 80 by 40 the drawing is doubled, so the rectangle covers x 20 to 59: 40 lies inside
        // it, while 2 and 77 fall in the margins.
        Assert.Equal((255, 128, 0, 255), img[40, 20]); // middle: the rectangle
        Assert.Equal(0, img[2, 20].A); // left margin: clear
        Assert.Equal(0, img[77, 20].A);
    }

    [Fact]
    public void Clear_pixels_take_the_nearest_colour_so_edges_do_not_darken()
    {
        var img = SvgRasterizer.Rasterize(Square, "square", 40, 20);
        // Filtering blends the colour of neighbouring pixels even where alpha is 0, so a black
        // margin would bleed a dark fringe into the rectangle's edge.
        var (r, g, b, a) = img[2, 10];
        Assert.Equal(0, a);
        Assert.Equal((255, 128, 0), (r, g, b));
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect")]
    [InlineData("not an svg at all")]
    public void A_broken_svg_is_an_art_error_naming_it(string svg)
    {
        var e = Assert.Throws<ArtException>(() => SvgRasterizer.Rasterize(svg, "pictures/broken.svg", 10, 10));
        Assert.StartsWith("pictures/broken.svg", e.Message);
    }

    [Fact]
    public void Png_round_trip_keeps_the_pixels()
    {
        var img = SvgRasterizer.Rasterize(ShowcaseSvg("star.svg"), "star", 64, 64);
        var back = RasterImage.DecodePng(img.EncodePng());
        Assert.NotNull(back);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                // A fully clear pixel only has to stay clear, its colour is not compared. Partly
                // transparent edge pixels must match in all four channels.
                if (img[x, y].A == 0) Assert.Equal(0, back[x, y].A);
                else Assert.Equal(img[x, y], back[x, y]);
            }
    }

    /// <summary>
    /// The scale is rounded up to the next quarter, so a picture is not drawn smaller than needed:
    /// 0.6667 is 2.67 quarters, which becomes 3, or 0.75. Tiny scales stop at 0.25 and large ones
    /// at MaxScale, while NaN and negative values fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.6667f, 0.75f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.01f, 1.25f)]
    [InlineData(2f, 2f)]
    [InlineData(0.01f, 0.25f)]
    [InlineData(9f, ArtCache.MaxScale)]
    [InlineData(float.NaN, 1f)]
    [InlineData(-2f, 1f)]
    public void Scales_go_up_in_quarter_steps_within_limits(float scale, float expected) => Assert.Equal(expected, ArtCache.Quantize(scale));

    [Fact]
    public void Texture_sizes_round_up_and_stay_under_the_limit()
    {
        var s = SpriteLibrary.FromSvg("test/art/size-" + Guid.NewGuid(), "<svg xmlns='http://www.w3.org/2000/svg' width='101' height='50'/>", 100f);
        // 101 × 1.25 is 126.25 and 50 × 1.25 is 62.5, and both round up.
        Assert.Equal((127, 63), ArtCache.TextureSize(s, 1.25f));
        var huge = ArtCache.TextureSize(s, 100f);
        Assert.True(huge.Width <= ArtCache.MaxTextureSize && huge.Height <= ArtCache.MaxTextureSize);
        // Unlimited, the width would be 10100. The longer side must land exactly on the limit, not
        // merely below it.
        Assert.Equal(ArtCache.MaxTextureSize, huge.Width);
    }

    [Fact]
    public void Cache_key_follows_content_and_size()
    {
        var a = ArtCache.CacheKey(Square, 40, 20);
        // The key doubles as the file name, so it is held to 64 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{64}$", a);
        Assert.Equal(a, ArtCache.CacheKey(Square, 40, 20));
        Assert.NotEqual(a, ArtCache.CacheKey(Square, 80, 40));
        // A single changed colour digit must give another key, otherwise edited art would keep
        // showing its old cached picture.
        Assert.NotEqual(a, ArtCache.CacheKey(Square.Replace("FF8000", "FF8001"), 40, 20));
    }

    [Fact]
    public void Pictures_are_cached_on_disk_and_read_back_next_time()
    {
        var sprite = SpriteLibrary.FromSvg("test/art/cache-" + Guid.NewGuid(), Square, 100f);
        var first = new ArtCache(_dir);
        var made = first.Produce(sprite, 2f);
        Assert.Equal((1, 0), (first.Rasterised, first.DiskHits));
        var files = Directory.GetFiles(Path.Combine(_dir, "art"), "*.png");
        Assert.Single(files);
        // The key uses the size in pixels, not the scale: 40 by 20 at scale 2 is 80 by 40.
        Assert.Equal(ArtCache.CacheKey(Square, 80, 40) + ".png", Path.GetFileName(files[0]));

        // A second cache over the same folder acts as the next launch: it has nothing in memory,
        // so the picture can only come from disk.
        var second = new ArtCache(_dir);
        var read = second.Produce(sprite, 2f);
        Assert.Equal((0, 1), (second.Rasterised, second.DiskHits));
        Assert.Equal(made.Pixels, read.Pixels);

        second.Produce(sprite, 1f); // another size is another file
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_dir, "art"), "*.png").Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "art"), "*.tmp"));
    }

    [Fact]
    public void A_damaged_cache_file_is_made_again()
    {
        var sprite = SpriteLibrary.FromSvg("test/art/damaged-" + Guid.NewGuid(), Square, 100f);
        new ArtCache(_dir).Produce(sprite, 1f);
        var file = Directory.GetFiles(Path.Combine(_dir, "art"), "*.png").Single();
        // Three bytes cannot be a PNG, yet the file name still matches the key, so the lookup
        // finds the file and has to reject its content.
        File.WriteAllBytes(file, [1, 2, 3]);
        var cache = new ArtCache(_dir);
        var img = cache.Produce(sprite, 1f);
        Assert.Equal((1, 0), (cache.Rasterised, cache.DiskHits));
        Assert.Equal((255, 128, 0, 255), img[20, 10]);
        // The replacement must also reach the disk, or each launch would rasterise again.
        Assert.NotNull(RasterImage.DecodePng(File.ReadAllBytes(file)));
    }

    [Fact]
    public void Shipped_pictures_are_read_instead_of_rasterised_and_never_written()
    {
        var sprite = SpriteLibrary.FromSvg("test/art/shipped-" + Guid.NewGuid(), Square, 100f);
        var shipped = Path.Combine(_dir, "shipped");
        // Baking writes straight into the given folder, whereas an ordinary cache uses an "art"
        // folder below its own.
        var baked = ArtCache.Baking(shipped).Produce(sprite, 2f);
        var bakedFiles = Directory.GetFiles(shipped);
        Assert.Equal([ArtCache.CacheKey(Square, 80, 40) + ".png"], bakedFiles.Select(Path.GetFileName));

        var cache = new ArtCache(Path.Combine(_dir, "user"), 1f, shipped);
        var read = cache.Produce(sprite, 2f);
        Assert.Equal((0, 0, 1), (cache.Rasterised, cache.DiskHits, cache.ShippedHits));
        Assert.Equal(baked.Pixels, read.Pixels);
        Assert.False(Directory.Exists(Path.Combine(_dir, "user")), "a shipped picture is not copied into the cache");

        cache.Produce(sprite, 1f); // a size the release did not bake is rasterised and cached as usual
        // The counters add up over the cache's life, so the one shipped hit is still the earlier
        // picture.
        Assert.Equal((1, 1), (cache.Rasterised, cache.ShippedHits));
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "user", "art")));
        Assert.Equal(bakedFiles, Directory.GetFiles(shipped));
    }

    [Fact]
    public void A_shipped_picture_of_other_art_or_damaged_is_not_used()
    {
        var shipped = Path.Combine(_dir, "shipped");
        var old = SpriteLibrary.FromSvg("test/art/old-" + Guid.NewGuid(), Square, 100f);
        ArtCache.Baking(shipped).Produce(old, 1f);
        var changed = Square.Replace("FF8000", "0080FF");
        var now = SpriteLibrary.FromSvg("test/art/new-" + Guid.NewGuid(), changed, 100f);
        // With no cache folder, a picture can only be shipped or rasterised, which keeps disk hits
        // out of the result.
        var cache = new ArtCache(null, 1f, shipped);
        Assert.Equal((0, 128, 255, 255), cache.Produce(now, 1f)[20, 10]); // the new colours, not the old picture
        Assert.Equal((1, 0), (cache.Rasterised, cache.ShippedHits));

        File.WriteAllBytes(Directory.GetFiles(shipped).Single(), [1, 2, 3]);
        var again = new ArtCache(null, 1f, shipped);
        // The old art's key does match the shipped file, so this covers rejection by content,
        // where the case above covers a missing key.
        Assert.Equal((255, 128, 0, 255), again.Produce(old, 1f)[20, 10]);
        Assert.Equal((1, 0), (again.Rasterised, again.ShippedHits));
    }

    [Fact]
    public void Preparing_a_picture_whose_file_went_missing_names_the_file()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "gone.svg");
        File.WriteAllText(path, Square);
        var sprite = SpriteLibrary.FromFile("test/art/gone-" + Guid.NewGuid(), path, 100f);
        // The sprite is made while the file still exists, so the error has to come from preparing
        // it, not from loading it.
        File.Delete(path);
        var e = Assert.Throws<ArtException>(() => new ArtCache(null).PrepareAllNow([sprite]));
        Assert.Equal(path, e.File);
    }

    [Fact]
    public void Preparing_a_picture_that_became_unreadable_names_the_file()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "spoilt.svg");
        File.WriteAllText(path, Square);
        var sprite = SpriteLibrary.FromFile("test/art/spoilt-" + Guid.NewGuid(), path, 100f);
        File.WriteAllText(path, "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'><rect");
        var e = Assert.Throws<ArtException>(() => new ArtCache(null).PrepareAllNow([sprite]));
        Assert.Equal(path, e.File);
    }

    [Fact]
    public void The_showcase_pictures_are_valid_svgs()
    {
        foreach (var name in (string[])["star.svg", "panel.svg", "bar.svg"])
        {
            var svg = ShowcaseSvg(name);
            var (w, h) = SpriteLibrary.ReadSize(svg, name);
            // Drawn at its own declared size, so the middle pixel is the middle of the design.
            var img = SvgRasterizer.Rasterize(svg, name, w, h);
            Assert.True(img[w / 2, h / 2].A == 255, $"{name} is opaque in the middle");
        }
    }

    internal static string ShowcaseSvg(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "art", "showcase", name));
}
