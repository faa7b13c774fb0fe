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

    /// <summary>
    /// A short message at the top of the screen: the share link went to the clipboard, or a page
    /// could not be opened.
    /// </summary>
    public Toast? shareToast;

    /// <summary>
    /// The close buttons of the screen's pop-ups and panels. The back key presses the one of the
    /// topmost open pop-up, as a click would; it quits only when none of them is open.
    /// </summary>
    public List<Button> backButtons = [];

    /// <summary>
    /// "Quit MeadowDash?" with Quit and Cancel: the back key on the bare screen opens it rather
    /// than quitting at once. While it is open Escape quits and the pad's B cancels.
    /// </summary>
    public GameObject? quitQuestion;

    public const string ShareText = "Share text copied to the clipboard";
    public const string NoBrowserText = "No web browser could be opened.\nThe address is copied to the clipboard.";
    public const string BadLinkText = "This page cannot be opened.";

    protected override void Start()
    {
        Reward_Popup?.SetActive(false);
        if (!instance.IsAlive()) instance = this;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        LEVEL_SELECTION?.SetActive(false);
        // back from a replay watched from the level map, or a level's end: the map again
        if (ReplayWatch.OpenMapOnce)
        {
            ReplayWatch.OpenMapOnce = false;
            LEVEL_SELECTION?.SetActive(true);
        }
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
        var escape = Input.GetKeyDown(Key.Escape);
        if (!escape && !Input.GetGamepadButtonDown(GamepadButton.East)) return;
        if (ControlBindings.Capturing) return; // the controls page is taking a key
        // answered here: what this opens or uncovers is not worked by the same press
        Input.Consume(Key.Escape);
        Input.Consume(GamepadButton.East);
        if (quitQuestion is not null && quitQuestion.activeInHierarchy)
        {
            // Escape asked, Escape again answers yes; B is the pad's no
            if (escape) ConfirmQuit();
            else CancelQuit();
        }
        else if (TopmostOpenBackButton() is { } close)
        {
            // what the player sees on top: pressed when a click could press it (a spinning
            // wheel's locked close button, or a cover over it, leaves the key unanswered)
            if (close.IsInteractable() && GameHost.Current?.Pointer.CoveredBy(close.gameObject) is null)
                close.onClick.Invoke();
        }
        else if (LEVEL_SELECTION is not null && LEVEL_SELECTION.activeInHierarchy)
        {
            LEVEL_SELECTION.SetActive(false);
        }
        else if (quitQuestion is not null)
        {
            quitQuestion.SetActive(true);
        }
        else
        {
            Quit();
        }
    }

    /// <summary>The quit question's Quit button.</summary>
    public void ConfirmQuit()
    {
        SoundController.PlayClick();
        quitQuestion?.SetActive(false);
        Quit();
    }

    /// <summary>The quit question's Cancel button: the game goes on where it was.</summary>
    public void CancelQuit()
    {
        SoundController.PlayClick();
        quitQuestion?.SetActive(false);
    }

    private static void Quit()
    {
        Application.Quit();
        Debug.Log("quite");
    }

    /// <summary>The close button, among <see cref="backButtons"/> on screen, drawn over all the others.</summary>
    private Button? TopmostOpenBackButton()
    {
        Button? top = null;
        foreach (var b in backButtons)
        {
            if (!b.IsAlive() || !b.gameObject.activeInHierarchy) continue;
            if (top is null || DrawsAfter(b.transform, top.transform)) top = b;
        }
        return top;
    }

    /// <summary>
    /// True when <paramref name="a"/> is drawn after <paramref name="b"/>: a higher canvas sorting
    /// order, or on the same canvas later in hierarchy order (children over parents, later siblings over earlier).
    /// </summary>
    private static bool DrawsAfter(Transform a, Transform b)
    {
        var ca = RootCanvas(a);
        var cb = RootCanvas(b);
        if (ca != cb) return (ca?.sortingOrder ?? 0) > (cb?.sortingOrder ?? 0);
        var pa = SiblingPath(a);
        var pb = SiblingPath(b);
        for (var i = 0; i < pa.Count && i < pb.Count; i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i];
        return pa.Count > pb.Count;
    }

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    private static List<int> SiblingPath(Transform t)
    {
        var path = new List<int>();
        for (var p = t; p is not null; p = p.parent) path.Add(p.GetSiblingIndex());
        path.Reverse();
        return path;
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
        var services = GameServices.Current;
        var s = services.Settings;
        if (s.ShareUrl.Length == 0) return; // no address set: the button is hidden
        var text = "Download " + s.ProductName + " from " + s.ShareUrl;
        services.Clipboard.SetText(text);
        Debug.Log("share: " + text);
        shareToast?.Show(ShareText);
    }

    public void rate()
    {
        SoundController.PlayClick();
        var s = GameServices.Current.Settings;
        if (s.StoreAppDetailsUrl.Length == 0) return;
        OpenPage(s.StoreAppDetailsUrl + "?id=" + Uri.EscapeDataString(s.PackageId) + "&hl=en");
    }

    public void privicypolicy()
    {
        SoundController.PlayClick();
        var address = GameServices.Current.Settings.PrivacyPolicyUrl;
        if (address.Length > 0) OpenPage(address);
    }

    /// <summary>
    /// Opens a page in the browser. When no browser shows it (at once, or when the opener gives
    /// up later) the player is told, and a web address goes to the clipboard to paste by hand.
    /// </summary>
    private void OpenPage(string address) => ExternalLinks.Open(address, () =>
    {
        if (!this.IsAlive()) return;
        if (ExternalLinks.TryParseWebAddress(address, out _))
        {
            GameServices.Current.Clipboard.SetText(address);
            shareToast?.Show(NoBrowserText);
        }
        else
        {
            shareToast?.Show(BadLinkText);
        }
    });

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

    // No object of the home screen is bound to this: it shows no such ad.
    public void Closeadqureka(GameObject q) => q.SetActive(false);

    // No button is bound to this: the coin button offers the same video through the reward pop-up.
    public void GetCoin_50_videoad()
    {
        SoundController.PlayClick();
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.ShowRewardVideo("ShopMenuCoin");
    }

    public void Show_Get50Coin_reward_poup()
    {
        if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.RequestRewardAd();
        if (txt_vd_popup is not null) txt_vd_popup.text = "Watch the Rewarded Video\n you can Get 20 Coins..";
        GlobaleValue.vd_id = 2;
        Reward_Popup?.SetActive(true);
    }

    public void ShowRewrd_yes()
    {
        if (instance.IsAlive()) instance.Reward_Popup?.SetActive(false);
        var broker = ADMANAGERADX.instance;
        if (!broker.IsAlive()) return;
        if (GlobaleValue.vd_id == 1) broker.ShowRewardVideo("SpinAgain");
        else if (GlobaleValue.vd_id == 2) broker.ShowRewardVideo("ShopMenuCoin");
    }

}
