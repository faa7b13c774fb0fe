/*
 * Handles the buttons that follow a spin: paying the win once or doubled, asking for a reward
 * video, or spinning again. WinClose and WIN2X both swap the win popup for the timer popup, add
 * coins to the total and then redraw the home counter. The video methods only request or show an
 * ad and add no coins themselves.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game;

public sealed partial class Spinner
{
    // ---- payouts ----

    public void WinClose()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(true);
        // WonAmount is looked up from Coin at this moment, so the payout must come before another
        // spin changes Coin; an index outside winParticle pays 0.
        using (PlayerPrefs.Batch()) GlobaleValue.AddToTotalCoin(WonAmount);
        RefreshHomeCoins();
        OnTimerPopOpen?.Invoke();
    }

    public void WIN2X()
    {
        SoundController.PlayClick();
        winpop?.SetActive(false);
        TimerPop?.SetActive(true);
        OnTimerPopOpen?.Invoke();
        using (PlayerPrefs.Batch()) GlobaleValue.AddToTotalCoin(2 * WonAmount);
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
