using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The horn shop: buys and selects the horn ("BuyHorn" + item, <see cref="GlobaleValue.Sel_horn"/>).</summary>
public sealed class Cutomize_Horn_shopmenu : Component
{
    public const string Prefix = "BuyHorn";

    /// <summary>The worn horn, kept between launches.</summary>
    public const string WornKey = "SelHorn";

    public Text? txt_Avl_Coin;
    public int[] pricelist = [];
    public Text?[] Txt__pricelist = [];
    public GameObject?[] img_lock = [];
    public GameObject?[] img_selectd = [];
    public int currunt_horn;
    public GameObject?[] BtnSelect = [];
    public GameObject?[] BtnSelected = [];
    public GameObject?[] BtnPrice = [];

    // when the last purchase was made (unscaled seconds): presses right after it are ignored
    private float _boughtAt = float.NegativeInfinity;

    private ShopRow Row => new(Prefix, pricelist, Txt__pricelist, img_lock, img_selectd, BtnSelect, BtnSelected, BtnPrice);

    protected override void Start()
    {
        currunt_horn = GlobaleValue.Sel_horn;
        Row.Open(firstOwned: true, particleLook: false, GlobaleValue.Sel_horn);
    }

    public void Select(int hr)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        ShopRow.Click();
        Wear(hr);
    }

    public void BuyButton(int bhr)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        ShopRow.Click();
        var bought = Row.Buy(bhr, ref currunt_horn, txt_Avl_Coin);
        Skin_buysuccessfully_or_not();
        if (!bought) return;
        _boughtAt = Time.unscaledTime;
        Wear(bhr);
    }

    public void Skin_buysuccessfully_or_not() => Row.Refresh(currunt_horn);

    internal void LoadButton() => Row.LoadStandard(GlobaleValue.Sel_horn);

    /// <summary>Puts item <paramref name="item"/> on: selected, remembered for the next launch, shown on the horses.</summary>
    private void Wear(int item)
    {
        currunt_horn = item;
        // Must be set before Row.Select, because the callback carries no item and Change_cone
        // reads Sel_horn: item 2 becomes skin "tavrin-3".
        GlobaleValue.Sel_horn = item;
        PlayerPrefs.SetInt(WornKey, item);
        Row.Select(item, static () =>
        {
            if (Horse_custmize.instance.IsAlive()) Horse_custmize.instance.Change_cone();
        });
    }
}
