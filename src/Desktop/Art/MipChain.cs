using System.Runtime.InteropServices;
using MeadowDash.Engine;
using SkiaSharp;

namespace MeadowDash.Desktop;

/// <summary>
/// A picture with its smaller copies (mipmaps), made on any thread and laid out as the graphics
/// driver takes them: level 0, then each level half the size (rounded down, at least 1) down to
/// 1×1, rows top to bottom, back to back, in unmanaged memory that <see cref="Dispose"/> frees.
/// Each smaller level averages 2×2 pixels of the one above (an edge pixel of an odd size is
/// averaged with itself), as the driver's own generation does.
/// </summary>
public sealed unsafe class MipChain : IDisposable
{
    private byte* _data;

    private MipChain(int width, int height, int levels, long bytes)
    {
        Width = width;
        Height = height;
        Levels = levels;
        ByteCount = bytes;
        _data = (byte*)NativeMemory.Alloc((nuint)bytes);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Level 0 included; 1 when the chain holds only the picture.</summary>
    public int Levels { get; }

    public long ByteCount { get; }

    /// <summary>The first byte of level 0; valid until <see cref="Dispose"/>.</summary>
    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(MipChain));

    /// <summary>Levels of a full chain for a picture of that size (1×1 has one).</summary>
    public static int LevelCount(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>The size of a level.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level)
    {
        for (var i = 0; i < level; i++)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (width, height);
    }

    /// <summary>The picture alone (<paramref name="mipmaps"/> false) or with every smaller level.</summary>
    public static MipChain Of(RasterImage image, bool mipmaps)
    {
        ArgumentNullException.ThrowIfNull(image);
        var chain = Allocate(image.Width, image.Height, mipmaps);
        image.Pixels.AsSpan().CopyTo(new Span<byte>(chain._data, image.Pixels.Length));
        chain.FillLevels();
        return chain;
    }

    /// <summary>
    /// A PNG file's picture, decoded straight into a chain (the file mapped by Skia, nothing on the
    /// managed heap), transparent edges bled (<see cref="SvgRasterizer.BleedEdges(Span{byte},int,int)"/>)
    /// and its levels made when asked. Null when the file is not a picture of that size.
    /// </summary>
    public static MipChain? Decode(string path, int width, int height, bool mipmaps)
    {
        using var data = SKData.Create(path);
        if (data is null) return null;
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width != width || codec.Info.Height != height) return null;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var chain = Allocate(width, height, mipmaps);
        var r = codec.GetPixels(info, (IntPtr)chain._data);
        if (r is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            chain.Dispose();
            return null;
        }
        SvgRasterizer.BleedEdges(new Span<byte>(chain._data, width * height * 4), width, height);
        chain.FillLevels();
        return chain;
    }

    /// <summary>An SVG rasterised straight into a chain (edges bled, levels made when asked).</summary>
    public static MipChain Rasterize(string svg, string what, int width, int height, bool mipmaps)
    {
        if (width <= 0 || height <= 0) throw new ArtException(what, $"cannot rasterise at {width}x{height}");
        var chain = Allocate(width, height, mipmaps);
        try
        {
            SvgRasterizer.RenderInto(svg, what, width, height, chain._data);
        }
        catch
        {
            chain.Dispose();
            throw;
        }
        SvgRasterizer.BleedEdges(new Span<byte>(chain._data, width * height * 4), width, height);
        chain.FillLevels();
        return chain;
    }

    /// <summary>Writes the picture (level 0) as a PNG file, straight from the chain.</summary>
    public void WritePng(string path)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixmap = new SKPixmap(info, (IntPtr)Data, info.RowBytes);
        using var file = new SKFileWStream(path);
        if (!file.IsValid || !pixmap.Encode(file, SKEncodedImageFormat.Png, 100))
            throw new IOException($"cannot write {path}");
    }

    private static MipChain Allocate(int width, int height, bool mipmaps)
    {
        var levels = mipmaps ? LevelCount(width, height) : 1;
        long bytes = 0;
        for (var l = 0; l < levels; l++)
        {
            var (w, h) = LevelSize(width, height, l);
            bytes += (long)w * h * 4;
        }
        return new MipChain(width, height, levels, bytes);
    }

    /// <summary>Makes every level below the first from the one above.</summary>
    private void FillLevels()
    {
        var src = _data;
        var sw = Width;
        var sh = Height;
        for (var l = 1; l < Levels; l++)
        {
            var dst = src + (long)sw * sh * 4;
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            Halve(src, sw, sh, dst, dw, dh);
            src = dst;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>The bytes of one level (a copy), for checks.</summary>
    public byte[] LevelBytes(int level)
    {
        if (level < 0 || level >= Levels) throw new ArgumentOutOfRangeException(nameof(level));
        long offset = 0;
        for (var l = 0; l < level; l++)
        {
            var (lw, lh) = LevelSize(Width, Height, l);
            offset += (long)lw * lh * 4;
        }
        var (w, h) = LevelSize(Width, Height, level);
        return new ReadOnlySpan<byte>(Data + offset, w * h * 4).ToArray();
    }

    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(y * 2, sh - 1);
            var y1 = Math.Min(y * 2 + 1, sh - 1);
            var row0 = src + (long)y0 * sw * 4;
            var row1 = src + (long)y1 * sw * 4;
            var o = dst + (long)y * dw * 4;
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1) * 4;
                var x1 = Math.Min(x * 2 + 1, sw - 1) * 4;
                for (var c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
        GC.SuppressFinalize(this);
    }

    ~MipChain()
    {
        if (_data != null) NativeMemory.Free(_data);
    }
}
