/*
 * Maps linear progress to eased progress with one closed formula per curve, keeping no state.
 */
namespace MeadowDash.Engine;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Progress outside 0..1 is clamped, and both ends come out exact, free of rounding in the
        // formulas below.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad:
                // The halves meet at 0.5; at t = 0.75, q is 0.5 and the result 0.875.
                if (t < 0.5f) return 2f * t * t;
                var q = -2f * t + 2f;
                return 1f - q * q * 0.5f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) * 0.5f;
            case Ease.OutCubic:
                var c = 1f - t;
                return 1f - c * c * c;
            case Ease.OutBack:
                var u = t - 1f;
                // u runs from -1 to 0; the result peaks near 1.1 around t = 0.58.
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            default: return t;
        }
    }
}
