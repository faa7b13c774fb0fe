using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The world shop: buys and selects the landscape of the runs ("BuyBg" + item,
/// <see cref="GlobaleValue.Sel_Bg"/>), with a preview of the selected world's background and
/// platform. The runs put the world on through <see cref="BackGroundChange"/>.
/// </summary>
public sealed class World_Customize : Component
{
    public const string Prefix = "BuyBg";

    /// <summary>The chosen world, kept between launches.</summary>
    public const string WornKey = "SelBg";

    public Text? txt_Avl_Coin;
    public int[] pricelist = [];
    public Text?[] Txt_World_pricelist = [];
    public GameObject?[] img_lock = [];
    public GameObject?[] img_selectd = [];
    public int currunt_Bg;
    public GameObject?[] BtnSelect = [];
    public GameObject?[] BtnSelected = [];
    public GameObject?[] BtnPrice = [];
    public Sprite?[] BG = [];
    public Sprite?[] plateform = [];
    public GameObject? bg;
    public GameObject? plat;

    // when the last purchase was made (unscaled seconds): presses right after it are ignored
    private float _boughtAt = float.NegativeInfinity;

    private ShopRow Row => new(Prefix, pricelist, Txt_World_pricelist, img_lock, img_selectd, BtnSelect, BtnSelected, BtnPrice);

    protected override void Start()
    {
        currunt_Bg = GlobaleValue.Sel_Bg;
        Row.Open(firstOwned: true, particleLook: false, GlobaleValue.Sel_Bg);
        Preview(GlobaleValue.Sel_Bg);
        Debug.Log("CURRENT SELECTED BG----------->" + IntText.Of(GlobaleValue.Sel_Bg));
    }

    public void Select_Skin(int sk)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        ShopRow.Click();
        Wear(sk);
    }

    public void Buy_bg(int bsk)
    {
        if (ShopRow.Settling(_boughtAt)) return;
        ShopRow.Click();
        var bought = Row.Buy(bsk, ref currunt_Bg, txt_Avl_Coin);
        Skin_buysuccessfully_or_not();
        if (!bought) return;
        _boughtAt = Time.unscaledTime;
        Wear(bsk);
    }

    public void Skin_buysuccessfully_or_not() => Row.Refresh(currunt_Bg);

    internal void LoadButton() => Row.LoadStandard(GlobaleValue.Sel_Bg);

    /// <summary>Chooses world <paramref name="world"/>: selected, remembered for the next launch, previewed.</summary>
    private void Wear(int world)
    {
        currunt_Bg = world;
        GlobaleValue.Sel_Bg = world;
        PlayerPrefs.SetInt(WornKey, world);
        WorldArt.Wear(world);
        Preview(world);
        Row.Select(world, null);
    }

    private void Preview(int world)
    {
        if (bg?.GetComponent<Image>() is { } back) back.sprite = BG[world];
        if (plat?.GetComponent<Image>() is { } ground) ground.sprite = plateform[world];
    }
}
