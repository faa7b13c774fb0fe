using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.TestSupport;

/// <summary>
/// One launch of the game for a test, made the way the launcher makes one: the statics back to
/// their launch values, a new host over the test's store, devices and build list, carrying the
/// test's services. On a store that has no first-play flag yet the first sound controller runs
/// the first-play setup; <c>firstPlayDone</c> sets the flag, as on the store of a player who has
/// played before. <c>helpSeen</c> marks the first-run help as seen as well (a run then opens live,
/// without the help card). Shared by the game and desktop tests (linked into both projects).
/// </summary>
public static class TestLaunch
{
    /// <summary>The store key the first-play setup leaves behind.</summary>
    public const string FirstPlayKey = "Game1";

    public static GameHost NewHost(
        IPreferenceStore? store = null,
        GameServices? services = null,
        IReadOnlyList<SceneDefinition>? scenes = null,
        IInputSource? input = null,
        IAudioBackend? audio = null,
        bool draw = false,
        int seed = 1,
        bool firstPlayDone = false,
        bool helpSeen = false)
    {
        var options = new HostOptions
        {
            Store = store ?? new InMemoryPreferenceStore(),
            Services = services ?? new GameServices(),
            BuildList = scenes ?? [],
            Input = input,
            Audio = audio,
            Draw = draw,
            Seed = seed,
        };
        var host = GameStatics.Launch(options);
        if (firstPlayDone) options.Store.SetInt(FirstPlayKey, 1);
        if (helpSeen) options.Store.SetInt(GamePreferences.HELP_SEEN, 1);
        return host;
    }
}
