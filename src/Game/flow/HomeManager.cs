using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The home screen: coin balance, best distance, unlocked level, play and levels, share,
/// rate, privacy policy, pop-ups and the reward pop-up for rewarded videos.
/// </summary>
public sealed class HomeManager : Component
{
    public GameObject? Canvas_Setting;
    public GameObject? Canvas_Dailyrteward;
    public GameObject? LEVEL_SELECTION;
    public string sceneName = "";
    public static HomeManager? instance;
    public GameObject? Canvas_Not_enough_coin;
    public GameObject? Noenternet;
    public GameObject? Reward_Popup;
    public Text? txt_totlecoin;
    public Text? txt_highscore;
    public Text? txt_level_completed;
    public Text? txt_vd_popup;

    /// <summary>A short confirmation shown after the share link went to the clipboard.</summary>
    public Toast? shareToast;

    protected override void Start()
    {
        Reward_Popup?.SetActive(false);
        if (!instance.IsAlive()) instance = this;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        LEVEL_SELECTION?.SetActive(false);
        sceneName = SceneManager.GetActiveScene().name;
        RefreshCoins();
        if (txt_highscore is not null) txt_highscore.text = "High Score " + IntText.Of(GamePreferences.BestMeter);
        if (txt_level_completed is not null) txt_level_completed.text = "Level " + IntText.Of(GamePreferences.UnlockLevel);
    }

    /// <summary>Writes the coin balance into the coin text.</summary>
    public void RefreshCoins()
    {
        if (txt_totlecoin is not null) txt_totlecoin.text = IntText.Of(GlobaleValue.TotalCoin);
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(Key.Escape) && !Input.GetGamepadButtonUp(GamepadButton.East)) return;
        if (LEVEL_SELECTION is not null && LEVEL_SELECTION.activeInHierarchy)
        {
            LEVEL_SELECTION.SetActive(false);
        }
        else
        {
            Application.Quit();
            Debug.Log("quite");
        }
    }

    public void PlayGame()
    {
        SoundController.PlayClick();
        GlobaleValue.isInfinity = true;
        SoundController.PlayClick();
        SceneManager.LoadScene("Gameplay");
    }

    public void Stage()
    {
        SoundController.PlayClick();
        GlobaleValue.isInfinity = false;
        LEVEL_SELECTION?.SetActive(true);
        SoundController.PlayClick();
    }

    public void share()
    {
        SoundController.PlayClick();
        var s = GameSettings.Current;
        var text = "Download " + s.ProductName + " from " + s.ShareUrl;
        GameServices.Clipboard.SetText(text);
        Debug.Log("share: " + text);
        shareToast?.Show("Share text copied to the clipboard");
    }

    public void rate()
    {
        SoundController.PlayClick();
        var s = GameSettings.Current;
        ExternalLinks.Open(s.StoreAppDetailsUrl + "?id=" + Uri.EscapeDataString(s.PackageId) + "&hl=en");
    }

    public void privicypolicy()
    {
        SoundController.PlayClick();
        ExternalLinks.Open(GameSettings.Current.PrivacyPolicyUrl);
    }

    public void OpenObject(GameObject popup)
    {
        SoundController.PlayClick();
        popup.SetActive(true);
    }

    public void CloseObject(GameObject popup)
    {
        SoundController.PlayClick();
        popup.SetActive(false);
    }

    public void Closeadqureka(GameObject q) => q.SetActive(false);

    public void GetCoin_50_videoad()
    {
        SoundController.PlayClick();
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance!.ShowRewardVideo("ShopMenuCoin");
    }

    public void Show_Get50Coin_reward_poup()
    {
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance!.RequestRewardAd();
        if (txt_vd_popup is not null) txt_vd_popup.text = "Watch the Rewarded Video\n you can Get 20 Coins..";
        GlobaleValue.vd_id = 2;
        Reward_Popup?.SetActive(true);
    }

    public void ShowRewrd_yes()
    {
        if (instance.IsAlive()) instance!.Reward_Popup?.SetActive(false);
        var broker = ADMANAGERADX.instance;
        if (!broker.IsAlive()) return;
        if (GlobaleValue.vd_id == 1) broker!.ShowRewardVideo("SpinAgain");
        else if (GlobaleValue.vd_id == 2) broker!.ShowRewardVideo("ShopMenuCoin");
    }

}
