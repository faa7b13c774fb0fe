namespace MeadowDash.Game;

/// <summary>The run's flags, shared by the horse, the controls, the spawner and the run controller. Never saved.</summary>
public static class TheGlobals
{
    /// <summary>The run is live: the horse moves, input is accepted, distance is counted.</summary>
    public static bool playingMode;

    /// <summary>The run is paused or finished; jump and boost are ignored.</summary>
    public static bool isPaused;

    /// <summary>The horse carries a shield that absorbs the next obstacle.</summary>
    public static bool shieldActivated;

    /// <summary>A boost is running: obstacles are smashed, shield pickups removed.</summary>
    public static bool boostingEffect;

    internal static void ResetForLaunch()
    {
        playingMode = false;
        isPaused = false;
        shieldActivated = false;
        boostingEffect = false;
    }
}
