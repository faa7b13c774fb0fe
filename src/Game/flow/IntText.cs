using System.Globalization;

namespace MeadowDash.Game;

/// <summary>Cached decimal texts of small integers, so counters on screen do not allocate each change.</summary>
public static class IntText
{
    private const int Min = -1000;
    private const int Max = 100_000;
    private static readonly string?[] Cache = new string?[Max - Min + 1];

    /// <summary>Makes the texts of 0..<paramref name="upTo"/> now (a scene load), so counting up later allocates nothing.</summary>
    public static void Warm(int upTo)
    {
        for (var i = Min; i <= Math.Min(upTo, Max); i++) Of(i);
    }

    public static string Of(int value)
    {
        if (value is < Min or > Max) return value.ToString(CultureInfo.InvariantCulture);
        ref var s = ref Cache[value - Min];
        return s ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
