using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The outside world as the game reaches it, one object per launch: the launcher makes it and
/// hands it to the host (<see cref="HostOptions.Services"/>); the game reads it from the running
/// host. A host made without one gets <see cref="None"/>: the system clock, default settings and
/// services that do nothing.
/// </summary>
public sealed record GameServices
{
    /// <summary>The services of a host made without any. Holds nothing that changes.</summary>
    public static GameServices None { get; } = new();

    /// <summary>The running host's services (<see cref="None"/> with no host, or a host made without any).</summary>
    public static GameServices Current => GameHost.Current is { } host ? Of(host) : None;

    /// <exception cref="InvalidOperationException">The host was given services of another kind (a wiring fault).</exception>
    public static GameServices Of(GameHost host) => host.Options.Services switch
    {
        null => None,
        GameServices services => services,
        var other => throw new InvalidOperationException(
            $"The host's services are a {other.GetType().FullName}, not the game's {nameof(GameServices)}."),
    };

    /// <summary>The local date and time.</summary>
    public GameClock Clock { get; init; } = new();

    /// <summary>Account values and addresses.</summary>
    public GameSettings Settings { get; init; } = new();

    /// <summary>Rewarded videos; null: none can be had.</summary>
    public IRewardedAdService? Videos { get; init; }

    /// <summary>Ad consent; null: nothing can be asked.</summary>
    public IConsentService? Consent { get; init; }

    public ILeaderboardService Leaderboard { get; init; } = new NoLeaderboard();

    /// <summary>The online leaderboard; null: none is set ("LeaderboardServer"), only this computer's board.</summary>
    public IOnlineBoards? Online { get; init; }
    public IBrowser Browser { get; init; } = new NoBrowser();
    public IClipboard Clipboard { get; init; } = new NoClipboard();
    public IVibration Vibration { get; init; } = new NoVibration();

    /// <summary>Fullscreen or windowed; none to switch by default.</summary>
    public IWindowMode Window { get; init; } = new NoWindowMode();

    /// <summary>The sound clips by name ("click", "run", …); none by default (silent sources).</summary>
    public Func<string, AudioClip?> Sounds { get; init; } = static _ => null;

    /// <summary>
    /// Clips still being made in the background: for a name <see cref="Sounds"/> gives no clip
    /// yet, the task that makes it (its result may be null: none); null: every clip comes from
    /// <see cref="Sounds"/> at once.
    /// </summary>
    public Func<string, Task<AudioClip?>>? SoundsLater { get; init; }

    /// <summary>
    /// Turns the registered pictures into what the screen draws, a step per picture yielding
    /// progress 0..1, so the loading screen shows real progress; null: nothing to prepare (headless).
    /// </summary>
    public Func<IEnumerable<float>>? PrepareArt { get; init; }

    /// <summary>
    /// The label of a run action's current binding ("Jump", "Boost", "Pause" → "Space", "A", …), as
    /// the help shows it; asked each time the help opens. The player's bindings for the device used last unless the launch says otherwise.
    /// </summary>
    public Func<string, string> ControlLabel { get; init; } = ControlLabels.Bound;

    /// <summary>The replay the run scene plays (its events instead of a player's or the bot's); null: none.</summary>
    public Replay? Playback { get; init; }

    /// <summary>The run scenes are played by the bot.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The art preparation steps of these services (one finished step when there is nothing to prepare).</summary>
    public IEnumerable<float> ArtSteps() => PrepareArt?.Invoke() ?? [1f];

    private sealed class NoClipboard : IClipboard
    {
        public void SetText(string text) { }
    }

    private sealed class NoBrowser : IBrowser
    {
        public bool Open(Uri address) => false;
    }

    private sealed class NoLeaderboard : ILeaderboardService
    {
        public bool IsSignedIn => false;
        public string PlayerName => "";
        public void ReportScore(int score, string leaderboardId, Action<bool> completed) => completed(false);
        public IReadOnlyList<(string Player, int Score, string Date)> Top(string leaderboardId, int count) => [];
    }

    private sealed class NoWindowMode : IWindowMode
    {
        public bool CanSwitch => false;
        public bool IsFullscreen => false;
        public void SetFullscreen(bool fullscreen) { }
    }

    private sealed class NoVibration : IVibration
    {
        public void Vibrate() { }
    }
}
