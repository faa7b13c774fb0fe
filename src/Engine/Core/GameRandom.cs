namespace MeadowDash.Engine;

/// <summary>
/// The game's random numbers, from one seed per host (deterministic runs and tests). Effects
/// draw from a stream of their own, so a sparkle more or less never changes the track or a prize;
/// the bot draws from one of its own, so the track of a run it plays is the track of the same run
/// played by hand. The game's stream counts its draws: with the seed, they say where it stands
/// (<see cref="Restore"/>), so a replay starts its run's track where the run's did.
/// </summary>
public static class GameRandom
{
    public static void Seed(int seed) => HostState.Current.Seed(seed);

    /// <summary>The seed of the game's stream.</summary>
    public static int seed => HostState.Current.SeedValue;

    /// <summary>Samples drawn from the game's stream since it was seeded.</summary>
    public static long draws => HostState.Current.Draws;

    /// <summary>
    /// Puts the game's stream where it stood after <paramref name="draws"/> samples from
    /// <paramref name="seed"/> (each of its numbers takes one sample; an integer range wider than
    /// int.MaxValue takes two).
    /// </summary>
    public static void Restore(int seed, long draws)
    {
        var state = HostState.Current;
        state.Rng = new Random(seed);
        state.SeedValue = seed;
        for (long i = 0; i < draws; i++) state.Rng.NextDouble();
        state.Draws = draws;
    }

    /// <summary>Float in [min, max] inclusive, from the effects' stream.</summary>
    public static float EffectRange(float min, float max) => min + (float)HostState.Current.Effects.NextDouble() * (max - min);

    /// <summary>Float in [0, 1], from the effects' stream.</summary>
    public static float effectValue => (float)HostState.Current.Effects.NextDouble();

    /// <summary>Float in [0, 1), from the bot's stream.</summary>
    public static float botValue => HostState.Current.Bot.NextFloat();

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var state = HostState.Current;
        state.Draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return state.Rng.Next(min, maxExclusive);
    }

    /// <summary>Float in [min, max] inclusive.</summary>
    public static float Range(float min, float max) => min + value * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float value
    {
        get
        {
            var state = HostState.Current;
            state.Draws++;
            return (float)state.Rng.NextDouble();
        }
    }
}
