using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The hair shop: buys and selects the mane and tail ("BuyHair" + item, <see cref="GlobaleValue.Sel_hair"/>).</summary>
public sealed class Cutomize_Hair_shopmenu : Component
{
    public const string Prefix = "BuyHair";

    public Text? txt_Avl_Coin;
    public int[] pricelist = [];
    public Text?[] Txt__pricelist = [];
    public GameObject?[] img_lock = [];
    public GameObject?[] img_selectd = [];
    public int currunt_hair;
    public GameObject?[] BtnSelect = [];
    public GameObject?[] BtnSelected = [];
    public GameObject?[] BtnPrice = [];

    private ShopRow Row => new(Prefix, pricelist, Txt__pricelist, img_lock, img_selectd, BtnSelect, BtnSelected, BtnPrice);

    protected override void Start() => Row.Open(firstOwned: true, particleLook: false, GlobaleValue.Sel_hair);

    public void Select(int hr)
    {
        ShopRow.Click();
        currunt_hair = hr;
        GlobaleValue.Sel_hair = hr;
        Row.Select(hr, static () =>
        {
            if (Horse_custmize.instance.IsAlive()) Horse_custmize.instance!.Change_Hair_trial();
        });
    }

    public void BuyButton(int bhr)
    {
        ShopRow.Click();
        Row.Buy(bhr, ref currunt_hair, txt_Avl_Coin);
        Skin_buysuccessfully_or_not();
    }

    public void Skin_buysuccessfully_or_not() => Row.Refresh(currunt_hair);

    internal void LoadButton() => Row.LoadStandard(GlobaleValue.Sel_hair);
}
