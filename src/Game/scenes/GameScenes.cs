using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The game's build list, in order: index 0 is the loading screen, 1 the home screen.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> BuildList()
    {
        var list = new List<SceneDefinition>
        {
            LoadingScene.Definition,
            HomeScene.Definition(static () => GameServices.Current.ArtSteps()),
            RunScene.Definition(RunScene.Endless),
        };
        for (var n = 1; n <= LevelCatalog.Count; n++)
            list.Add(RunScene.Definition("Level" + IntText.Of(n), LevelCatalog.Plan(n)));
        return list;
    }
}
