using System.Numerics;
using System.Runtime.CompilerServices;

namespace MeadowDash.Engine;

/// <summary>A growable array of commands, reused frame after frame without allocating.</summary>
public sealed class CommandBuffer
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }

    public ref DrawCommand this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Count) throw new IndexOutOfRangeException();
            return ref _items[index];
        }
    }

    public ReadOnlySpan<DrawCommand> AsSpan() => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;
}

/// <summary>
/// What one frame shows: the world as seen by the main camera, then the UI canvas on top.
/// The backend turns it into draw calls.
/// </summary>
public sealed class DrawList
{
    /// <summary>The reference canvas: a 16:9 window shows exactly this much.</summary>
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    /// <summary>The tallest canvas a window gets (16:10); a taller window shows bars above and below.</summary>
    public const float MaxCanvasHeight = 1200f;

    /// <summary>
    /// The canvas a window of this size shows: 1920 wide, and as tall as the window's shape asks
    /// between 1080 (16:9 and wider, which keep side bars) and <see cref="MaxCanvasHeight"/> (16:10).
    /// </summary>
    public static Vector2 CanvasSizeFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Vector2(CanvasWidth, CanvasHeight);
        var h = CanvasWidth * windowHeight / windowWidth;
        return new Vector2(CanvasWidth, Math.Clamp(h, CanvasHeight, MaxCanvasHeight));
    }

    /// <summary>This frame's canvas size in canvas pixels (see <see cref="CanvasSizeFor"/>).</summary>
    public Vector2 CanvasSize = new(CanvasWidth, CanvasHeight);

    /// <summary>The player's text size: every UI text's size is multiplied by it.</summary>
    public float TextScale = 1f;

    public CommandBuffer World { get; } = new();
    public CommandBuffer Ui { get; } = new();

    public Vector2 CameraCenter;
    /// <summary>Half the view height in world units (a canvas taller than 16:9 shows more above and below).</summary>
    public float CameraHalfHeight = 5f;
    public float CameraRotation;
    public Color Background = new(0.45f, 0.7f, 0.95f);
    public bool HasCamera;

    public void Clear()
    {
        World.Clear();
        Ui.Clear();
        HasCamera = false;
    }

    public void Sprite(Sprite sprite, Vector2 position, Vector2 size, Vector2 origin, float rotation, Color color,
        bool flipX = false, bool flipY = false)
    {
        ref var c = ref World.Add();
        c.Kind = DrawKind.Sprite;
        c.Sprite = sprite;
        c.Position = position;
        c.Size = size;
        c.Origin = origin;
        c.Rotation = rotation;
        c.Color = color;
        c.FlipX = flipX;
        c.FlipY = flipY;
    }

    public void WorldRect(Vector2 center, Vector2 size, float rotation, Color color)
    {
        ref var c = ref World.Add();
        c.Kind = DrawKind.Rect;
        c.Position = center;
        c.Size = size;
        c.Origin = new Vector2(0.5f, 0.5f);
        c.Rotation = rotation;
        c.Color = color;
    }

    public void WorldCircle(Vector2 center, float radius, Color color)
    {
        ref var c = ref World.Add();
        c.Kind = DrawKind.Circle;
        c.Position = center;
        c.Radius = radius;
        c.Color = color;
    }

    public void WorldLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref World.Add();
        c.Kind = DrawKind.Line;
        c.Position = from;
        c.End = to;
        c.Thickness = thickness;
        c.Color = color;
    }

    /// <summary>A filled convex quad, corners in order (either winding).</summary>
    public void WorldQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        ref var q = ref World.Add();
        q.Kind = DrawKind.Quad;
        q.Position = a;
        q.End = b;
        q.P2 = c;
        q.P3 = d;
        q.Color = color;
    }

    public void UiRect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0f)
    {
        ref var c = ref Ui.Add();
        c.Kind = DrawKind.Rect;
        c.Position = topLeft;
        c.Size = size;
        c.Color = color;
        c.Radius = cornerRadius;
    }

    /// <summary>A rectangle's outline of width <paramref name="thickness"/>, rounded by <paramref name="cornerRadius"/>.</summary>
    public void UiRectOutline(Vector2 topLeft, Vector2 size, Color color, float thickness, float cornerRadius = 0f)
    {
        ref var c = ref Ui.Add();
        c.Kind = DrawKind.RectOutline;
        c.Position = topLeft;
        c.Size = size;
        c.Color = color;
        c.Thickness = thickness;
        c.Radius = cornerRadius;
    }

    public void UiGradient(Vector2 topLeft, Vector2 size, Color top, Color bottom)
    {
        ref var c = ref Ui.Add();
        c.Kind = DrawKind.Gradient;
        c.Position = topLeft;
        c.Size = size;
        c.Color = top;
        c.Color2 = bottom;
    }

    public void UiText(string text, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAlign align,
        bool bold = false, object? source = null, float minFontSize = 0f)
    {
        ref var c = ref Ui.Add();
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.Position = topLeft;
        c.Size = size;
        c.FontSize = fontSize;
        c.Color = color;
        c.Align = align;
        c.Bold = bold;
        c.Source = source;
        c.MinFontSize = minFontSize > 0f && minFontSize < fontSize ? minFontSize : fontSize;
    }
}
