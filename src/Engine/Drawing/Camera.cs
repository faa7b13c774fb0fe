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

    /// <summary>Width over height of the view (the canvas's shape).</summary>
    public float aspect => HostState.Current.CanvasWidth / HostState.Current.CanvasHeight;

    /// <summary>
    /// Half the height the camera shows: <see cref="orthographicSize"/> on a 16:9 canvas, more on
    /// a taller one, so the width in view is the same on every window shape.
    /// </summary>
    public float halfHeight => orthographicSize * HostState.Current.CanvasHeight / DrawList.CanvasHeight;

    /// <summary>Canvas pixel (origin top left) to world point.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        transform.GetRenderPose(out var center, out _, out _);
        var s = HostState.Current;
        var halfH = halfHeight;
        var halfW = halfH * aspect;
        return new Vector2(center.X + (canvas.X / s.CanvasWidth * 2f - 1f) * halfW,
            center.Y + (1f - canvas.Y / s.CanvasHeight * 2f) * halfH);
    }

    /// <summary>World point to canvas pixel (origin top left).</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        transform.GetRenderPose(out var center, out _, out _);
        var s = HostState.Current;
        var halfH = halfHeight;
        var halfW = halfH * aspect;
        return new Vector2(((world.X - center.X) / halfW + 1f) * 0.5f * s.CanvasWidth,
            (1f - (world.Y - center.Y) / halfH) * 0.5f * s.CanvasHeight);
    }
}
