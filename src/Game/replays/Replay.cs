using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// One recorded run: where it started (version, scene, seed, clock, settings, looks), what changed
/// it (<see cref="Events"/>), where the horse was each game frame (<see cref="Track"/>), a digest of
/// the exact simulation state each second, and how it ended. Written and read by <see cref="ReplayFile"/>.
/// </summary>
public sealed class Replay
{
    public string GameVersion { get; set; } = "";
    public string Scene { get; set; } = "";

    /// <summary>The seed of the game's random stream, from which the run's track is drawn.</summary>
    public int Seed { get; set; }

    /// <summary>Samples the stream had given before the run was built: with the seed, where the track starts.</summary>
    public long Draws { get; set; }

    /// <summary>The host's clock before the run's first frame.</summary>
    public ClockState Clock { get; set; }

    /// <summary>
    /// The target frame rate as the run's first frame found it (-1: the host's default); the run's
    /// own scene sets it as it starts. A frame not as long as the rate says is an event.
    /// </summary>
    public int TargetFrameRate { get; set; } = -1;

    public float FixedDeltaTime { get; set; }

    /// <summary>The worn looks: world, skin, hair, horn, trail (shop item numbers).</summary>
    public int World { get; set; }
    public int Skin { get; set; }
    public int Hair { get; set; }
    public int Horn { get; set; }
    public int Trail { get; set; }

    /// <summary>The game speed setting at the start, percent.</summary>
    public int GameSpeed { get; set; } = 100;

    /// <summary>The bot played it.</summary>
    public bool Autoplay { get; set; }

    /// <summary>
    /// The scene's objects started between its build and its first frame (a window spreads a
    /// scene switch over its presented frames and starts them at its end); headless they start
    /// in the first frame, one frame's time later.
    /// </summary>
    public bool StartedBeforeFirstFrame { get; set; }

    /// <summary>The stored values the run reads as it starts ("Life", "HelpSeen", …).</summary>
    public List<KeyValuePair<string, int>> Prefs { get; } = [];

    public ReplayEnd End { get; set; }

    /// <summary>The frame the run ended in (the frame count recorded, less one).</summary>
    public int EndFrame { get; set; }

    public int Meters { get; set; }
    public int Coins { get; set; }

    public List<ReplayEvent> Events { get; } = [];

    public ReplayTrack Track { get; set; } = new(0);

    /// <summary>One digest of the exact state per <see cref="ReplayTrack.DigestFrames"/> frames (the last may cover fewer).</summary>
    public List<uint> Digests { get; } = [];

    /// <summary>Game frames recorded.</summary>
    public int FrameCount => Track.Count;

    public override string ToString() =>
        $"{Scene} seed {Seed}: {End}, {Meters} m, {Coins} coins, {FrameCount} frames, {Events.Count} events";
}
