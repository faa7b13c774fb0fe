using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The game's build list, in order: index 0 is the loading screen, 1 the home screen.</summary>
public static class GameScenes
{
    public static bool Autoplay { get; private set; }

    public static IReadOnlyList<SceneDefinition> BuildList()
    {
        var list = new List<SceneDefinition>
        {
            LoadingScene.Definition,
            HomeScene.Definition(ArtPipeline.Steps),
            RunScene.Definition(RunScene.Endless),
        };
        for (var n = 1; n <= LevelCatalog.Count; n++)
            list.Add(RunScene.Definition("Level" + IntText.Of(n), LevelCatalog.Plan(n)));
        return list;
    }

    /// <summary>Runs the run scenes with the bot at the controls.</summary>
    public static void EnableAutoplay() => Autoplay = true;

    public static void DisableAutoplay() => Autoplay = false;
}
