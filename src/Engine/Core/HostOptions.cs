namespace MeadowDash.Engine;

/// <summary>What a host is made of: the store, the build list, the seed, the devices, the game's services.</summary>
public sealed class HostOptions
{
    public IPreferenceStore Store { get; init; } = new InMemoryPreferenceStore();
    public IReadOnlyList<SceneDefinition> BuildList { get; init; } = [];
    public int Seed { get; init; } = 1;
    public string DataPath { get; init; } = "";
    public IInputSource? Input { get; init; }
    public IAudioBackend? Audio { get; init; }

    /// <summary>
    /// The game's services (clock, videos, consent, leaderboard, browser…) as one object, kept
    /// for the game to read back; the engine does not look inside.
    /// </summary>
    public object? Services { get; init; }

    /// <summary>Build the frame's draw list (off for pure logic tests to save time).</summary>
    public bool Draw { get; init; } = true;
}
