namespace MeadowDash.Game;

/// <summary>Where the game's data lives (track segments, rigs, pictures).</summary>
public static class GameContent
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string File(string relative) => Path.Combine(Root, relative);

    /// <summary>
    /// Reads and checks every track segment and horse rig now (after <see cref="GameArt.RegisterAll"/>),
    /// so a broken file stops the game before its first frame, named, instead of leaving a run
    /// scene half built. What is read is kept for the scenes.
    /// </summary>
    /// <exception cref="TrackDataException">a track file, with the file and field</exception>
    /// <exception cref="MeadowDash.Engine.SkeletonDataException">a rig file, with the file and field</exception>
    public static void CheckAll()
    {
        _ = RunScene.Segments;
        _ = HorseArt.Body;
        _ = HorseArt.Horn;
        _ = HorseArt.Hair;
    }
}
