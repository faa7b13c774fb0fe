using System.Collections;
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The coin burst: a fixed set of coin images that spring out of a start point, fly one after
/// another to the coin counter and tick it as they land, with a rising coin sound per coin.
/// Positions are canvas pixels (origin top left, y down): the root sits on the start point
/// and each coin moves relative to it.
/// </summary>
public sealed class VFX_Coins : Component
{
    public static VFX_Coins? Instance;

    /// <summary>The coin images, in launch order; each carries a <see cref="CoinScript"/>.</summary>
    public List<GameObject> coinList = [];

    public GameObject? startPoint;
    public GameObject? targetPoint;
    public int totalCoins;
    public int uiCoinsNow;
    public AudioSource? auCoinMove;
    public AudioClip? clipMove;
    public Text? currentScreenCoinText;

    private int _inFlight;
    private int _launching;

    private static readonly WaitForSeconds LaunchGap = new(0.05f);
    private static readonly WaitForSeconds Tail = new(1f);

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    protected override void Update()
    {
        // developer shortcut: Space pays the daily-bonus total again
        if (!GameServices.Current.Settings.DevSpaceAddsBonusScore || !Input.GetKeyDown(Key.Space)) return;
        AddCoins(PlayerPrefs.GetInt(DailyBonusManager.ScoreKey, 0), null, targetPoint, currentScreenCoinText);
    }

    /// <summary>Adds <paramref name="coins"/> to the balance now and flies the coins from <paramref name="startPos"/> to <paramref name="targetPos"/>.</summary>
    public void AddCoins(int coins, GameObject? startPos, GameObject? targetPos, Text? coinText)
    {
        startPoint = startPos;
        targetPoint = targetPos;
        currentScreenCoinText = coinText;
        PlaceRoot(startPos is null ? Vector2.Zero : CanvasPointOf(startPos));
        foreach (var coin in coinList)
        {
            coin.SetActive(false);
            if (coin.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
        }
        totalCoins = coins;
        uiCoinsNow = GlobaleValue.TotalCoin;
        GlobaleValue.AddToTotalCoin(coins);
        StartCoroutine(StartCoinPs());
    }

    /// <summary>Launches the coins one by one, 0.05 s apart, then waits for the last ones to land.</summary>
    public IEnumerator StartCoinPs()
    {
        var needToAdd = totalCoins / 10;
        _launching++;
        for (var i = 0; i < coinList.Count; i++)
        {
            var coin = coinList[i];
            coin.SetActive(true);
            var d = new Vector3(GameRandom.EffectRange(-1f, 1f), GameRandom.EffectRange(-1f, 1f), 0f);
            d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
            uiCoinsNow += needToAdd;
            var balance = GlobaleValue.TotalCoin;
            if (uiCoinsNow > balance) uiCoinsNow = balance;
            var end = targetPoint is null ? Vector2.Zero : CanvasPointOf(targetPoint);
            if (coin.GetComponent<CoinScript>() is { } script)
            {
                var already = script.flying; // a coin launched again drops its earlier flight
                script.StartMoving(d, new Vector3(end, 0f), uiCoinsNow);
                if (!already && script.flying) _inFlight++;
            }
            if (i == coinList.Count - 1) _launching--;
            yield return LaunchGap;
            if (GamePreferences.Sound == 0 && auCoinMove is not null)
            {
                auCoinMove.gain = SoundController.EffectsGain;
                auCoinMove.PlayOneShot(clipMove);
                auCoinMove.pitch += 0.05f;
            }
        }
        if (coinList.Count == 0) _launching--;
        yield return Tail;
    }

    /// <summary>
    /// A coin has landed with the counter value <paramref name="uiCoins"/> it was handed: the
    /// counter shows it, never more than the balance, and the last coin down shows the balance
    /// itself (whatever was bought or paid while the coins flew).
    /// </summary>
    internal void CoinLanded(int uiCoins)
    {
        if (_inFlight > 0) _inFlight--;
        if (currentScreenCoinText is not { } text) return;
        var balance = GlobaleValue.TotalCoin;
        text.text = IntText.Of(_inFlight == 0 && _launching == 0 ? balance : Math.Min(uiCoins, balance));
    }

    /// <summary>Where an object is on the canvas: a UI object's drawn centre, a world object seen by the main camera.</summary>
    public static Vector2 CanvasPointOf(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.visibleRect;
            return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        }
        return Camera.main is { } cam ? cam.WorldToCanvas(go.transform.position) : go.transform.position;
    }

    /// <summary>The canvas point of the root, which the coins' offsets are relative to.</summary>
    public Vector2 RootCanvasPoint()
    {
        if (GetComponent<RectTransform>() is not { } rt) return Vector2.Zero;
        var r = rt.rect;
        return new Vector2(r.x + r.width * rt.pivot.X, r.y + r.height * rt.pivot.Y);
    }

    private void PlaceRoot(Vector2 canvasPoint)
    {
        if (GetComponent<RectTransform>() is not { } rt) return;
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        var origin = parent is null ? Vector2.Zero : parent.rect.position;
        // anchored at the parent's top left with a zero size: the anchored position is the point
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = canvasPoint - origin;
    }
}
