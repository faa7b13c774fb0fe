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
        var pixels = new byte[outInfo.BytesSize];
        using (var surface = SKSurface.Create(drawInfo)
                             ?? throw new ArtException(what, $"cannot make a {width}x{height} drawing surface"))
        {
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    if (!surface.ReadPixels(outInfo, (IntPtr)p, outInfo.RowBytes, 0, 0))
                        throw new ArtException(what, "cannot read the rasterised pixels back");
                }
            }
        }
        var image = new RasterImage(width, height, pixels);
        BleedEdges(image);
        return image;
    }

    /// <summary>Gives every fully transparent pixel the colour of its nearest visible pixel (alpha stays 0).</summary>
    public static void BleedEdges(RasterImage image)
    {
        var w = image.Width;
        var h = image.Height;
        var px = image.Pixels;
        var n = w * h;
        var queue = new int[n];
        var seen = new bool[n];
        int head = 0, tail = 0;
        for (var i = 0; i < n; i++)
        {
            if (px[i * 4 + 3] == 0) continue;
            seen[i] = true;
            queue[tail++] = i;
        }
        if (tail == 0 || tail == n) return;
        while (head < tail)
        {
            var i = queue[head++];
            var x = i % w;
            var y = i / w;
            if (x > 0) Spread(i, i - 1);
            if (x < w - 1) Spread(i, i + 1);
            if (y > 0) Spread(i, i - w);
            if (y < h - 1) Spread(i, i + w);
        }
        return;

        void Spread(int from, int to)
        {
            if (seen[to]) return;
            seen[to] = true;
            px[to * 4] = px[from * 4];
            px[to * 4 + 1] = px[from * 4 + 1];
            px[to * 4 + 2] = px[from * 4 + 2];
            queue[tail++] = to;
        }
    }
}
