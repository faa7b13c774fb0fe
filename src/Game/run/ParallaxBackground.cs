using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>A background layer that follows the camera by a factor per axis and wraps by whole sprite widths.</summary>
public sealed class ParallaxBackground : Component
{
    public Vector2 parellaxEffectMultipler;
    public Transform? cameraTransform;
    public Vector2 lastCameraPosition;
    public float texturUnitsizeX;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam is not null)
        {
            cameraTransform = cam.transform;
            lastCameraPosition = cameraTransform.position;
        }
        var sprite = GetComponent<SpriteRenderer>()?.sprite;
        if (sprite is not null) texturUnitsizeX = sprite.PixelWidth / sprite.PixelsPerUnit;
    }

    protected override void LateUpdate()
    {
        if (!cameraTransform.IsAlive()) return;
        var camPos = cameraTransform!.position;
        var d = camPos - lastCameraPosition;
        transform.position += new Vector2(d.X * parellaxEffectMultipler.X, d.Y * parellaxEffectMultipler.Y);
        lastCameraPosition = camPos;
        if (texturUnitsizeX > 0f && MathF.Abs(camPos.X - transform.position.X) >= texturUnitsizeX)
        {
            var r = (camPos.X - transform.position.X) % texturUnitsizeX;
            transform.position = new Vector2(camPos.X + r, transform.position.Y);
        }
    }
}
