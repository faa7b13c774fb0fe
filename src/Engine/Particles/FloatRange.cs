namespace MeadowDash.Engine;

/// <summary>A value picked at random between <paramref name="min"/> and <paramref name="max"/> (one value when they are equal).</summary>
public readonly record struct FloatRange(float min, float max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick() => min == max ? min : GameRandom.EffectRange(min, max);
}
