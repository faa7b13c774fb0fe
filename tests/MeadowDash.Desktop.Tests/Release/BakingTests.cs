/*
 * Runs the makers of release art and reads back the files they wrote. The picture test bakes in a
 * child process, then asks an ArtCache in this process for the same sprites and expects each one
 * to come from the baked folder. The icon tests call IconMaker directly and check its three kinds
 * of result: a theme tree of PNGs with an SVG, an .icns file and an .ico file. The remaining tests
 * pin the default scales and the exit code for bad arguments. xUnit makes a new instance for each
 * test, so each has a folder of its own.
 */
using System.Buffers.Binary;
using System.Text;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.Release;

[Collection("host")]
public sealed class BakingTests : IDisposable
{
    /// <summary>
    /// Only a name: no test here creates the folder, so the makers have to, along with any folders
    /// below it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-bake-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests of refused arguments may leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Baked_pictures_cover_every_scenes_art_so_a_first_start_rasterises_nothing()
    {
        // baked as a release is, by the game in a process of its own (this process's picture
        // library also holds other tests' pictures)
        var r = ShowcaseProcess.RunGame([ArtBaker.Option, _dir, "0.5"]);
        Assert.True(r.ExitCode == Launcher.ExitOk, r.Output + r.Errors);
        Assert.Contains($"in {_dir}", r.Output);

        // The child process never registered the test/ pictures, so one left in this list would be
        // rasterised below and spoil the zero count.
        var sprites = ArtBaker.RegisterEverything().Where(s => !s.name.StartsWith("test/", StringComparison.Ordinal)).ToArray();
        Assert.Contains(sprites, s => s.name.StartsWith("ui/", StringComparison.Ordinal));
        Assert.Contains(sprites, s => s.name.StartsWith("track/", StringComparison.Ordinal)); // registered by the run's scene, not at start
        var cache = new ArtCache(null, 1f, _dir);
        // The scale has to match the 0.5 given to the bake: the texture size is part of a file's
        // key, so another scale would look for other names.
        foreach (var s in sprites) cache.Produce(s, 0.5f);
        Assert.Equal(0, cache.Rasterised);
        // Together with the zero above, this shows that each sprite was served from the baked
        // folder.
        Assert.Equal(sprites.Length, cache.ShippedHits);
        // The expected file names are worked out from each drawing's text and texture size. Two
        // sprites with the same text and size share one file, hence the Distinct below.
        var keys = sprites.Select(s =>
        {
            var (w, h) = ArtCache.TextureSize(s, 0.5f);
            return ArtCache.CacheKey(s.SourceIsFile ? File.ReadAllText(s.Source) : s.Source, w, h) + ".png";
        });
        // Comparing whole lists catches stray files as well as missing ones; both are sorted
        // because GetFiles promises no order.
        Assert.Equal(keys.Distinct().Order(), Directory.GetFiles(_dir, "*.png").Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// In turn: no folder, an option where the folder belongs, a scale that is not a number, and a
    /// scale of zero.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--to")]
    [InlineData("dir", "big")]
    [InlineData("dir", "0")]
    public void Bad_baking_arguments_exit_with_2(params string[] rest)
    {
        var e = new StringWriter();
        Assert.Equal(Launcher.ExitBadCommandLine, ArtBaker.Run([ArtBaker.Option, .. rest], new StringWriter(), e));
        Assert.Contains("usage: --bake-art", e.ToString());
    }

    [Fact]
    public void The_default_scales_are_the_first_windows_and_full_hds()
    {
        // The order counts here, and both values are exact in binary, so no tolerance is needed.
        Assert.Equal([0.75f, 1f], ArtBaker.DefaultScales());
    }

    [Fact]
    public void The_icon_is_the_games_meadow_and_unicorn_on_a_rounded_tile_in_every_size()
    {
        var o = new StringWriter();
        Assert.Equal(Launcher.ExitOk, IconMaker.Run([IconMaker.Option, _dir, "org.example.Game"], o, new StringWriter()));
        var svg = File.ReadAllText(Path.Combine(_dir, "scalable", "apps", "org.example.Game.svg"));
        // made of the game's own pictures: their drawing is inside
        var figure = File.ReadAllText(GameContent.File(IconMaker.FigureFile));
        // Checked in the figure first, so that a redrawn figure fails here and not as a fault of
        // the icon.
        Assert.Contains("M26 122 C 24 96", figure);
        Assert.Contains("M26 122 C 24 96", svg);
        Assert.Contains("s-sky", svg);
        foreach (var size in IconMaker.Sizes)
        {
            var png = RasterImage.DecodePng(File.ReadAllBytes(Path.Combine(_dir, $"{size}x{size}", "apps", "org.example.Game.png")));
            Assert.NotNull(png);
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(0, png[0, 0].A); // rounded corners
            Assert.Equal(0, png[size - 1, size - 1].A);
            Assert.Equal(255, png[size / 2, size / 2].A);
        }
        var big = RasterImage.DecodePng(File.ReadAllBytes(Path.Combine(_dir, "256x256", "apps", "org.example.Game.png")))!;
        // Dividing by 16 leaves 16 steps per channel, so near shades count once: 200 and 207 both
        // give 12, 208 gives 13. Only opaque pixels count, which keeps the soft edge of the tile
        // out.
        var colours = new HashSet<(int, int, int)>();
        for (var y = 0; y < 256; y += 2)
            for (var x = 0; x < 256; x += 2)
                if (big[x, y].A == 255) colours.Add((big[x, y].R / 16, big[x, y].G / 16, big[x, y].B / 16));
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: a picture, not a blank tile");
        // The point is fixed for the 256 pixel icon; moving or scaling the figure on its tile
        // means choosing it anew.
        Assert.Equal((255, 255, 255), (big[112, 150].R, big[112, 150].G, big[112, 150].B)); // the unicorn's white head
    }

    [Fact]
    public void The_macos_icon_file_holds_the_same_icon_as_pngs_of_every_size_finder_asks_for()
    {
        var file = Path.Combine(_dir, "MeadowDash.icns");
        Assert.Equal(Launcher.ExitOk, IconMaker.Run([IconMaker.Option, file], new StringWriter(), new StringWriter()));
        var b = File.ReadAllBytes(file);
        Assert.Equal("icns", Encoding.ASCII.GetString(b, 0, 4));
        // The header's second field is the length of the whole file, its own 8 bytes included,
        // most significant byte first.
        Assert.Equal(b.Length, BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4)));
        var found = new Dictionary<string, int>();
        // Entries follow the 8-byte header back to back, each with a 4-byte type and a 4-byte
        // length that counts these 8 bytes too. An entry at 8 with length 500 holds 492 bytes of
        // PNG, and the next starts at 508.
        for (var at = 8; at < b.Length;)
        {
            var type = Encoding.ASCII.GetString(b, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at + 4));
            // At least one byte of picture and no more than the file has left; this also keeps the
            // slice in range and the loop moving forward.
            Assert.InRange(length, 9, b.Length - at);
            var png = RasterImage.DecodePng(b.AsSpan(at + 8, length - 8).ToArray());
            Assert.NotNull(png);
            Assert.Equal(png.Width, png.Height);
            Assert.Equal(0, png[0, 0].A); // the same rounded tile as the Linux icons
            Assert.Equal(255, png[png.Width / 2, png.Height / 2].A);
            found[type] = png.Width;
            at += length;
        }
        // Keyed by type and not by size, because 32, 256 and 512 each appear under two types. The
        // order of entries in the file does not matter.
        Assert.Equal(new Dictionary<string, int>
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic07"] = 128,
            ["ic13"] = 256,
            ["ic08"] = 256,
            ["ic14"] = 512,
            ["ic09"] = 512,
            ["ic10"] = 1024,
        }, found);
    }

    /// <summary>
    /// In turn: no target, an option in its place, one argument too many, and a name after an icon
    /// file.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--to")]
    [InlineData("a", "b", "c")]
    [InlineData("MeadowDash.icns", "name")]
    public void Bad_icon_arguments_exit_with_2(params string[] rest)
    {
        var e = new StringWriter();
        Assert.Equal(Launcher.ExitBadCommandLine, IconMaker.Run([IconMaker.Option, .. rest], new StringWriter(), e));
        Assert.Contains("usage: --bake-icons", e.ToString());
    }

    [Fact]
    public void The_windows_icon_file_holds_the_same_icon_at_each_size_windows_shows()
    {
        var ico = Path.Combine(_dir, "win", "MeadowDash.ico");
        var o = new StringWriter();
        Assert.Equal(Launcher.ExitOk, IconMaker.Run([IconMaker.Option, ico], o, new StringWriter()));
        Assert.False(Directory.Exists(Path.Combine(_dir, "win", "scalable")), "an icon file, not a theme tree");
        var bytes = File.ReadAllBytes(ico);
        // An .ico starts with a zero word, then 1 for an icon, then the number of images.
        Assert.Equal((0, 1), (BitConverter.ToUInt16(bytes, 0), BitConverter.ToUInt16(bytes, 2)));
        int count = BitConverter.ToUInt16(bytes, 4);
        Assert.Equal(IconMaker.IcoSizes.Length, count);
        // The checks below take their sizes from IcoSizes itself, so the smallest and largest
        // needed are pinned here.
        Assert.Contains(16, IconMaker.IcoSizes);
        Assert.Contains(256, IconMaker.IcoSizes);
        // The first image belongs right after the 6-byte header and the 16-byte entries: with 4
        // images, at 6 + 64 = 70.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = 6 + 16 * i;
            // The side is stored in one byte, which cannot hold 256; the format writes 0 for it.
            var side = bytes[entry] == 0 ? 256 : bytes[entry];
            Assert.Equal(IconMaker.IcoSizes[i], side);
            // Bits per pixel, so the entry promises an alpha channel.
            Assert.Equal(32, BitConverter.ToUInt16(bytes, entry + 6));
            var length = BitConverter.ToInt32(bytes, entry + 8);
            var offset = BitConverter.ToInt32(bytes, entry + 12);
            Assert.Equal(end, offset); // one image after the other, nothing between
            end += length;
            var png = RasterImage.DecodePng(bytes.AsSpan(offset, length).ToArray());
            Assert.NotNull(png);
            Assert.Equal((side, side), (png.Width, png.Height));
            Assert.Equal(0, png[0, 0].A); // the rounded tile, as in the theme's icons
            Assert.Equal(255, png[side / 2, side / 2].A);
        }
        // After the last image the running end must be the file's length, so no bytes trail
        // behind.
        Assert.Equal(bytes.Length, end);
    }

    [Fact]
    public void An_icon_file_takes_no_name()
    {
        var err = new StringWriter();
        Assert.Equal(Launcher.ExitBadCommandLine, IconMaker.Run([IconMaker.Option, Path.Combine(_dir, "a.ico"), "org.example.Game"], new StringWriter(), err));
        Assert.Contains("usage:", err.ToString());
        // The refusal has to come before any writing.
        Assert.False(File.Exists(Path.Combine(_dir, "a.ico")));
    }
}
