using MeadowDash.Engine;
using SkiaSharp;
using Svg.Skia;

namespace MeadowDash.Desktop;

/// <summary>Renders SVG text into an RGBA picture of a given size with Svg.Skia. Safe from any thread.</summary>
public static class SvgRasterizer
{
    /// <summary>
    /// Renders <paramref name="svg"/> stretched to <paramref name="width"/>×<paramref name="height"/>.
    /// Fully transparent pixels take the colour of the nearest drawn pixel, so filtering never
    /// pulls dark fringes into the edges. <paramref name="what"/> names the picture in errors.
    /// </summary>
    public static RasterImage Rasterize(string svg, string what, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArtException(what, $"cannot rasterise at {width}x{height}");
        var pixels = new byte[(long)width * height * 4];
        unsafe
        {
            fixed (byte* p = pixels) RenderInto(svg, what, width, height, p);
        }
        var image = new RasterImage(width, height, pixels);
        BleedEdges(image);
        return image;
    }

    /// <summary>
    /// Draws <paramref name="svg"/> stretched to <paramref name="width"/>×<paramref name="height"/>
    /// into <paramref name="dst"/> (RGBA, not premultiplied, rows back to back), edges not bled.
    /// </summary>
    internal static unsafe void RenderInto(string svg, string what, int width, int height, byte* dst)
    {
        if (width <= 0 || height <= 0) throw new ArtException(what, $"cannot rasterise at {width}x{height}");
        SKPicture? picture;
        using var doc = new SKSvg();
        try
        {
            picture = doc.FromSvg(svg);
        }
        catch (Exception e)
        {
            throw new ArtException(what, $"the SVG cannot be read: {e.Message}");
        }
        if (picture is null) throw new ArtException(what, "the SVG has nothing Svg.Skia can draw");
        var bounds = picture.CullRect;
        if (!(bounds.Width > 0 && bounds.Height > 0)) throw new ArtException(what, "the SVG has no area");

        // Skia draws premultiplied; the pixels are read back straight
        var drawInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var outInfo = drawInfo.WithAlphaType(SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(drawInfo)
                            ?? throw new ArtException(what, $"cannot make a {width}x{height} drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        if (!surface.ReadPixels(outInfo, (IntPtr)dst, outInfo.RowBytes, 0, 0))
            throw new ArtException(what, "cannot read the rasterised pixels back");
    }

    /// <summary>Gives every fully transparent pixel the colour of its nearest visible pixel (alpha stays 0).</summary>
    public static void BleedEdges(RasterImage image) => BleedEdges(image.Pixels, image.Width, image.Height);

    /// <summary><see cref="BleedEdges(RasterImage)"/> on RGBA pixels anywhere; its scratch lives outside the managed heap.</summary>
    public static unsafe void BleedEdges(Span<byte> px, int w, int h)
    {
        var n = w * h;
        if (px.Length < (long)n * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(px));
        var visible = 0;
        for (var i = 0; i < n; i++)
            if (px[i * 4 + 3] != 0) visible++;
        if (visible == 0 || visible == n) return;
        var queue = (int*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n, sizeof(int));
        var seen = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)n);
        try
        {
            int head = 0, tail = 0;
            for (var i = 0; i < n; i++)
            {
                if (px[i * 4 + 3] == 0) continue;
                seen[i] = 1;
                queue[tail++] = i;
            }
            while (head < tail)
            {
                var i = queue[head++];
                var x = i % w;
                var y = i / w;
                if (x > 0) Spread(px, i, i - 1);
                if (x < w - 1) Spread(px, i, i + 1);
                if (y > 0) Spread(px, i, i - w);
                if (y < h - 1) Spread(px, i, i + w);
            }

            void Spread(Span<byte> p, int from, int to)
            {
                if (seen[to] != 0) return;
                seen[to] = 1;
                p[to * 4] = p[from * 4];
                p[to * 4 + 1] = p[from * 4 + 1];
                p[to * 4 + 2] = p[from * 4 + 2];
                queue[tail++] = to;
            }
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(queue);
            System.Runtime.InteropServices.NativeMemory.Free(seen);
        }
    }
}
