using MeadowDash.Engine;

namespace MeadowDash.Game;

public sealed partial class Spinner
{
    // ---- payouts ----

    /// <summary>The win of the spin just ended, paid once more by the x2 video; null once doubled.</summary>
    private int? _toDouble;

    /// <summary>"Collect": the win was paid when the wheel stopped; this closes the win pop-up.</summary>
    public void WinClose()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(true);
        RefreshHomeCoins();
        OnTimerPopOpen?.Invoke();
    }

    /// <summary>The x2 video's payout: the win once more (it was paid once at the stop), once per spin.</summary>
    public void WIN2X()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(true);
        OnTimerPopOpen?.Invoke();
        if (_toDouble is { } a)
        {
            _toDouble = null;
            using (PlayerPrefs.Batch()) GlobaleValue.AddToTotalCoin(a);
        }
        RefreshHomeCoins();
    }

    public void OpenRewradPopup_spin_again()
    {
        GlobaleValue.vd_id = 1;
        var home = HomeManager.instance;
        if (home.IsAlive())
        {
            if (home.txt_vd_popup is not null) home.txt_vd_popup.text = "Watch the Rewarded Video\n you can Get Spine again";
            home.Reward_Popup?.SetActive(true);
        }
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.RequestRewardAd();
    }

    public void Reward_Ad_SpinAgain()
    {
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.ShowRewardVideo("SpinAgain");
    }

    /// <summary>The win2x button: a video that doubles the win.</summary>
    public void Reward_Ad_Win2X()
    {
        SoundController.PlayClick();
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.ShowRewardVideo("2XSpinner");
    }

    public void SpinAgain_Spinner()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(false);
        // AdsOnSpin does not call OnSpinClick, so this spin stores no new cool-down start.
        AdsOnSpin();
    }

    public void Reward_AD_2X_Spinner() { }

    private static void RefreshHomeCoins()
    {
        if (HomeManager.instance.IsAlive() && HomeManager.instance.txt_totlecoin is { } t) t.text = IntText.Of(GlobaleValue.TotalCoin);
    }
}
