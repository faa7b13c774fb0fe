using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The hair shop: buys and selects the mane and tail ("BuyHair" + item, <see cref="GlobaleValue.Sel_hair"/>).</summary>
public sealed class Cutomize_Hair_shopmenu : Component
{
    public const string Prefix = "BuyHair";

    /// <summary>The worn mane, kept between launches.</summary>
    public const string WornKey = "SelHair";

    public Text? txt_Avl_Coin;
    public int[] pricelist = [];
    public Text?[] Txt__pricelist = [];
    public GameObject?[] img_lock = [];
    public GameObject?[] img_selectd = [];
    public int currunt_hair;
    public GameObject?[] BtnSelect = [];
    public GameObject?[] BtnSelected = [];
    public GameObject?[] BtnPrice = [];

    // when the last purchase was made (unscaled seconds): presses right after it are ignored
    private float _boughtAt = float.NegativeInfinity;

    private ShopRow Row => new(Prefix, pricelist, Txt__pricelist, img_lock, img_selectd, BtnSelect, BtnSelected, BtnPrice);

    protected override void Start()
    {
        currunt_hair = GlobaleValue.Sel_hair;
        Row.Open(firstOwned: true, particleLook: false, GlobaleValue.Sel_hair);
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
        var bought = Row.Buy(bhr, ref currunt_hair, txt_Avl_Coin);
        Skin_buysuccessfully_or_not();
        if (!bought) return;
        _boughtAt = Time.unscaledTime;
        Wear(bhr);
    }

    public void Skin_buysuccessfully_or_not() => Row.Refresh(currunt_hair);

    internal void LoadButton() => Row.LoadStandard(GlobaleValue.Sel_hair);

    /// <summary>Puts item <paramref name="item"/> on: selected, remembered for the next launch, shown on the horses.</summary>
    private void Wear(int item)
    {
        currunt_hair = item;
        GlobaleValue.Sel_hair = item;
        PlayerPrefs.SetInt(WornKey, item);
        Row.Select(item, static () =>
        {
            if (Horse_custmize.instance.IsAlive()) Horse_custmize.instance.Change_Hair_trial();
        });
    }
}
