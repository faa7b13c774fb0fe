using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public sealed partial class Spinner
{
    // ---- cool-down ----

    public void CheckTimer()
    {
        // True means a countdown is running: Update then counts, and OnSpinClick refuses to start
        // another.
        isSpinAvilable = true;
        if (PlayerPrefs.HasKey(SpinTimeKey))
        {
            var text = PlayerPrefs.GetString(SpinTimeKey);
            if (!TryReadSpinTime(text, out var started))
            {
                Debug.LogError($"spinTime '{text}' is not a readable date and time");
                // spinTime keeps its earlier value here. If that is 0, the next Update deletes the
                // unreadable key and offers the free spin.
                return;
            }
            // a clock set back must not make the wait longer than a whole cool-down
            spinTime = Math.Min(initTime, initTime - (float)(GameServices.Current.Clock.Now - started).TotalSeconds);
        }
        else
        {
            spinTime = 0f;
        }
        RightButton();
    }

    public static bool TryReadSpinTime(string text, out DateTime started) =>
        DateTime.TryParseExact(text, SpinTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out started);

    public void RightButton()
    {
        // Only exact zero counts as ready. A wait that ended while the game was closed gives a
        // negative value (100 s wait, 130 s passed: -30), which shows the timer until Update sets
        // it to 0.
        if (spinTime == 0f)
        {
            Debug.Log("spiner play");
            TimerPop?.SetActive(false);
            FreeButton?.gameObject.SetActive(true);
            mainScreenText?.gameObject.SetActive(true);
            mainScreenTextTimer?.gameObject.SetActive(false);
        }
        else
        {
            FreeButton?.gameObject.SetActive(false);
            TimerPop?.SetActive(true);
            Debug.Log(spinTime.ToString(CultureInfo.InvariantCulture));
            Debug.Log("spiner stop");
            mainScreenText?.gameObject.SetActive(false);
            mainScreenTextTimer?.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Starts the cool-down of a free spin: it counts from now, and its start is stored with the
    /// spin's win when the wheel stops (<see cref="RecordSpin"/>), so a spin is never used up unpaid.
    /// </summary>
    public void OnSpinClick()
    {
        if (isSpinAvilable) return;
        _coolDownStart = GameServices.Current.Clock.Now.ToString(SpinTimeFormat, CultureInfo.InvariantCulture);
        StartCoolDownFrom(_coolDownStart);
        isSpinAvilable = true;
    }

    private void StartCoolDownFrom(string stored)
    {
        if (TryReadSpinTime(stored, out var started))
            spinTime = Math.Min(initTime, initTime - (float)(GameServices.Current.Clock.Now - started).TotalSeconds);
    }

    /// <summary>The start of the free spin's cool-down, until it is stored with the win.</summary>
    private string? _coolDownStart;

    /// <summary>
    /// One transaction for a stopped spin: the win <paramref name="amount"/> goes into the balance
    /// and, after a free spin, the cool-down's start is stored with it.
    /// </summary>
    private void RecordSpin(int amount)
    {
        using (PlayerPrefs.Batch())
        {
            if (_coolDownStart is { } start) PlayerPrefs.SetString(SpinTimeKey, start);
            GlobaleValue.AddToTotalCoin(amount);
        }
        // a check during the spin (no key then) may have ended the countdown: it runs from the stored start
        if (_coolDownStart is { } begun && spinTime == 0f)
        {
            StartCoolDownFrom(begun);
            isSpinAvilable = true;
        }
        _coolDownStart = null;
    }

    protected override void Update()
    {
        if (isSpinAvilable)
        {
            if (spinTime > 0f)
            {
                CountDown(Time.deltaTime);
                TimeUI(true);
            }
            else
            {
                Debug.Log("Time has run out!");
                spinTime = 0f;
                isSpinAvilable = false;
                TimeUI(false);
            }
        }
        TimeViwerUI();
        if (spinTime == 0f && PlayerPrefs.HasKey(SpinTimeKey))
        {
            // The key goes first, so that CheckTimer takes its no-key branch and this block does
            // not run again next frame.
            PlayerPrefs.DeleteKey(SpinTimeKey);
            TurnOffSpinner();
            CheckTimer();
            // Undoes the lock that FreeSpin put on the button.
            if (FreeButton is not null) FreeButton.interactable = true;
        }
    }

    /// <summary>
    /// Takes <paramref name="seconds"/> off the time left. The sum is kept in double precision: a
    /// float near a day (86400) cannot take off a 60th of a second exactly, so it would run slow.
    /// </summary>
    private void CountDown(float seconds)
    {
        if (spinTime != _leftShown) _left = spinTime; // set by a check or from outside since
        _left -= seconds;
        // May end slightly below zero; the next Update turns that into exact 0.
        spinTime = _leftShown = (float)_left;
    }

    public void TimeViwerUI()
    {
        // the texts are rebuilt only when the shown second changes
        var key = spinTime != 0f ? DisplayKey(spinTime) : DisplayKey(-1f);
        if (key == _shownTimeKey) return;
        _shownTimeKey = key;
        var text = spinTime != 0f ? DisplayTime(spinTime) : "00:00:00";
        foreach (var t in TimeViwer) t.text = text;
    }

    /// <summary>One number per distinct text of <see cref="DisplayTime"/>.</summary>
    private static long DisplayKey(float timeToDisplay)
    {
        var t = timeToDisplay + 1f;
        var minutes = (long)MathF.Floor(t / 60f);
        var seconds = (long)MathF.Floor(t % 60f);
        // Seconds lie between -60 and 59, so adding 64 keeps them within 0 to 127 and no two
        // minute and second pairs share a key.
        return minutes * 128 + seconds + 64;
    }

    public void TimeUI(bool isActive)
    {
        foreach (var t in TimeViwer)
            if (t.gameObject.activeSelf != isActive) t.gameObject.SetActive(isActive);
    }

    public static string DisplayTime(float timeToDisplay)
    {
        // The added second makes a started second count as whole: 3599.5 becomes 3600.5 and shows
        // 01:00:00, and the last half second shows 00:00:01.
        var t = timeToDisplay + 1f;
        var minutes = (long)MathF.Floor(t / 60f);
        var seconds = (long)MathF.Floor(t % 60f);
        long hours = 0;
        // Hours are not wrapped into days, so they can pass 24.
        while (minutes >= 60)
        {
            minutes -= 60;
            hours++;
        }
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", CultureInfo.InvariantCulture)
            + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
