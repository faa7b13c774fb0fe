using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The home screen's list of the best three-dash totals on the local leaderboard, with the name
/// the player's records go under and the button that opens the name entry. With an online
/// leaderboard it has tabs: "This computer" (the local board), "Everyone" and "This week" (the
/// top of the all-time and weekly boards) and "Around me" (the player's rank and its
/// neighbours), with the player's own line marked, and a line on the last run sent.
/// </summary>
public sealed class TopRunsPanel : Component
{
    public const string NoNameHint = "Set a player name to keep records";
    public const string NoRecordsHint = "Finish three dashes to set a record";
    public const string LoadingHint = "Loading…";
    public const string NoOnlineRecordsHint = "No verified runs yet";
    public const string NotRankedHint = "Your runs rank here once one is verified";
    public const string OwnRowMark = "  (you)";

    public const int TabCount = 4;

    /// <summary>The label of tab <paramref name="index"/>, in the order of <see cref="tabs"/>: the local board first, then each <see cref="OnlineTab"/>.</summary>
    public static string TabLabel(int index) => index switch
    {
        0 => "This computer",
        1 => "Everyone",
        2 => "This week",
        _ => "Around me",
    };

    public Text?[] rows = [];
    public Text? emptyHint;

    /// <summary>"Playing as NAME", or a nudge to set one.</summary>
    public Text? playerText;

    /// <summary>The label of the button that opens the name entry ("Set name" / "Change name").</summary>
    public Text? nameButtonLabel;

    /// <summary>"Watch": the best dash kept, shown while there is one.</summary>
    public GameObject? watchButton;

    /// <summary>Watches the best dash.</summary>
    public void WatchBestDash() => ReplayWatch.WatchBestDash();

    /// <summary>The tab buttons (online only; hidden without a server).</summary>
    public Button?[] tabs = [];

    /// <summary>The last run's state online ("Last run 210 m: Verified"), or the offline note.</summary>
    public Text? runStateText;

    /// <summary>0 = "This computer", 1 + <see cref="OnlineTab"/> for the others.</summary>
    public int SelectedTab { get; private set; }

    private int _shownVersion = -1;
    private int _readNumber;

    protected override void Start()
    {
        var online = GameServices.Current.Online;
        foreach (var t in tabs) t?.gameObject.SetActive(online is not null);
        if (online is not null) online.SendOutbox(); // what an earlier session left waiting goes now
        Refresh();
    }

    protected override void Update()
    {
        // the online state changes on the main thread (posted results): shown when it did
        if (GameServices.Current.Online is { } online && online.Version != _shownVersion) Refresh();
    }

    /// <summary>Shows tab <paramref name="index"/> (0 = this computer).</summary>
    public void SelectTab(int index)
    {
        if (index < 0 || index >= TabCount || GameServices.Current.Online is null && index > 0) return;
        SoundController.PlayClick();
        SelectedTab = index;
        Refresh();
    }

    /// <summary>Reads the board and the player's name again (after a name was set).</summary>
    public void Refresh()
    {
        var services = GameServices.Current;
        var online = services.Online;
        if (online is not null)
        {
            _shownVersion = online.Version;
            online.SendOutbox(); // a name just set signs the player in
        }
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i]?.targetGraphic is { } g) g.color = i == SelectedTab ? Theme.Primary : Theme.Secondary;
        if (runStateText is not null) runStateText.text = online is null ? "" : RunState(online);

        var signedIn = services.Leaderboard.IsSignedIn;
        var name = services.Leaderboard.PlayerName;
        if (playerText is not null) playerText.text = name.Length > 0 ? "Playing as " + name : "No player name yet";
        if (nameButtonLabel is not null) nameButtonLabel.text = name.Length > 0 ? "Change name" : "Set name";
        watchButton?.SetActive(PlayerPrefs.GetString(ReplayKeeper.BestDashKey, "").Length > 0);

        if (online is null || SelectedTab == 0)
        {
            var top = services.Leaderboard.Top(services.Settings.Meter_leaderboardId, rows.Length);
            for (var i = 0; i < rows.Length; i++)
            {
                if (rows[i] is not { } t) continue;
                t.text = i < top.Count
                    ? string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {top[i].Player}  {top[i].Score} m")
                    : "";
            }
            Hint(top.Count == 0 ? signedIn ? NoRecordsHint : NoNameHint : null);
            return;
        }

        var tab = (OnlineTab)(SelectedTab - 1);
        var number = ++_readNumber;
        // the lines shown stay until the new ones arrive
        if (rows.All(r => r is null || r.text.Length == 0)) Hint(LoadingHint);
        online.Read(tab, rows.Length, page =>
        {
            if (number != _readNumber || SelectedTab - 1 != (int)tab || !gameObject.IsAlive()) return; // a later read or another tab won
            ShowOnline(page, online.PlayerId, tab, signedIn);
        });
    }

    private void ShowOnline(OnlineBoardPage page, string? me, OnlineTab tab, bool signedIn)
    {
        var entries = page.Entries ?? [];
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } t) continue;
            if (i >= entries.Count)
            {
                t.text = "";
                continue;
            }
            var e = entries[i];
            t.text = string.Create(CultureInfo.InvariantCulture, $"{e.Rank}. {e.Name}  {e.Score} m")
                + (e.PlayerId == me && me is not null ? OwnRowMark : "");
        }
        if (page.Entries is null) Hint(page.Problem);
        else if (entries.Count > 0) Hint(null);
        else Hint(tab == OnlineTab.AroundMe ? signedIn ? NotRankedHint : NoNameHint : NoOnlineRecordsHint);
    }

    private void Hint(string? text)
    {
        if (emptyHint is null) return;
        emptyHint.text = text ?? "";
        emptyHint.gameObject.SetActive(text is not null);
        if (text is null) return;
        foreach (var r in rows)
            if (r is not null) r.text = "";
    }

    /// <summary>The last run's state, or the offline note when a run waits and the server could not be reached.</summary>
    private static string RunState(IOnlineBoards online)
    {
        var state = OnlineOutbox.StateText(online.Offline);
        if (state.Length == 0 && online.Offline) return OnlineOutbox.OfflineText;
        return state;
    }
}
