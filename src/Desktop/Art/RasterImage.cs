/*
 * Holds a decoded picture as a plain byte array and converts it to and from encoded image bytes
 * through Skia. DecodePng and EncodePng both describe the array to Skia as unpremultiplied RGBA,
 * the same layout the indexer reads, so pixels pass between them without reordering.
 */
using SkiaSharp;

namespace MeadowDash.Desktop;

/// <summary>An RGBA picture in memory (8 bits a channel, not premultiplied, rows top to bottom).</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs an area");
        // Four bytes a pixel: a 2x3 picture needs exactly 24. The array is kept, not copied, so
        // later changes to it show in the picture.
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // At width 10, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92. Keep x below Width,
            // as x equal to Width lands on the next row.
            var i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap();
        unsafe
        {
            fixed (byte* p = Pixels)
            {
                // The bitmap borrows the pinned array instead of copying it, so encoding has to
                // finish inside the fixed block.
                if (!bmp.InstallPixels(info, (IntPtr)p, info.RowBytes)) throw new InvalidOperationException("cannot wrap the pixels");
                using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
                return data.ToArray();
            }
        }
    }

    /// <summary>Decodes a PNG (or any format Skia reads); null when the bytes are not a picture.</summary>
    public static RasterImage? DecodePng(byte[] bytes)
    {
        using var codec = SKCodec.Create(new MemoryStream(bytes, writable: false));
        if (codec is null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0) return null;
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var r = codec.GetPixels(info, (IntPtr)p);
                // IncompleteInput is accepted, so a file cut short still gives a picture; other
                // failures give null.
                if (r is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
            }
        }
        return new RasterImage(info.Width, info.Height, pixels);
    }
}
