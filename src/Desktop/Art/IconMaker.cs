using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>
/// The desktop icon, made from the game's own pictures: the meadow world's picture as a rounded
/// tile with the wardrobe's unicorn head on it. <c>--bake-icons DIR [NAME]</c> writes an icon
/// theme tree: DIR/scalable/apps/NAME.svg and DIR/SxS/apps/NAME.png for each of <see cref="Sizes"/>;
/// <c>--bake-icons FILE.icns</c> writes the macOS icon file of a bundle, <c>--bake-icons FILE.ico</c>
/// the Windows icon the executable carries (<see cref="IcoSizes"/>).
/// </summary>
internal static class IconMaker
{
    public const string Option = "--bake-icons";

    public const string Usage = "usage: --bake-icons DIR [NAME] | --bake-icons FILE.icns | --bake-icons FILE.ico";

    /// <summary>The entries of a macOS icon file: its type and the PNG's side (the @2x ones double a smaller size).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>The usual icon sizes of a Linux desktop (hicolor theme).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes Windows shows an executable's icon at (title bar, taskbar, Explorer's views).</summary>
    public static readonly int[] IcoSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    public const string BackgroundFile = "art/cosmetics/world-meadow.svg";
    public const string FigureFile = "art/cosmetics/icon-wardrobe.svg";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length < 2 || args.Length > 3 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            stderr.WriteLine(Usage);
            return Launcher.ExitBadCommandLine;
        }
        var icns = args[1].EndsWith(".icns", StringComparison.OrdinalIgnoreCase);
        var ico = args[1].EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
        if ((icns || ico) && args.Length != 2)
        {
            stderr.WriteLine(Usage);
            return Launcher.ExitBadCommandLine;
        }
        var dir = Path.GetFullPath(args[1]);
        var name = args.Length == 3 ? args[2] : "MeadowDash";
        try
        {
            var svg = Compose(File.ReadAllText(GameContent.File(BackgroundFile)), File.ReadAllText(GameContent.File(FigureFile)));
            if (icns)
            {
                if (Path.GetDirectoryName(dir) is { } parent) Directory.CreateDirectory(parent);
                File.WriteAllBytes(dir, Icns(svg));
                stdout.WriteLine($"bake-icons: {IcnsEntries.Length} sizes in {dir}");
                return Launcher.ExitOk;
            }
            if (ico)
            {
                if (Path.GetDirectoryName(dir) is { } parent) Directory.CreateDirectory(parent);
                File.WriteAllBytes(dir, Ico(svg));
                stdout.WriteLine($"bake-icons: {IcoSizes.Length} sizes in {dir}");
                return Launcher.ExitOk;
            }
            var written = Write(dir, name, svg);
            stdout.WriteLine($"bake-icons: {written.Count} files in {dir}");
            return Launcher.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArtException or System.Xml.XmlException)
        {
            stderr.WriteLine("bake-icons: " + e.Message);
            return Launcher.ExitComponentThrew;
        }
    }

    /// <summary>Writes the SVG and a PNG per size; returns the files, relative to <paramref name="dir"/>.</summary>
    public static IReadOnlyList<string> Write(string dir, string name, string svg)
    {
        var files = new List<string>();
        var scalable = Path.Combine("scalable", "apps", name + ".svg");
        Directory.CreateDirectory(Path.Combine(dir, "scalable", "apps"));
        // UTF8Encoding(false) leaves out the byte order mark, so the file starts directly with the
        // svg element.
        File.WriteAllText(Path.Combine(dir, scalable), svg, new UTF8Encoding(false));
        files.Add(scalable);
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(dir, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            // Each PNG is rendered from the vector source at its own size, not scaled from a
            // larger bitmap.
            var png = SvgRasterizer.Rasterize(svg, "icon", size, size).EncodePng();
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
            files.Add(Path.Combine($"{size}x{size}", "apps", name + ".png"));
        }
        return files;
    }

    /// <summary>
    /// The macOS icon file: "icns", its length, then per entry its four-letter type, its length
    /// (with these 8 bytes) and a PNG; every number big-endian.
    /// </summary>
    public static byte[] Icns(string svg)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var (_, size) in IcnsEntries)
            if (!pngs.ContainsKey(size)) pngs[size] = SvgRasterizer.Rasterize(svg, "icon", size, size).EncodePng();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        ms.Write("icns"u8);
        ms.Write(head[..4]); // the file's length, below
        foreach (var (type, size) in IcnsEntries)
        {
            var png = pngs[size];
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], png.Length + 8);
            ms.Write(head);
            ms.Write(png);
        }
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }

    /// <summary>
    /// A Windows icon file holding the icon at each of <see cref="IcoSizes"/>, each image a 32-bit
    /// PNG (read by Windows since Vista).
    /// </summary>
    public static byte[] Ico(string svg)
    {
        var images = IcoSizes.Select(size => SvgRasterizer.Rasterize(svg, "icon", size, size).EncodePng()).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Length);
        var offset = 6 + 16 * images.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The icon: a rounded 256-unit tile showing a square of the background, the figure on it.</summary>
    public static string Compose(string backgroundSvg, string figureSvg)
    {
        var back = XElement.Parse(backgroundSvg);
        var figure = XElement.Parse(figureSvg);
        var (bw, bh) = ViewSize(back);
        var side = Math.Min(bw, bh);
        // the background's middle square, down to its ground
        var bx = Math.Max(0, (bw - side) * 0.5);
        var b = new StringBuilder();
        b.Append("""<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">""");
        b.Append("""<defs><clipPath id="icon-tile"><rect x="8" y="8" width="240" height="240" rx="54"/></clipPath>""");
        // The matrix ignores the source colours: it sets one fixed dark tint and keeps 0.45 of the
        // alpha, which the blur then softens.
        b.Append("""<filter id="icon-shadow" x="-20%" y="-20%" width="140%" height="140%"><feColorMatrix type="matrix" values="0 0 0 0 0.17 0 0 0 0 0.13 0 0 0 0 0.25 0 0 0 0.45 0"/><feGaussianBlur stdDeviation="5"/></filter></defs>""");
        b.Append("""<g clip-path="url(#icon-tile)">""");
        b.Append(Nested(back, 8, 8, 240, 240, string.Create(CultureInfo.InvariantCulture, $"{bx:0.##} {bh - side:0.##} {side:0.##} {side:0.##}")));
        // The shadow is the same figure moved 6 right and 8 down; it must be added first so that
        // the sharp copy covers it.
        b.Append("""<g filter="url(#icon-shadow)">""").Append(Nested(figure, 36, 34, 204, 204, null)).Append("</g>");
        b.Append(Nested(figure, 30, 26, 204, 204, null));
        b.Append("</g>");
        // A 3-wide stroke centred on 9.5 spans 8 to 11, so its outer edge meets the tile's. It
        // stands outside the clipped group.
        b.Append("""<rect x="9.5" y="9.5" width="237" height="237" rx="53" fill="none" stroke="#2b2140" stroke-opacity="0.35" stroke-width="3"/>""");
        b.Append("</svg>");
        return b.ToString();
    }

    /// <summary>
    /// Wraps a picture as an inner svg element placed at the given rectangle. Only the root's child
    /// nodes are carried over; its attributes are replaced by those set here. The nodes already
    /// have a parent, so XElement clones them, which lets Compose nest the same figure twice.
    /// </summary>
    private static string Nested(XElement svg, double x, double y, double w, double h, string? viewBox)
    {
        var (vw, vh) = ViewSize(svg);
        var box = viewBox ?? (string?)svg.Attribute("viewBox") ?? string.Create(CultureInfo.InvariantCulture, $"0 0 {vw} {vh}");
        var inner = new XElement(svg.Name,
            new XAttribute("x", x), new XAttribute("y", y), new XAttribute("width", w), new XAttribute("height", h),
            new XAttribute("viewBox", box), new XAttribute("preserveAspectRatio", "xMidYMid slice"), svg.Nodes());
        // The outer svg already declares this default namespace, so the repeated declaration can
        // go.
        return inner.ToString(SaveOptions.DisableFormatting).Replace(" xmlns=\"http://www.w3.org/2000/svg\"", "", StringComparison.Ordinal);
    }

    private static (double Width, double Height) ViewSize(XElement svg)
    {
        // Only the last two of the four numbers count: "0 0 512 256" gives 512 by 256. Without
        // four parts, the size comes from SpriteLibrary.
        var vb = ((string?)svg.Attribute("viewBox"))?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (vb is { Length: 4 })
            return (double.Parse(vb[2], CultureInfo.InvariantCulture), double.Parse(vb[3], CultureInfo.InvariantCulture));
        var (w, h) = SpriteLibrary.ReadSize(svg.ToString(), "icon");
        return (w, h);
    }
}
