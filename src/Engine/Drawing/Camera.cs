using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>An orthographic camera. The main one (tagged "MainCamera") is what the frame shows.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    public Color backgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>The enabled camera tagged "MainCamera" on an active object, else null.</summary>
    public static Camera? main => GameHost.Current?.FindMainCamera();

    public float aspect => DrawList.CanvasWidth / DrawList.CanvasHeight;

    /// <summary>Canvas pixel (origin top left) to world point.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        transform.GetRenderPose(out var center, out _, out _);
        var halfH = orthographicSize;
        var halfW = halfH * aspect;
        return new Vector2(center.X + (canvas.X / DrawList.CanvasWidth * 2f - 1f) * halfW,
            center.Y + (1f - canvas.Y / DrawList.CanvasHeight * 2f) * halfH);
    }

    /// <summary>World point to canvas pixel (origin top left).</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        transform.GetRenderPose(out var center, out _, out _);
        var halfH = orthographicSize;
        var halfW = halfH * aspect;
        return new Vector2(((world.X - center.X) / halfW + 1f) * 0.5f * DrawList.CanvasWidth,
            (1f - (world.Y - center.Y) / halfH) * 0.5f * DrawList.CanvasHeight);
    }
}
