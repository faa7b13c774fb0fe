namespace MeadowDash.Game;

/// <summary>Where the game's data lives (track segments, rigs, pictures).</summary>
public static class GameContent
{
    public static string Root { get; set; } = Locate(AppContext.BaseDirectory);

    /// <summary>
    /// The content folder of a game whose executable is in <paramref name="appDir"/>: beside it, or,
    /// in a macOS app bundle (the executable in Contents/MacOS), in Contents/Resources. With neither,
    /// the one beside the executable, so the error names it.
    /// </summary>
    public static string Locate(string appDir)
    {
        var beside = Path.Combine(appDir, "content");
        if (Directory.Exists(beside)) return beside;
        var bundled = Path.GetFullPath(Path.Combine(appDir, "..", "Resources", "content"));
        return Directory.Exists(bundled) ? bundled : beside;
    }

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
