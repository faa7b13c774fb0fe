using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The particle shop: buys and selects the horse's trail ("BuyParti" + item,
/// <see cref="GlobaleValue.Sel_part"/>). Nothing is owned from the start, so a new player wears
/// no trail; it makes no click sound and it has no preview; the run's horse shows the selected
/// trail when it is owned (<see cref="HorseTrail"/>).
/// </summary>
public sealed class Cutomize_Particale_shopmenu : Component
{
    public const string Prefix = "BuyParti";

    /// <summary>The worn trail, kept between launches.</summary>
    public const string WornKey = "SelParti";

    public Text? txt_Avl_Coin;
    public int[] pricelist = [];
    public Text?[] Txt__pricelist = [];
    public GameObject?[] img_lock = [];
    public GameObject?[] img_selectd = [];
    public int currunt_parti;
    public GameObject?[] BtnSelect = [];
    public GameObject?[] BtnSelected = [];
    public GameObject?[] BtnPrice = [];

    // when the last purchase was made (unscaled seconds): presses right after it are ignored
    private float _boughtAt = float.NegativeInfinity;

    private ShopRow Row => new(Prefix, pricelist, Txt__pricelist, img_lock, img_selectd, BtnSelect, BtnSelected, BtnPrice);

    protected override void Start()
    {
        currunt_parti = GlobaleValue.Sel_part;
        Row.Open(firstOwned: false, particleLook: true, GlobaleValue.Sel_part);
    }

    public void Select(int hr)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        Wear(hr);
    }

    public void BuyButton(int bhr)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        var bought = Row.Buy(bhr, ref currunt_parti, txt_Avl_Coin);
        Skin_buysuccessfully_or_not();
        if (!bought) return;
        _boughtAt = Time.unscaledTime;
        Wear(bhr);
    }

    public void Skin_buysuccessfully_or_not() => Row.Refresh(currunt_parti);

    internal void LoadButton() => Row.LoadParticle(GlobaleValue.Sel_part);

    /// <summary>Puts trail <paramref name="item"/> on: selected and remembered for the next launch.</summary>
    private void Wear(int item)
    {
        currunt_parti = item;
        GlobaleValue.Sel_part = item;
        PlayerPrefs.SetInt(WornKey, item);
        Row.Select(item, null);
    }
}
