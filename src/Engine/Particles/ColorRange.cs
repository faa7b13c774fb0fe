namespace MeadowDash.Engine;

/// <summary>A colour picked at random between two (one colour when they are equal).</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public ColorRange(Color color) : this(color, color) { }

    public static implicit operator ColorRange(Color color) => new(color, color);

    public Color Pick() => min == max ? min : Color.Lerp(min, max, GameRandom.effectValue);
}
