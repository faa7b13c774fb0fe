namespace MeadowDash.Game;

/// <summary>The online boards the "Best runs" panel shows beside this computer's.</summary>
public enum OnlineTab { Everyone, ThisWeek, AroundMe }

/// <summary>One line of an online board.</summary>
public sealed record OnlineEntry(int Rank, string PlayerId, string Name, int Score, string RunId);

/// <summary>A board as read: its entries, or null and the reason when it could not be read.</summary>
public sealed record OnlineBoardPage(IReadOnlyList<OnlineEntry>? Entries, string Problem = "");

/// <summary>
/// The online leaderboard as the game reaches it. Every call is made on the main thread and
/// returns at once: the network is used in the background and what comes back is handed to the
/// main thread (callbacks, and the progress store's outbox and run state, see <see cref="OnlineOutbox"/>).
/// </summary>
public interface IOnlineBoards
{
    /// <summary>The player's id on the server once registered (null before).</summary>
    string? PlayerId { get; }

    /// <summary>True while the server could not be reached the last time it was tried.</summary>
    bool Offline { get; }

    /// <summary>Goes up each time something the panel shows changed (state, outbox, sign-in).</summary>
    int Version { get; }

    /// <summary>
    /// Registers the player under the stored name (once), or renames them when the name changed,
    /// then sends the outbox's runs and follows the last run's check; retried with backoff while
    /// the server cannot be reached. Does nothing while a send is under way.
    /// </summary>
    void SendOutbox();

    /// <summary>Reads <paramref name="count"/> lines of a board; <paramref name="done"/> runs on the main thread.</summary>
    void Read(OnlineTab tab, int count, Action<OnlineBoardPage> done);
}
