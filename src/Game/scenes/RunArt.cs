using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The pictures only a run draws (the track's and the run's own buttons) and the few no screen
/// draws: <see cref="Sprite.Wanted"/> false from the start, so a window leaves them unmade while
/// the loading screen prepares the home screen. The first run's build wants the run's, and a
/// window makes them in the background while the scene switch keeps the last picture on screen;
/// they stay wanted then (small), so every later run starts with them ready.
/// </summary>
public static class RunArt
{
    /// <summary>The run's buttons and lives, from the "ui/" pictures.</summary>
    private static readonly string[] RunUi = ["life-in", "life-out", "pause", "jump", "jump-pressed", "boost"];

    /// <summary>"ui/" pictures no screen draws.</summary>
    private static readonly string[] Unused = ["home", "play", "restart", "shield-bubble"];

    private const string TrackPrefix = "track/";

    /// <summary>At registration (once, before any run is built): the run's pictures wait for the first run, the unused ones for ever.</summary>
    public static void LeaveForLater()
    {
        foreach (var name in Unused) Want("ui/" + name, false);
        WantRun(false);
    }

    /// <summary>A run scene is being built: its pictures are wanted from now on.</summary>
    public static void ForRun()
    {
        WantRun(true);
        ShopArt.LeaveForLater(); // a run shows no shop
    }

    private static void WantRun(bool want)
    {
        foreach (var name in RunUi) Want("ui/" + name, want);
        var all = SpriteLibrary.Sprites;
        Sprite[] sprites;
        lock (all) sprites = [.. all];
        foreach (var s in sprites)
            if (s.name.StartsWith(TrackPrefix, StringComparison.Ordinal)) s.Wanted = want;
    }

    private static void Want(string name, bool want)
    {
        if (SpriteLibrary.Get(name) is { } sprite) sprite.Wanted = want;
    }
}
