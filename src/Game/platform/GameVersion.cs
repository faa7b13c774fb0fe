/*
 * Reads the version once from the assembly's informational version attribute.
 */
using System.Reflection;

namespace MeadowDash.Game;

/// <summary>The game's version, set once in the build (Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Number { get; } = Read();

    private static string Read()
    {
        var v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        // Cuts off build metadata: "1.4.0+abc" gives "1.4.0"; text without a plus is kept whole.
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }
}
