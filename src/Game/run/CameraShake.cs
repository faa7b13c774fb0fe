using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Shakes the camera around where it stood, for a given time, then puts it back.</summary>
public sealed class CameraShake : Component
{
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1.0f;
    public Vector2 originalPos;
    public bool cameraShakeFlag;

    protected override void Awake()
    {
        if (camTransform is null) camTransform = transform;
    }

    public void ShakeCamera(float _shakeDuration)
    {
        if (GamePreferences.ReduceMotion == 1) return; // the player asked for a still screen
        cameraShakeFlag = true;
        originalPos = (camTransform ?? transform).localPosition;
        shakeDuration = _shakeDuration;
    }

    protected override void Update()
    {
        if (!cameraShakeFlag || camTransform is null) return;
        if (shakeDuration > 0f && GamePreferences.ReduceMotion != 1)
        {
            camTransform.localPosition = originalPos + InsideUnitSphereXY() * shakeAmount;
            shakeDuration -= Time.deltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            cameraShakeFlag = false;
            camTransform.localPosition = originalPos;
        }
    }

    /// <summary>The x and y of a uniform random point inside the unit sphere.</summary>
    private static Vector2 InsideUnitSphereXY()
    {
        while (true)
        {
            var x = GameRandom.EffectRange(-1f, 1f);
            var y = GameRandom.EffectRange(-1f, 1f);
            var z = GameRandom.EffectRange(-1f, 1f);
            if (x * x + y * y + z * z <= 1f) return new Vector2(x, y);
        }
    }
}
