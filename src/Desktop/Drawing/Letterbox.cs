using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Fits the canvas into a window, centred, keeping its shape: black bars fill the rest. The
/// canvas is 1920×1080 for 16:9 and wider windows and grows taller with the window up to
/// 16:10 (<see cref="DrawList.CanvasSizeFor"/>), so a 16:10 window has no bars. Maps window
/// pixels to canvas pixels and back.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(0, windowWidth);
        WindowHeight = Math.Max(0, windowHeight);
        var canvas = DrawList.CanvasSizeFor(WindowWidth, WindowHeight);
        CanvasWidth = canvas.X;
        CanvasHeight = canvas.Y;
        Scale = MathF.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
        Width = CanvasWidth * Scale;
        Height = CanvasHeight * Scale;
        // whole-pixel offsets keep the picture crisp
        X = MathF.Floor((WindowWidth - Width) * 0.5f);
        Y = MathF.Floor((WindowHeight - Height) * 0.5f);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>The canvas this window shows, in canvas pixels.</summary>
    public float CanvasWidth { get; }

    public float CanvasHeight { get; }

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale { get; }

    /// <summary>The canvas's rectangle in the window (window pixels).</summary>
    public float X { get; }

    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>False for a window with no area (minimised).</summary>
    public bool IsEmpty => Scale <= 0f;

    /// <summary>Window pixel to canvas pixel, or null over the bars or outside the window.</summary>
    public Vector2? WindowToCanvas(Vector2 window)
    {
        if (IsEmpty) return null;
        var x = (window.X - X) / Scale;
        var y = (window.Y - Y) / Scale;
        if (!(x >= 0f && y >= 0f && x < CanvasWidth && y < CanvasHeight)) return null;
        return new Vector2(x, y);
    }

    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);

    public override string ToString() => $"Letterbox {WindowWidth}x{WindowHeight}: {Width}x{Height} at ({X},{Y}) scale {Scale}";
}
