using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The item row every shop has: ownership under "&lt;prefix&gt;&lt;index&gt;", the price labels and
/// the buttons, lock and marker of each item. The five shop classes keep their own named
/// fields and run these steps over them.
/// </summary>
internal readonly struct ShopRow
{
    private readonly string _prefix;
    private readonly int[] _prices;
    private readonly Text?[] _labels;
    private readonly GameObject?[] _locks;
    private readonly GameObject?[] _markers;
    private readonly GameObject?[] _select;
    private readonly GameObject?[] _selected;
    private readonly GameObject?[] _price;

    public ShopRow(string prefix, int[] prices, Text?[] labels, GameObject?[] locks, GameObject?[] markers,
        GameObject?[] select, GameObject?[] selected, GameObject?[] price)
    {
        _prefix = prefix;
        _prices = prices;
        _labels = labels;
        _locks = locks;
        _markers = markers;
        _select = select;
        _selected = selected;
        _price = price;
    }

    /// <summary>How long after a purchase the shop's buttons ignore presses (a second tap meant for the first).</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>True while a purchase made at <paramref name="boughtAt"/> (unscaled seconds) is too recent for another press.</summary>
    public static bool Settling(float boughtAt) => Time.unscaledTime - boughtAt < SettleSeconds;

    public static string Key(string prefix, int item) => prefix + IntText.Of(item);

    public static bool IsOwned(string prefix, int item) => item >= 0 && PlayerPrefs.GetInt(Key(prefix, item), 0) == 1;

    public bool Owned(int item) => IsOwned(_prefix, item);

    /// <summary>The opening steps: item 0 owned (when the shop gives it away), the prices written, then the loading look.</summary>
    public void Open(bool firstOwned, bool particleLook, int selection)
    {
        if (firstOwned) PlayerPrefs.SetInt(Key(_prefix, 0), 1);
        for (var i = 0; i < _prices.Length; i++)
            if (_labels[i] is { } label) label.text = IntText.Of(_prices[i]);
        if (particleLook) LoadParticle(selection);
        else LoadStandard(selection);
    }

    /// <summary>Owned items show their select button; the selected one (owned or not) shows as selected.</summary>
    public void LoadStandard(int s)
    {
        for (var i = 0; i < _price.Length; i++)
        {
            if (Owned(i) && i != s) OwnedLook(i);
            else SelectedLook(s);
        }
    }

    /// <summary>
    /// The trail shop's look, where nothing is owned from the start: the worn trail (when owned)
    /// shows as selected, other owned trails their select button, and every trail not owned its
    /// price and lock, so it can be bought. No trail not owned ever shows as selected.
    /// </summary>
    public void LoadParticle(int s)
    {
        for (var i = 0; i < _price.Length; i++)
        {
            if (!Owned(i)) ForSaleLook(i);
            else if (i == s) SelectedLook(i);
            else OwnedLook(i);
        }
    }

    /// <summary>Marks item <paramref name="k"/> as the selected one; <paramref name="preview"/> runs when its turn comes.</summary>
    public void Select(int k, Action? preview)
    {
        for (var j = 0; j < _markers.Length; j++)
        {
            if (j == k)
            {
                Set(_selected, k, true);
                Set(_markers, k, true);
                Set(_select, k, false);
                preview?.Invoke();
            }
            else
            {
                Set(_markers, j, false);
                Set(_selected, j, false);
                if (Owned(j)) Set(_select, j, true);
            }
        }
    }

    /// <summary>
    /// Buys item <paramref name="k"/> when the balance covers its price: pays, owns it, unlocks
    /// it and makes it the current item. Otherwise logs and shows the not-enough-coins pop-up.
    /// True when the item was bought.
    /// </summary>
    public bool Buy(int k, ref int current, Text? balanceText)
    {
        var price = _prices[k];
        var balance = GlobaleValue.TotalCoin;
        if (balance < price)
        {
            Debug.Log("not enough money.......");
            if (HomeManager.instance.IsAlive()) HomeManager.instance.Canvas_Not_enough_coin?.SetActive(true);
            return false;
        }
        var left = balance - price;
        using (PlayerPrefs.Batch())
        {
            GlobaleValue.TotalCoin = left;
            PlayerPrefs.SetInt(Key(_prefix, k), 1);
        }
        Set(_locks, k, false);
        _selected[k]?.GetComponent<BoughtBadge>()?.Hold();
        current = k;
        if (balanceText is not null) balanceText.text = IntText.Of(left);
        return true;
    }

    /// <summary>The buttons of the current item after a buy attempt; an item not owned keeps its price button.</summary>
    public void Refresh(int c)
    {
        if (!Owned(c)) return;
        if (c == 0)
        {
            Set(_price, 0, false);
            Set(_selected, 0, true);
        }
        else
        {
            Set(_price, c, false);
            Set(_select, c, true);
        }
    }

    private void OwnedLook(int i)
    {
        Set(_price, i, false);
        Set(_select, i, true);
        Set(_locks, i, false);
        Set(_selected, i, false);
        Set(_markers, i, false);
    }

    private void ForSaleLook(int i)
    {
        Set(_price, i, true);
        Set(_locks, i, true);
        Set(_select, i, false);
        Set(_selected, i, false);
        Set(_markers, i, false);
    }

    private void SelectedLook(int i)
    {
        Set(_price, i, false);
        Set(_select, i, false);
        Set(_selected, i, true);
        Set(_locks, i, false);
        Set(_markers, i, true);
    }

    private static void Set(GameObject?[] items, int i, bool shown) => items[i]?.SetActive(shown);

    /// <summary>The click sound, when a sound controller is there.</summary>
    public static void Click()
    {
        SoundController.PlayClick();
    }
}
