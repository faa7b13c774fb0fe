using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A picture: its source (SVG), its size in source pixels and how many pixels make a world
/// unit. The backend turns the source into a texture; the engine only needs the sizes.
/// </summary>
public sealed class Sprite
{
    internal Sprite(int id, string name, string source, bool sourceIsFile, int pixelWidth, int pixelHeight,
        float pixelsPerUnit, Vector2 pivot, bool mipmaps = true)
    {
        Mipmaps = mipmaps;
        Id = id;
        this.name = name;
        Source = source;
        SourceIsFile = sourceIsFile;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
    }

    /// <summary>Index in the sprite library; the backend's texture key.</summary>
    public int Id { get; }

    public string name { get; }

    /// <summary>A file path when <see cref="SourceIsFile"/>, else the SVG text itself.</summary>
    public string Source { get; }

    public bool SourceIsFile { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The point the sprite is placed by, as a fraction of its size from the bottom left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>
    /// The sprite may be drawn well below its texture's size, so its texture carries smaller
    /// copies (mipmaps); false for pictures drawn at about their size or larger (backgrounds).
    /// </summary>
    public bool Mipmaps { get; }

    /// <summary>
    /// The screens may show this picture soon, so the backend keeps its texture ready (true as
    /// registered). False lets the backend leave it unmade at start and free it once it is no
    /// longer drawn; setting it back to true has it made again in the background.
    /// </summary>
    public bool Wanted
    {
        get => Volatile.Read(ref _wanted);
        set
        {
            if (Volatile.Read(ref _wanted) == value) return;
            Volatile.Write(ref _wanted, value);
            SpriteLibrary.WantsChanged();
        }
    }

    private bool _wanted = true;

    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public override string ToString() => $"Sprite {name} {PixelWidth}x{PixelHeight}";
}
