namespace MeadowDash.Engine;

/// <summary>Keyframe search and blending shared by the state animator and the rig.</summary>
internal static class CurveMath
{
    /// <summary>Index of the last key whose time is at or before <paramref name="time"/>; -1 before the first.</summary>
    public static int Segment(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        if (hi < 0 || time < times[0]) return -1;
        if (time >= times[hi]) return hi;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Fraction 0..1 between key i and key i + 1, shaped by the key's curve.</summary>
    public static float Fraction(float[] times, int i, float time, CurveType curve)
    {
        if (curve == CurveType.Stepped) return 0f;
        var span = times[i + 1] - times[i];
        var f = span <= 0f ? 1f : Math.Clamp((time - times[i]) / span, 0f, 1f);
        return curve == CurveType.Smooth ? f * f * (3f - 2f * f) : f;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
