using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>A run waiting to be sent: its id (made here), board, claimed total and replay file names (in "replays").</summary>
public sealed record OutboxEntry(Guid RunId, string Board, int ClaimedTotal, IReadOnlyList<string> Replays);

/// <summary>
/// The runs waiting for the online leaderboard, and the state of the last one sent, kept in the
/// progress store: an entry is written in the same batch as the dash results it reports, so a
/// crash keeps both or neither, and it stays until the server has answered for it (across
/// restarts). A newer run replaces an older one of the same board still waiting: only a new best
/// is sent, and the older one's replays are no longer kept.
/// </summary>
public static class OnlineOutbox
{
    public const string OutboxKey = "OnlineOutbox";

    /// <summary>The id of the last run sent (or waiting).</summary>
    public const string LastRunKey = "OnlineLastRun";

    /// <summary>Its total, shown beside its state.</summary>
    public const string LastTotalKey = "OnlineLastTotal";

    /// <summary>"queued", "pending", "verified" or "refused:REASON".</summary>
    public const string LastStateKey = "OnlineLastState";

    /// <summary>The best total put in the outbox so far: a run at or below it is not sent again.</summary>
    public const string BestQueuedKey = "OnlineBestQueued";

    public const string CheckingText = "Checking…";
    public const string VerifiedText = "Verified";
    public const string NotVerifiedText = "Not verified: ";
    public const string OfflineText = "Offline: will send later";

    /// <summary>
    /// Puts the run behind <paramref name="total"/> in the outbox when it beats every run sent
    /// before (in the running batch: call it inside the dash results' batch). Returns the entry, or null.
    /// </summary>
    public static OutboxEntry? Add(Guid runId, string board, int total, IReadOnlyList<string> replays)
    {
        if (PlayerPrefs.HasKey(BestQueuedKey) && total <= PlayerPrefs.GetInt(BestQueuedKey, 0)) return null;
        var entry = new OutboxEntry(runId, board, total, replays);
        var kept = Read().Where(e => e.Board != board).Append(entry);
        PlayerPrefs.SetString(OutboxKey, string.Join(';', kept.Select(Format)));
        PlayerPrefs.SetInt(BestQueuedKey, total);
        PlayerPrefs.SetString(LastRunKey, runId.ToString("D"));
        PlayerPrefs.SetInt(LastTotalKey, total);
        PlayerPrefs.SetString(LastStateKey, "queued");
        return entry;
    }

    /// <summary>The entries waiting, oldest first; a line that cannot be read is dropped with a log line.</summary>
    public static List<OutboxEntry> Read()
    {
        var list = new List<OutboxEntry>();
        foreach (var line in PlayerPrefs.GetString(OutboxKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Parse(line) is { } e) list.Add(e);
            else Debug.LogWarning("leaderboard outbox: an entry that cannot be read was dropped: " + line);
        }
        return list;
    }

    /// <summary>Takes the run off the outbox (the server answered for it).</summary>
    public static void Remove(Guid runId)
    {
        var left = Read().Where(e => e.RunId != runId).Select(Format);
        PlayerPrefs.SetString(OutboxKey, string.Join(';', left));
    }

    /// <summary>Records the server's word on the last run (ignored for an older run).</summary>
    public static void SetState(Guid runId, string state)
    {
        if (PlayerPrefs.GetString(LastRunKey, "") != runId.ToString("D")) return;
        PlayerPrefs.SetString(LastStateKey, state);
    }

    /// <summary>The last run, when one was sent or is waiting.</summary>
    public static Guid? LastRun => Guid.TryParseExact(PlayerPrefs.GetString(LastRunKey, ""), "D", out var id) ? id : null;

    public static string LastState => PlayerPrefs.GetString(LastStateKey, "");

    /// <summary>What the player reads about the last run ("" when there is none).</summary>
    public static string StateText(bool offline)
    {
        if (LastRun is null) return "";
        var state = LastState;
        var text = state switch
        {
            "verified" => VerifiedText,
            _ when state.StartsWith("refused:", StringComparison.Ordinal) => NotVerifiedText + state["refused:".Length..],
            "queued" when offline => OfflineText,
            _ => CheckingText,
        };
        return string.Create(CultureInfo.InvariantCulture, $"Last run {PlayerPrefs.GetInt(LastTotalKey, 0)} m: {text}");
    }

    private static string Format(OutboxEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.RunId:D}|{e.Board}|{e.ClaimedTotal}|{string.Join(',', e.Replays)}");

    private static OutboxEntry? Parse(string line)
    {
        var parts = line.Split('|');
        if (parts.Length != 4 || !Guid.TryParseExact(parts[0], "D", out var id) || parts[1].Length == 0
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var total))
            return null;
        return new OutboxEntry(id, parts[1], total, parts[3].Split(',', StringSplitOptions.RemoveEmptyEntries));
    }
}
