namespace MeadowDash.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>; <paramref name="curve"/> shapes the way to the next key.</summary>
public readonly record struct CurveKey(float time, float value, CurveType curve = CurveType.Linear);
