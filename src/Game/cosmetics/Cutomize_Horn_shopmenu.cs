using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The horn shop: buys and selects the horn ("BuyHorn" + item, <see cref="GlobaleValue.Sel_horn"/>).</summary>
public sealed class Cutomize_Horn_shopmenu : Component
{
    public const string Prefix = "BuyHorn";

    public Text? txt_Avl_Coin;
    public int[] pricelist = [];
    public Text?[] Txt__pricelist = [];
    public GameObject?[] img_lock = [];
    public GameObject?[] img_selectd = [];
    public int currunt_horn;
    public GameObject?[] BtnSelect = [];
    public GameObject?[] BtnSelected = [];
    public GameObject?[] BtnPrice = [];

    private ShopRow Row => new(Prefix, pricelist, Txt__pricelist, img_lock, img_selectd, BtnSelect, BtnSelected, BtnPrice);

    protected override void Start() => Row.Open(firstOwned: true, particleLook: false, GlobaleValue.Sel_horn);

    public void Select(int hr)
    {
        ShopRow.Click();
        currunt_horn = hr;
        GlobaleValue.Sel_horn = hr;
        Row.Select(hr, static () =>
        {
            if (Horse_custmize.instance.IsAlive()) Horse_custmize.instance!.Change_cone();
        });
    }

    public void BuyButton(int bhr)
    {
        ShopRow.Click();
        Row.Buy(bhr, ref currunt_horn, txt_Avl_Coin);
        Skin_buysuccessfully_or_not();
    }

    public void Skin_buysuccessfully_or_not() => Row.Refresh(currunt_horn);

    internal void LoadButton() => Row.LoadStandard(GlobaleValue.Sel_horn);
}
