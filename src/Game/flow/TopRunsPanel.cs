using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The home screen's list of the best three-dash totals on the local leaderboard.</summary>
public sealed class TopRunsPanel : Component
{
    public Text?[] rows = [];
    public Text? emptyHint;

    protected override void Start()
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
        if (emptyHint is not null)
        {
            emptyHint.text = services.Leaderboard.IsSignedIn
                ? "Finish three dashes to set a record"
                : "Set a player name in settings.json to keep records";
            emptyHint.gameObject.SetActive(top.Count == 0);
        }
    }
}
