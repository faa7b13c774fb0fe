namespace MeadowDash.Engine;

/// <summary>
/// The game's random numbers, from one seed per host (deterministic runs and tests). Effects
/// draw from a stream of their own, so a sparkle more or less never changes the track or a prize.
/// </summary>
public static class GameRandom
{
    public static void Seed(int seed) => HostState.Current.Seed(seed);

    /// <summary>Float in [min, max] inclusive, from the effects' stream.</summary>
    public static float EffectRange(float min, float max) => min + (float)HostState.Current.Effects.NextDouble() * (max - min);

    /// <summary>
    /// Starts the run's own stream (the track) from <paramref name="seed"/>: a run's track depends
    /// on its seed alone, not on what drew from the game's stream before it.
    /// </summary>
    public static void SeedRun(int seed)
    {
        var state = HostState.Current;
        state.Run.Reseed(seed);
        state.Effects = new Random(~seed);
    }

    /// <summary>Integer in [min, maxExclusive) from the run's stream; min when the range is empty.</summary>
    public static int RunRange(int min, int maxExclusive) => HostState.Current.Run.Next(min, maxExclusive);

    /// <summary>Float in [min, max) from the run's stream.</summary>
    public static float RunRange(float min, float max) => min + HostState.Current.Run.NextFloat() * (max - min);

    /// <summary>Float in [0, 1], from the effects' stream.</summary>
    public static float effectValue => (float)HostState.Current.Effects.NextDouble();

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : HostState.Current.Rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max] inclusive.</summary>
    public static float Range(float min, float max) => min + (float)HostState.Current.Rng.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)HostState.Current.Rng.NextDouble();
}
