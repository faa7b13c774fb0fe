using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace MeadowDash.Desktop;

/// <summary>
/// A glyph atlas kept as one byte of coverage a pixel instead of Raylib's white-plus-alpha pair
/// (half the memory; the 160 px atlases are 2048×2048). The texture is a one-channel texture
/// read as white with the coverage for alpha, which is what Raylib's own atlas draws as. Where the
/// driver cannot be told so (no OpenGL 3.3 channel swizzle), the atlas goes up in Raylib's format.
/// </summary>
internal static unsafe class CoverageAtlas
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlSwizzleR = 0x8E42;
    private const int GlSwizzleA = 0x8E45;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    // glTexParameteri and glGetTexParameteriv from the system's OpenGL library (0: not found)
    private static readonly (nint Set, nint Get) Gl = Find();

    /// <summary>The coverage (alpha) bytes of a gray-and-alpha atlas as a grayscale image; frees the atlas given.</summary>
    public static Image FromGrayAlpha(Image grayAlpha)
    {
        if (grayAlpha.Data is null || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha) return grayAlpha;
        var n = grayAlpha.Width * grayAlpha.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)n);
        var pairs = (byte*)grayAlpha.Data;
        for (var i = 0; i < n; i++) coverage[i] = pairs[i * 2 + 1];
        Raylib.UnloadImage(grayAlpha);
        return new Image { Data = coverage, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>White pixels with the coverage for alpha: the bytes of a gray-and-alpha atlas from a coverage image.</summary>
    public static Image ToGrayAlpha(Image coverage)
    {
        var n = coverage.Width * coverage.Height;
        var pairs = (byte*)Raylib.MemAlloc((uint)(n * 2));
        var src = (byte*)coverage.Data;
        for (var i = 0; i < n; i++)
        {
            pairs[i * 2] = 255;
            pairs[i * 2 + 1] = src[i];
        }
        return new Image { Data = pairs, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Uploads an atlas made by <see cref="FromGrayAlpha"/> (or left in Raylib's format). Needs an open window.</summary>
    public static Texture2D Upload(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (texture.Id != 0 && ReadAsCoverage(texture.Id)) return texture;
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        var pairs = ToGrayAlpha(atlas);
        try
        {
            return Raylib.LoadTextureFromImage(pairs);
        }
        finally
        {
            Raylib.UnloadImage(pairs);
        }
    }

    /// <summary>Tells the driver to read the one channel as (1, 1, 1, coverage); false when it cannot or did not take.</summary>
    private static bool ReadAsCoverage(uint id)
    {
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43) || Gl.Set == 0 || Gl.Get == 0) return false;
        var set = (delegate* unmanaged<int, int, int, void>)Gl.Set;
        var get = (delegate* unmanaged<int, int, int*, void>)Gl.Get;
        Rlgl.EnableTexture(id);
        try
        {
            set(GlTexture2D, GlSwizzleR, GlOne);
            set(GlTexture2D, GlSwizzleR + 1, GlOne);
            set(GlTexture2D, GlSwizzleR + 2, GlOne);
            set(GlTexture2D, GlSwizzleA, GlRed);
            var red = 0;
            var alpha = 0;
            get(GlTexture2D, GlSwizzleR, &red);
            get(GlTexture2D, GlSwizzleA, &alpha);
            return red == GlOne && alpha == GlRed;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    private static (nint Set, nint Get) Find()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var set) && NativeLibrary.TryGetExport(lib, "glGetTexParameteriv", out var get))
                return (set, get);
        }
        return (0, 0);
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
