using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// A background layer that follows the camera by a factor per axis and wraps by whole sprite
/// widths. A layer may also be held near the height it started at in the view, so that a long
/// climb or drop never carries it out of sight.
/// </summary>
public sealed class ParallaxBackground : Component
{
    public Vector2 parellaxEffectMultipler;
    public Transform? cameraTransform;
    public Vector2 lastCameraPosition;
    public float texturUnitsizeX;

    /// <summary>Farthest (world units) the layer may stray up or down from its starting height in the view; unbounded unless set.</summary>
    public float verticalRange = float.PositiveInfinity;

    /// <summary>Seconds in which a stray from the starting height eases back to about a third; 0 leaves it where the factor put it.</summary>
    public float verticalSettle;

    private float _homeY;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam is not null)
        {
            cameraTransform = cam.transform;
            lastCameraPosition = cameraTransform.position;
            _homeY = transform.position.Y - lastCameraPosition.Y;
        }
        var sprite = GetComponent<SpriteRenderer>()?.sprite;
        if (sprite is not null) texturUnitsizeX = sprite.PixelWidth / sprite.PixelsPerUnit;
    }

    protected override void LateUpdate()
    {
        if (!cameraTransform.IsAlive()) return;
        var camPos = cameraTransform.position;
        var d = camPos - lastCameraPosition;
        transform.position += new Vector2(d.X * parellaxEffectMultipler.X, d.Y * parellaxEffectMultipler.Y);
        lastCameraPosition = camPos;
        if (texturUnitsizeX > 0f && MathF.Abs(camPos.X - transform.position.X) >= texturUnitsizeX)
        {
            // whole widths only, so the repeated picture lands exactly where a copy was
            var r = (camPos.X - transform.position.X) % texturUnitsizeX;
            transform.position = new Vector2(camPos.X - r, transform.position.Y);
        }
        if (verticalSettle > 0f || float.IsFinite(verticalRange)) HoldHeight(camPos.Y);
    }

    private void HoldHeight(float cameraY)
    {
        var p = transform.position;
        var stray = p.Y - cameraY - _homeY;
        if (verticalSettle > 0f) stray *= MathF.Exp(-Time.deltaTime / verticalSettle);
        var range = verticalRange >= 0f ? verticalRange : 0f;
        stray = Math.Clamp(stray, -range, range);
        transform.position = new Vector2(p.X, cameraY + _homeY + stray);
    }
}
