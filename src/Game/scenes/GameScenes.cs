using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The game's build list, in order: index 0 is the start scene.</summary>
public static class GameScenes
{
    public static bool Autoplay { get; private set; }

    public static IReadOnlyList<SceneDefinition> BuildList() => [];

    /// <summary>Runs the run scenes with the bot at the controls.</summary>
    public static void EnableAutoplay() => Autoplay = true;
}
