using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The skin shop: buys and selects the horse's coat ("BuySkin" + item, <see cref="GlobaleValue.Sel_skin"/>).</summary>
public sealed class Cutomize_Skin_shopmenu : Component
{
    public const string Prefix = "BuySkin";

    /// <summary>The worn coat, kept between launches.</summary>
    public const string WornKey = "SelSkin";

    public Text? txt_Avl_Coin;
    public int[] pricelist = [];
    public Text?[] Txt_Skin_pricelist = [];
    public GameObject?[] img_lock = [];
    public GameObject?[] img_selectd = [];
    public int currunt_skin;
    public GameObject?[] BtnSelect = [];
    public GameObject?[] BtnSelected = [];
    public GameObject?[] BtnPrice = [];

    // when the last purchase was made (unscaled seconds): presses right after it are ignored
    private float _boughtAt = float.NegativeInfinity;

    /// <summary>
    /// Built anew on each access, so an array replaced on the component is picked up by the next
    /// call.
    /// </summary>
    private ShopRow Row => new(Prefix, pricelist, Txt_Skin_pricelist, img_lock, img_selectd, BtnSelect, BtnSelected, BtnPrice);

    protected override void Start()
    {
        currunt_skin = GlobaleValue.Sel_skin;
        Row.Open(firstOwned: true, particleLook: false, GlobaleValue.Sel_skin);
    }

    public void Select_Skin(int sk)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        ShopRow.Click();
        Wear(sk);
    }

    public void Buy_Skin(int bsk)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        ShopRow.Click();
        var bought = Row.Buy(bsk, ref currunt_skin, txt_Avl_Coin);
        Skin_buysuccessfully_or_not();
        if (!bought) return;
        _boughtAt = Time.unscaledTime;
        Wear(bsk);
    }

    public void Skin_buysuccessfully_or_not() => Row.Refresh(currunt_skin);

    internal void LoadButton() => Row.LoadStandard(GlobaleValue.Sel_skin);

    /// <summary>Puts item <paramref name="item"/> on: selected, remembered for the next launch, shown on the horses.</summary>
    private void Wear(int item)
    {
        currunt_skin = item;
        GlobaleValue.Sel_skin = item;
        PlayerPrefs.SetInt(WornKey, item);
        Row.Select(item, static () =>
        {
            // With no live Horse_custmize the choice is still stored, and one that starts later
            // reads Sel_skin in its own Start.
            if (Horse_custmize.instance.IsAlive()) Horse_custmize.instance.Change_Horse();
        });
    }
}
