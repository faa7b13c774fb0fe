namespace MeadowDash.Engine;

/// <summary>
/// The game's random numbers, from one seed per host (deterministic runs and tests). Effects
/// draw from a stream of their own, so a sparkle more or less never changes the track or a prize.
/// </summary>
public static class GameRandom
{
    private static Random _rng = new(1);
    private static Random _effects = new(~1);

    public static void Seed(int seed)
    {
        _rng = new Random(seed);
        _effects = new Random(~seed);
    }

    /// <summary>Float in [min, max] inclusive, from the effects' stream.</summary>
    public static float EffectRange(float min, float max) => min + (float)_effects.NextDouble() * (max - min);

    /// <summary>Float in [0, 1], from the effects' stream.</summary>
    public static float effectValue => (float)_effects.NextDouble();

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max] inclusive.</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)_rng.NextDouble();
}
