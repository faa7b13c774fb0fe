using System.Collections;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Dash results on the game-over panel, and level completion.</summary>
public sealed partial class UIController
{
    public Text? FirstDashText;
    public Text? SecondDashText;
    public Text? ThirdDashText;
    public Text? FinalDashText;
    public Text? BestText;
    public Text? FirstDashCoin;
    public Text? SecondDashCoin;
    public Text? ThirdDashCoin;
    public Text? FinalDashCoin;
    public GameObject?[] img_Currunt_Dash = new GameObject?[3];
    public GameObject? btn_home;
    public GameObject? btn_playagin;
    public GameObject? btn_tap_to_next;
    public Text? FirstDashTextLvlComplete;
    public GameObject? levelPanel;
    public Text? txt_lvl_coin;
    /// <summary>Level mode: the level-complete panel's "Double coins (video)" button, used up once it paid.</summary>
    public Button? btn_double_coins;
    /// <summary>The label of <see cref="btn_double_coins"/>.</summary>
    public Text? txt_double_coins;
    /// <summary>Level mode: the meters of a failed attempt on the level-failed panel.</summary>
    public Text? LevelFailedMetersText;
    /// <summary>Level mode: the level-failed panel's line on how near the end the attempt got.</summary>
    public Text? LevelFailedHintText;
    /// <summary>
    /// A field because ScoreCounter reads it after the third dash has counted up, when Gameover has
    /// already zeroed the stored dashes.
    /// </summary>
    public int finalMeter;
    public int finalCoin;

    /// <summary>
    /// _runHit is tested for null only, not with IsAlive, so its count stays readable once the
    /// horse is destroyed; without it the live instance is asked, else 0.
    /// </summary>
    private int TempCoin => _runHit?.TempCoin ?? (PlayerHit.instance.IsAlive() ? PlayerHit.instance.TempCoin : 0);

    /// <summary>Coins picked up since the run scene was loaded, also after the horse is gone.</summary>
    public int RunCoins => TempCoin;

    public void DashMeters()
    {
        var m = Meters(x);
        switch (GamePreferences.Life)
        {
            case 3:
                GamePreferences.FirstDash = m;
                Write(FirstDashText, GamePreferences.FirstDash);
                StartCoroutine(ScoreCounter(GamePreferences.FirstDash, FirstDashText, false));
                GamePreferences.Firstcoin = TempCoin;
                Write(FirstDashCoin, GamePreferences.Firstcoin);
                Markers(0);
                break;
            case 2:
                GamePreferences.SecondDash = m;
                Write(FirstDashText, GamePreferences.FirstDash);
                Write(SecondDashText, GamePreferences.SecondDash);
                StartCoroutine(ScoreCounter(GamePreferences.SecondDash, SecondDashText, false));
                GamePreferences.SecondCoin = TempCoin;
                Write(FirstDashCoin, GamePreferences.Firstcoin);
                Write(SecondDashCoin, GamePreferences.SecondCoin);
                Markers(1);
                break;
            case 1:
                GamePreferences.ThirdDash = m;
                Write(FirstDashText, GamePreferences.FirstDash);
                Write(SecondDashText, GamePreferences.SecondDash);
                Write(ThirdDashText, GamePreferences.ThirdDash);
                StartCoroutine(ScoreCounter(GamePreferences.ThirdDash, ThirdDashText, true));
                GamePreferences.ThirdCoin = TempCoin;
                Write(FirstDashCoin, GamePreferences.Firstcoin);
                Write(SecondDashCoin, GamePreferences.SecondCoin);
                Write(ThirdDashCoin, GamePreferences.ThirdCoin);
                finalMeter = GamePreferences.FirstDash + GamePreferences.SecondDash + GamePreferences.ThirdDash;
                finalCoin = GamePreferences.Firstcoin + GamePreferences.SecondCoin + GamePreferences.ThirdCoin;
                Write(FinalDashCoin, finalCoin);
                Write(FinalDashText, finalMeter);
                if (finalMeter > GamePreferences.BestMeter) GamePreferences.BestMeter = finalMeter;
                var services = GameServices.Current;
                var board = services.Leaderboard;
                // a replay being watched reports nothing: its results are not the player's now
                if (board.IsSignedIn && !ReplayWatch.Watching)
                {
                    // the local board shares the progress file: it writes once the dash's results are committed
                    var best = GamePreferences.BestMeter;
                    var boardId = services.Settings.Meter_leaderboardId;
                    PlayerPrefs.AfterBatch(() => board.ReportScore(best, boardId, static _ => { }));
                    // online, the run behind a new best goes with its replays (queued once the dash's replay is kept)
                    _sendOnline = services.Online is not null && finalMeter == GamePreferences.BestMeter;
                }
                Markers(2);
                btn_home?.SetActive(true);
                btn_playagin?.SetActive(true);
                btn_tap_to_next?.SetActive(false);
                break;
        }
        Write(BestText, GamePreferences.BestMeter);
    }

    private bool _sendOnline;

    /// <summary>
    /// After the third dash's results (and its replay) are written, in the same batch: puts the
    /// run in the online outbox, to be sent once the batch has committed.
    /// </summary>
    private void QueueOnlineRun()
    {
        if (!_sendOnline || GameServices.Current.Online is not { } online) return;
        _sendOnline = false;
        // runs the game's own bot played are not sent (the server refuses them too)
        if (GameServices.Current.Autoplay) return;
        if (OnlineOutbox.Add(Guid.NewGuid(), OnlineLeaderboard.Board, finalMeter, OnlineReplays()) is not null)
            PlayerPrefs.AfterBatch(online.SendOutbox);
    }

    /// <summary>
    /// The replay files of the three dashes behind <see cref="finalMeter"/>: the kept best
    /// three-dash total's (none when they could not be kept: the server then says why it refuses).
    /// </summary>
    private IReadOnlyList<string> OnlineReplays() =>
        PlayerPrefs.GetInt(ReplayKeeper.BestTotalMetersKey, int.MinValue) == finalMeter
            ? PlayerPrefs.GetString(ReplayKeeper.BestTotalKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries)
            : [];

    private void Markers(int shown)
    {
        for (var i = 0; i < img_Currunt_Dash.Length; i++) img_Currunt_Dash[i]?.SetActive(i == shown);
    }

    private static void Write(Text? text, int value)
    {
        if (text is not null) text.text = IntText.Of(value);
    }

    private static readonly WaitForSeconds CountStep = new(0.045f);

    /// <summary>Counts 0, 8, 16, ... one step every 0.045 s; the last step writes the target itself.</summary>
    public IEnumerator ScoreCounter(int TargetScore, Text? scoreText, bool finalMeterFlag)
    {
        // A target of 20 shows 0, 8, then 20, since 20 - 16 is below 8; a target of 0 shows 0
        // once, and a negative one skips the loop and leaves the text as it was.
        var i = 0;
        while (i <= TargetScore)
        {
            yield return CountStep;
            Write(scoreText, TargetScore - i < 8 ? TargetScore : i);
            if (SoundController.instance.IsAlive()) SoundController.instance.count?.Play();
            i += 8;
        }
        // Runs only after the third dash's own count, and passes false so that the chain ends with
        // the total.
        if (finalMeterFlag) StartCoroutine(ScoreCounter(finalMeter, FinalDashText, false));
    }

    /// <summary>N of a scene named "Level" + N, else null.</summary>
    private int? PlayedLevel() =>
        sceneName.StartsWith("Level", StringComparison.Ordinal)
        && int.TryParse(sceneName.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    public void DashMeterLevel()
    {
        Write(FirstDashTextLvlComplete, GamePreferences.FirstDash);
        // the failed panel shows how far this attempt went, as the meter text last said
        if (LevelFailedMetersText is not null)
            LevelFailedMetersText.text = ScoreText is { text.Length: > 0 } shown ? shown.text : IntText.Of(Meters(x));
        if (LevelFailedHintText is not null)
            LevelFailedHintText.text = LevelFailedHint(levelDistanceScore > 0 ? x / levelDistanceScore : 0f);
    }

    public const string LevelFailedEarlyText = "Good try! Have another go.";
    public const string LevelFailedHalfwayText = "Halfway there! Try again.";
    public const string LevelFailedCloseText = "So close! Try again.";

    /// <summary>The level-failed panel's line for an attempt that got <paramref name="progress"/> (0..1) of the way to the end.</summary>
    public static string LevelFailedHint(float progress) => progress switch
    {
        >= 0.8f => LevelFailedCloseText,
        >= 0.5f => LevelFailedHalfwayText,
        _ => LevelFailedEarlyText,
    };

    public const string DoubleCoinsText = "Double coins (video)";
    public const string CoinsDoubledText = "Coins doubled";

    /// <summary>True once this run's level coins were doubled by a video.</summary>
    public bool LevelCoinsDoubled { get; private set; }

    /// <summary>
    /// The "Win2xReward" payout: twice the run's coins, written into the level-complete coin text
    /// and added to the balance, once per run; the button then shows it was used.
    /// </summary>
    public void DoubleLevelCoins()
    {
        if (LevelCoinsDoubled) return;
        LevelCoinsDoubled = true;
        var d = 2 * TempCoin;
        Write(txt_lvl_coin, d);
        GlobaleValue.AddToTotalCoin(d);
        if (btn_double_coins is not null) btn_double_coins.interactable = false;
        if (txt_double_coins is not null) txt_double_coins.text = CoinsDoubledText;
    }

    /// <summary>Level mode: the level-complete panel is up; the run takes nothing more.</summary>
    public bool LevelCompleted { get; private set; }

    public void LevelComplete()
    {
        LevelCompleted = true;
        using var completion = PlayerPrefs.Batch();
        Write(txt_lvl_coin, TempCoin);
        TheGlobals.playingMode = false;
        TheGlobals.isPaused = true;
        DisableCameraFollow();
        if (LevelManager.instance.IsAlive())
        {
            var map = LevelManager.instance;
            // the level just played comes from its own scene name, so a replay never unlocks more than the next one
            map.LoadedLevelNumber = PlayedLevel() is { } n ? n + 1 : map.LoadedLevelNumber + 1;
            Debug.Log("level complete");
            if (map.LoadedLevelNumber >= GamePreferences.UnlockLevel) GamePreferences.UnlockLevel = map.LoadedLevelNumber;
        }
        if (playerController.IsAlive())
        {
            var horse = playerController.transform;
            if (horse.childCount > 0 && horse.GetChild(0).childCount > 0)
                horse.GetChild(0).GetChild(0).gameObject.SetActive(false);
        }
        if (SoundController.instance.IsAlive()) SoundController.instance.run?.Stop();
        levelPanel?.SetActive(true);
        if (FirstDashTextLvlComplete is not null && ScoreText is not null) FirstDashTextLvlComplete.text = ScoreText.text;
        ReplayRecorder.Live?.Finish(ReplayEnd.LevelComplete, Meters(x), TempCoin);
    }
}
