using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The home screen's list of the best three-dash totals on the local leaderboard, with the name
/// the player's records go under and the button that opens the name entry.
/// </summary>
public sealed class TopRunsPanel : Component
{
    public const string NoNameHint = "Set a player name to keep records";
    public const string NoRecordsHint = "Finish three dashes to set a record";

    public Text?[] rows = [];
    public Text? emptyHint;

    /// <summary>"Playing as NAME", or a nudge to set one.</summary>
    public Text? playerText;

    /// <summary>The label of the button that opens the name entry ("Set name" / "Change name").</summary>
    public Text? nameButtonLabel;

    /// <summary>"Watch": the best dash kept, shown while there is one.</summary>
    public GameObject? watchButton;

    protected override void Start() => Refresh();

    /// <summary>Watches the best dash.</summary>
    public void WatchBestDash() => ReplayWatch.WatchBestDash();

    /// <summary>Reads the board and the player's name again (after a name was set).</summary>
    public void Refresh()
    {
        var services = GameServices.Current;
        var top = services.Leaderboard is SqliteLeaderboard board
            ? board.Top(services.Settings.Meter_leaderboardId, rows.Length)
            : [];
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } t) continue;
            t.text = i < top.Count
                ? string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {top[i].Player}  {top[i].Score} m")
                : "";
        }
        var signedIn = services.Leaderboard.IsSignedIn;
        if (emptyHint is not null)
        {
            emptyHint.text = signedIn ? NoRecordsHint : NoNameHint;
            emptyHint.gameObject.SetActive(top.Count == 0);
        }
        var name = services.Leaderboard is SqliteLeaderboard b ? b.PlayerName : "";
        if (playerText is not null) playerText.text = name.Length > 0 ? "Playing as " + name : "No player name yet";
        watchButton?.SetActive(PlayerPrefs.GetString(ReplayKeeper.BestDashKey, "").Length > 0);
        if (nameButtonLabel is not null) nameButtonLabel.text = name.Length > 0 ? "Change name" : "Set name";
    }
}
