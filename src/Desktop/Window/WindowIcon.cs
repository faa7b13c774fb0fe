using MeadowDash.Engine;
using MeadowDash.Game;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace MeadowDash.Desktop;

/// <summary>
/// The window's icon (title bar, task switcher), drawn from the same art as the desktop icon. A
/// release ships it ready made (<see cref="BakedFile"/>), so no SVG library is loaded for it;
/// otherwise it is rasterised. Either way it is made on a worker while the window opens and
/// handed to the window by the first frame after it is ready, so it costs the first frame nothing.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Pixels a side: enough for a title bar and a task switcher, cheap to rasterise.</summary>
    public const int Size = 64;

    /// <summary>The icon a release carries in its content folder, made by tools/package.sh.</summary>
    public const string BakedFile = "window-icon.png";

    public static Task<RasterImage?> StartMaking() => Task.Run(Make);

    private static RasterImage? Make()
    {
        try
        {
            var baked = GameContent.File(BakedFile);
            if (File.Exists(baked))
            {
                if (RasterImage.DecodePng(File.ReadAllBytes(baked)) is { Width: Size, Height: Size } shipped) return shipped;
                Debug.LogWarning($"Window: {baked} is not a {Size}x{Size} picture; drawing the icon instead");
            }
            var svg = IconMaker.Compose(File.ReadAllText(GameContent.File(IconMaker.BackgroundFile)), File.ReadAllText(GameContent.File(IconMaker.FigureFile)));
            return SvgRasterizer.Rasterize(svg, "window icon", Size, Size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArtException or System.Xml.XmlException)
        {
            Debug.LogWarning("Window: no icon: " + e.Message);
            return null;
        }
    }

    /// <summary>Gives the window the icon (GLFW keeps its own copy of the pixels). Needs an open window.</summary>
    public static unsafe void Apply(RasterImage icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
