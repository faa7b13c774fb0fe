using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The game speed setting as a run's time scale: 100, 85 or 70 %; any other stored value plays at 100 %.</summary>
public static class RunSpeed
{
    /// <summary>The speeds the settings offer, in percent.</summary>
    public static readonly int[] Choices = [100, 85, 70];

    /// <summary>The stored speed in percent, 100 when the store holds something else.</summary>
    public static int Percent => GamePreferences.GameSpeed is var p && Array.IndexOf(Choices, p) >= 0 ? p : 100;

    /// <summary>The time scale of a live run.</summary>
    public static float Scale => Percent / 100f;

    /// <summary>"Game speed 85 %" for a run played below full speed, else "".</summary>
    public static string Note(int percent) => percent < 100 ? "Game speed " + IntText.Of(percent) + " %" : "";
}
