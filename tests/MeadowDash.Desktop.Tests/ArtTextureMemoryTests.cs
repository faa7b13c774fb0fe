using System.Security.Cryptography;
using System.Text;
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// Textures are made straight into their own memory (decoded from the cache or rasterised), so
/// loading leaves no pictures on the managed heap; what they hold is what the picture route gives.
/// </summary>
public sealed class ArtTextureMemoryTests : IDisposable
{
    private const string Disc =
        "<svg xmlns='http://www.w3.org/2000/svg' width='512' height='384'><circle cx='256' cy='192' r='150' fill='#3080C0'/>" +
        "<rect x='20' y='20' width='60' height='30' fill='#E04020' opacity='0.5'/></svg>";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-texmem-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static void AssertSameLevels(MipChain expected, MipChain actual)
    {
        Assert.Equal((expected.Width, expected.Height, expected.Levels), (actual.Width, actual.Height, actual.Levels));
        for (var l = 0; l < expected.Levels; l++) Assert.True(expected.LevelBytes(l).AsSpan().SequenceEqual(actual.LevelBytes(l)), $"level {l} differs");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_texture_rasterised_or_read_back_holds_what_the_picture_route_makes(bool mipmaps)
    {
        var sprite = SpriteLibrary.FromSvg("test/art/texmem-" + Guid.NewGuid(), Disc, 100f, mipmaps: mipmaps);
        using var reference = MipChain.Of(new ArtCache(null).Produce(sprite, 1f), mipmaps);

        var cold = new ArtCache(_dir);
        using (var made = cold.ProduceTexture(sprite, 1f)) AssertSameLevels(reference, made);
        Assert.Equal((1, 0), (cold.Rasterised, cold.DiskHits));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "art"), "*.tmp"));

        var warm = new ArtCache(_dir);
        using (var read = warm.ProduceTexture(sprite, 1f)) AssertSameLevels(reference, read);
        Assert.Equal((0, 1), (warm.Rasterised, warm.DiskHits));
        // the file the texture route wrote is a picture the other route reads too
        Assert.Equal(reference.LevelBytes(0), MipChain.Of(warm.Produce(sprite, 1f), false).LevelBytes(0));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("other size")]
    public void A_cache_file_that_is_not_the_picture_is_made_again(string damage)
    {
        var sprite = SpriteLibrary.FromSvg("test/art/texmem-bad-" + Guid.NewGuid(), Disc, 100f);
        new ArtCache(_dir).ProduceTexture(sprite, 1f).Dispose();
        var file = Directory.GetFiles(Path.Combine(_dir, "art"), "*.png").Single();
        if (damage == "garbage") File.WriteAllBytes(file, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        else File.WriteAllBytes(file, SvgRasterizer.Rasterize(Disc, "disc", 64, 48).EncodePng());

        var cache = new ArtCache(_dir);
        using var chain = cache.ProduceTexture(sprite, 1f);
        Assert.Equal((1, 0), (cache.Rasterised, cache.DiskHits));
        Assert.Equal((512, 384), (chain.Width, chain.Height));
        Assert.Null(MipChain.Decode(Path.Combine(_dir, "missing.png"), 512, 384, true));
    }

    [Fact]
    public void Reading_a_cached_texture_leaves_almost_nothing_on_the_managed_heap()
    {
        var sprite = SpriteLibrary.FromSvg("test/art/texmem-alloc-" + Guid.NewGuid(), Disc, 100f);
        new ArtCache(_dir).ProduceTexture(sprite, 1f).Dispose();
        var cache = new ArtCache(_dir);
        cache.ProduceTexture(sprite, 1f).Dispose(); // first use of the route
        var before = GC.GetAllocatedBytesForCurrentThread();
        using var chain = cache.ProduceTexture(sprite, 1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // the picture is 768 KB and its file tens of KB; the managed heap sees neither
        Assert.InRange(allocated, 0, 32 * 1024);
        Assert.InRange(chain.ByteCount, 512 * 384 * 4, 512 * 384 * 4 * 3 / 2); // the picture and its levels
    }

    [Fact]
    public void The_cache_key_is_the_hash_of_the_whole_text_whatever_its_length()
    {
        // longer than the pieces the key is hashed in, with characters of 2, 3 and 4 bytes across their edges
        var text = new StringBuilder("<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'>");
        for (var i = 0; text.Length < 20_000; i++) text.Append(i % 3 == 0 ? "é" : i % 3 == 1 ? "雪" : "🐴").Append((char)('a' + i % 26));
        text.Append("</svg>");
        foreach (var svg in new[] { "", "<svg/>", text.ToString() })
        {
            var expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"art1\n30x20\n{svg}")));
            Assert.Equal(expected, ArtCache.CacheKey(svg, 30, 20));
        }
    }
}
