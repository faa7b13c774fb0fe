using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The game's build list, in order: index 0 is the loading screen, 1 the home screen.</summary>
public static class GameScenes
{
    public static bool Autoplay { get; private set; }

    public static IReadOnlyList<SceneDefinition> BuildList() =>
    [
        LoadingScene.Definition,
        HomeScene.Definition(ArtPipeline.Steps),
    ];

    /// <summary>Runs the run scenes with the bot at the controls.</summary>
    public static void EnableAutoplay() => Autoplay = true;
}
