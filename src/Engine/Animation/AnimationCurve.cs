namespace MeadowDash.Engine;

/// <summary>A value over time, from keys in time order. Before the first key it holds the first value, after the last the last.</summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly CurveType[] _curves;

    public AnimationCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        _curves = new CurveType[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value))
                throw new ArgumentException($"key {i}: time and value must be finite numbers", nameof(keys));
            if (i > 0 && k.time < keys[i - 1].time)
                throw new ArgumentException($"key {i}: time {k.time} comes before the previous key's {keys[i - 1].time}", nameof(keys));
            _times[i] = k.time;
            _values[i] = k.value;
            _curves[i] = k.curve;
        }
    }

    /// <summary>A curve that goes from <paramref name="from"/> to <paramref name="to"/> in a straight line.</summary>
    public static AnimationCurve Linear(float startTime, float from, float endTime, float to) =>
        new(new CurveKey(startTime, from), new CurveKey(endTime, to));

    public static AnimationCurve Constant(float value) => new(new CurveKey(0f, value));

    public int length => _times.Length;

    public CurveKey this[int index] => new(_times[index], _values[index], _curves[index]);

    /// <summary>Time of the last key.</summary>
    public float EndTime => _times[^1];

    public float Evaluate(float time)
    {
        var i = CurveMath.Segment(_times, time);
        if (i < 0) return _values[0];
        if (i >= _times.Length - 1) return _values[i];
        var f = CurveMath.Fraction(_times, i, time, _curves[i]);
        return CurveMath.Lerp(_values[i], _values[i + 1], f);
    }
}
