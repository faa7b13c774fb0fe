using System.Collections;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The seven-day calendar: each home-screen opening at least 24 h after the current day began
/// moves on one day (7 wraps to 1); the day's reward can be claimed once and flies to the
/// coin counter. State lives in "FirstTime", "LastDate", "SavedDayNumber", "ClaimedForTheDay"
/// and "Score".
/// </summary>
public sealed class DailyBonusManager : Component
{
    public const string FirstTimeKey = "FirstTime";
    public const string LastDateKey = "LastDate";
    public const string SavedDayNumberKey = "SavedDayNumber";
    public const string ClaimedKey = "ClaimedForTheDay";
    public const string ScoreKey = "Score";
    public const int Days = 7;

    public static DailyBonusManager? instance;

    /// <summary>Per day (index day − 1): that day's claim button.</summary>
    public GameObject?[] _claimButtons = [];

    /// <summary>Per day: the mark shown once the day is claimed.</summary>
    public GameObject?[] _claimedButtons = [];

    /// <summary>Per day: the reward in coins.</summary>
    public int[] _dailyRewards = [];

    /// <summary>Per day: the label showing the reward (only the current day's is drawn).</summary>
    public Text?[] _dailyRewards_txt = [];

    public GameObject? dailyRewardStartVFXObj;
    public GameObject? dailyRewardEndVFXObj;
    public DateTime _currentDate;
    public DateTime _oldDate;
    public int _difference_in_days;
    public GameObject? Bg_Daily_Popup;
    public int _savedDayNumber;
    public Text? homeCoinText;
    public Coroutine? WaitToFalseDailyRewardCoru;
    public int addToCoin;

    /// <summary>The collect button; interactive only while the day's reward is unclaimed.</summary>
    public GameObject? Btn_collect;

    private static readonly WaitForSeconds FlyDelay = new(0.35f);

    /// <summary>
    /// A day that began further ahead than this is taken as unreadable: a clock once set far ahead
    /// (the year 9999) and then back would otherwise hold the calendar until that date. A clock set
    /// back by less keeps its day, as any clock set back does.
    /// </summary>
    public static readonly TimeSpan FarFuture = TimeSpan.FromDays(30);

    protected override void Start()
    {
        if (!instance.IsAlive()) instance = this;
        ClearingClaimAndClaimedButtons();
        for (var i = 0; i < _dailyRewards_txt.Length; i++)
            if (_dailyRewards_txt[i] is { } label) label.text = IntText.Of(i < _dailyRewards.Length ? _dailyRewards[i] : 0);
        using (PlayerPrefs.Batch()) CalculatingDailyBonus();
        var day = PlayerPrefs.GetInt(SavedDayNumberKey, 0);
        ActiveClaimTextfortheday(day);
        if (PlayerPrefs.GetInt(ClaimedKey, 0) != 0)
        {
            ActiavtingClaimedButtonForThatDay(day);
            Bg_Daily_Popup?.SetActive(false);
        }
        else
        {
            ActivatingClaimButtonForThatDay(day);
            Bg_Daily_Popup?.SetActive(true);
        }
    }

    /// <summary>The day check: moves the cycle on by one day once 24 h have passed since the day began.</summary>
    private void CalculatingDailyBonus()
    {
        if (PlayerPrefs.GetInt(FirstTimeKey, 0) == 0)
        {
            PlayerPrefs.SetInt(FirstTimeKey, 1);
            ClearingClaimAndClaimedButtons();
            SetShown(_claimButtons, 1, true);
            PlayerPrefs.SetInt(SavedDayNumberKey, 1);
            PlayerPrefs.SetString(LastDateKey, DailyBonusDate.EncodeNow(GameServices.Current.Clock));
            return;
        }

        _currentDate = GameServices.Current.Clock.Now;
        if (!ReadState(out var day)) return;
        _difference_in_days = (int)((_currentDate - _oldDate).Ticks / TimeSpan.TicksPerDay);
        Debug.Log("Total Diff Days : " + IntText.Of(_difference_in_days));
        if (_difference_in_days < 1) return;

        Debug.Log("FRESH DAY!!!");
        PlayerPrefs.SetString(LastDateKey, DailyBonusDate.EncodeNow(GameServices.Current.Clock));
        var next = day + 1;
        if (next >= Days + 1) next = 1;
        PlayerPrefs.SetInt(SavedDayNumberKey, next);
        ClearingClaimAndClaimedButtons();
        ActivatingClaimButtonForThatDay(next);
        ActiveClaimTextfortheday(next);
        PlayerPrefs.SetInt(ClaimedKey, 0);
    }

    /// <summary>
    /// Reads "LastDate" and "SavedDayNumber". When either cannot be used the current day starts
    /// again from now (day 1 if the day number is unusable), everything else is kept, and
    /// false is returned: there is no day change in this check.
    /// </summary>
    private bool ReadState(out int day)
    {
        day = PlayerPrefs.GetInt(SavedDayNumberKey, 0);
        var dayOk = day is >= 1 and <= Days;
        var hasDate = PlayerPrefs.HasKey(LastDateKey);
        var text = hasDate ? PlayerPrefs.GetString(LastDateKey, "") : "";
        var dateOk = hasDate && DailyBonusDate.TryDecode(text, GameServices.Current.Clock.LocalTimeZone, out _oldDate);
        var ahead = dateOk && _oldDate - _currentDate > FarFuture;
        if (dayOk && dateOk && !ahead) return true;

        if (ahead)
        {
            Debug.LogError($"Daily bonus: \"{LastDateKey}\" is {_oldDate.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)}, far in the future; the current day starts again now");
        }
        else if (!dateOk)
        {
            Debug.LogError(hasDate
                ? $"Daily bonus: \"{LastDateKey}\" holds \"{text}\", which is not a readable date; the current day starts again now"
                : $"Daily bonus: \"{LastDateKey}\" is missing; the current day starts again now");
        }
        if (!dayOk)
        {
            Debug.LogError($"Daily bonus: \"{SavedDayNumberKey}\" is {IntText.Of(day)}, not a day from 1 to {IntText.Of(Days)}; day 1 starts now");
            day = 1;
            PlayerPrefs.SetInt(SavedDayNumberKey, 1);
        }
        _oldDate = _currentDate;
        _difference_in_days = 0;
        PlayerPrefs.SetString(LastDateKey, DailyBonusDate.EncodeNow(GameServices.Current.Clock));
        return false;
    }

    /// <summary>The claim button: pays the current day's reward and flies the coins.</summary>
    public void OnClaimButtonClicked()
    {
        using var claim = PlayerPrefs.Batch();
        _savedDayNumber = PlayerPrefs.GetInt(SavedDayNumberKey, 0) - 1;
        Debug.Log("Button Clicked:" + IntText.Of(_savedDayNumber));
        SetShown(_claimButtons, _savedDayNumber + 1, false);
        SetShown(_claimedButtons, _savedDayNumber + 1, true);
        PlayerPrefs.SetInt(ClaimedKey, 1);
        var r = _savedDayNumber >= 0 && _savedDayNumber < _dailyRewards.Length ? _dailyRewards[_savedDayNumber] : 0;
        var score = (int)Math.Clamp((long)PlayerPrefs.GetInt(ScoreKey, 0) + r, int.MinValue, int.MaxValue);
        PlayerPrefs.SetInt(ScoreKey, score);
        Debug.Log("Get Daily Bonuc--->" + IntText.Of(score));
        SetCollectInteractable(false);
        Bg_Daily_Popup?.SetActive(false);
        FalseDailyRewardScreen();
        GlobaleValue.AddToTotalCoin(r);
        if (HomeManager.instance.IsAlive() && HomeManager.instance.txt_totlecoin is { } coins)
            coins.text = IntText.Of(GlobaleValue.TotalCoin);
    }

    /// <summary>Flies the coins to the counter again, adding nothing.</summary>
    public void CollectDailyRewardCoins()
    {
        addToCoin = 0;
        FalseDailyRewardScreen();
    }

    /// <summary>Schedules the coin flight 0.35 s from now, dropping one still waiting.</summary>
    public void FalseDailyRewardScreen()
    {
        if (WaitToFalseDailyRewardCoru is not null) StopCoroutine(WaitToFalseDailyRewardCoru);
        WaitToFalseDailyRewardCoru = StartCoroutine(WaitToFalseDailyReward());
    }

    private IEnumerator WaitToFalseDailyReward()
    {
        yield return FlyDelay;
        WaitToFalseDailyRewardCoru = null;
        if (VFX_Coins.Instance.IsAlive())
            VFX_Coins.Instance.AddCoins(addToCoin, dailyRewardStartVFXObj, dailyRewardEndVFXObj, homeCoinText);
    }

    public void CLose(GameObject g)
    {
        SoundController.PlayClick();
        g.SetActive(false);
    }

    public void Ok() { }

    private void ClearingClaimAndClaimedButtons()
    {
        foreach (var o in _claimedButtons) o?.SetActive(false);
        foreach (var t in _dailyRewards_txt)
            if (t is not null) t.enabled = false;
        foreach (var o in _claimButtons) o?.SetActive(false);
    }

    private void ActivatingClaimButtonForThatDay(int day)
    {
        SetShown(_claimButtons, day, true);
        SetCollectInteractable(true);
    }

    private void ActiavtingClaimedButtonForThatDay(int day)
    {
        SetShown(_claimedButtons, day, true);
        SetCollectInteractable(false);
    }

    private void ActiveClaimTextfortheday(int day)
    {
        if (day >= 1 && day <= _dailyRewards_txt.Length && _dailyRewards_txt[day - 1] is { } t) t.enabled = true;
    }

    private static void SetShown(GameObject?[] perDay, int day, bool shown)
    {
        if (day >= 1 && day <= perDay.Length) perDay[day - 1]?.SetActive(shown);
    }

    private void SetCollectInteractable(bool on)
    {
        if (Btn_collect is not null && Btn_collect.GetComponent<Button>() is { } b) b.interactable = on;
    }
}
