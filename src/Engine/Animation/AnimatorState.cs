namespace MeadowDash.Engine;

/// <summary>
/// A named state of an <see cref="AnimatorController"/>: a length, a loop flag, curves on the
/// object's local transform and SpriteRenderer colour, and events called by method name.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<(AnimatedProperty Property, AnimationCurve Curve)> _curves = new(4);
    private readonly List<AnimationEvent> _events = new(2);

    public AnimatorState(string name, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"state '{name}': length must be 0 or more");
        if (loop && length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"state '{name}': a looping state needs a length above 0");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds from the start to the end of one pass.</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>Set (or replace) the curve that drives a property.</summary>
    public AnimatorState SetCurve(AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        for (var i = 0; i < _curves.Count; i++)
        {
            if (_curves[i].Property != property) continue;
            _curves[i] = (property, curve);
            return this;
        }
        _curves.Add((property, curve));
        if (property >= AnimatedProperty.ColorR) AnimatesColor = true;
        return this;
    }

    /// <summary>Calls <paramref name="functionName"/> on the object's components when the state passes <paramref name="time"/>.</summary>
    public AnimatorState AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0f || time > length)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"state '{name}': an event time must lie within 0..{length}");
        var i = _events.Count;
        while (i > 0 && _events[i - 1].time > time) i--;
        _events.Insert(i, new AnimationEvent(time, functionName));
        return this;
    }

    public AnimationCurve? GetCurve(AnimatedProperty property)
    {
        foreach (var (p, c) in _curves)
            if (p == property) return c;
        return null;
    }

    public IReadOnlyList<AnimationEvent> events => _events;

    internal List<(AnimatedProperty Property, AnimationCurve Curve)> Curves => _curves;

    internal List<AnimationEvent> EventList => _events;

    internal bool AnimatesColor { get; private set; }

    public override string ToString() => $"AnimatorState {name} ({length}s{(loop ? ", loop" : "")})";
}
