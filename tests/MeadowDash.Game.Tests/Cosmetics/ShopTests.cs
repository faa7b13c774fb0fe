using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>The five shops on the real home screen: buying, selecting, their looks across restarts.</summary>
public sealed class ShopTests
{
    private const string Bought = "select";
    private const string Chosen = "selected marker";
    private const string ForSale = "price lock";

    [Theory]
    [InlineData("skin", 1)]
    [InlineData("hair", 3)]
    [InlineData("horn", 5)]
    [InlineData("particle", 4)]
    [InlineData("world", 2)]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_owns_the_item(string name, int item)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture(coins: shop.Prices[item]);
        var row = shop.OpenIn(f);

        f.Click(shop.Buy + item);

        Assert.Equal(0, GlobaleValue.TotalCoin);
        Assert.Equal(1, f.Store.GetInt(row.Prefix + item, 0));
        Assert.Equal("0", HomeManager.instance!.txt_totlecoin!.text);
        Assert.Equal("0", shop.BadgeText(f));
        Assert.Equal(0, shop.Selection()); // buying does not select
        Assert.Equal(Bought, row.Look(item));
        Assert.False(f.Named("Canvas_Not_enough_coin").activeSelf);
    }

    [Fact]
    public void A_bought_skin_changes_the_horse_only_once_it_is_selected()
    {
        using var f = new CosmeticsFixture(coins: 1000);
        var row = ShopCase.Of("skin").OpenIn(f);
        var dresser = Horse_custmize.instance!;
        SkeletonAnimation[] bodies = [dresser.horse!, dresser.horse_main!, dresser.horse_world!];

        f.Click("Buy_Skin3");

        Assert.Equal(Bought, row.Look(3));
        Assert.Equal(Chosen, row.Look(0));
        Assert.All(bodies, b => Assert.Equal("tavrin-1", b.Skeleton!.Skin!.Name));

        f.Click("Select_Skin3");

        Assert.Equal(3, GlobaleValue.Sel_skin);
        Assert.Equal(Chosen, row.Look(3));
        Assert.Equal(Bought, row.Look(0));
        Assert.All(bodies, b => Assert.Equal("tavrin-4", b.Skeleton!.Skin!.Name));
        Assert.All([dresser.cone!, dresser.hair_trial!, dresser.cone_main!, dresser.hair_world!],
            r => Assert.Equal("tavrin-1", r.Skeleton!.Skin!.Name));
    }

    [Theory]
    [InlineData("skin")]
    [InlineData("hair")]
    [InlineData("horn")]
    [InlineData("particle")]
    [InlineData("world")]
    public void The_first_opening_after_installation_shows_item_0_selected_and_the_rest_for_sale(string name)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture();

        var row = shop.OpenIn(f);

        Assert.Equal(Chosen, row.Look(0));
        Assert.Equal(shop.FirstOwned, f.Store.HasKey(row.Prefix + "0"));
        Assert.Equal(shop.FirstOwned, row.Owned(0));
        for (var i = 1; i < row.Count; i++) Assert.Equal(ForSale, row.Look(i));
        for (var i = 0; i < row.Count; i++) Assert.Equal(shop.Prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), row.Labels[i]!.text);
    }

    [Theory]
    [InlineData("skin", 2)]
    [InlineData("hair", 1)]
    [InlineData("horn", 4)]
    [InlineData("particle", 3)]
    [InlineData("world", 3)]
    public void After_a_restart_item_0_is_selected_again_and_bought_items_stay_owned(string name, int item)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture(coins: 5000);
        shop.OpenIn(f);
        f.Click(shop.Buy + item);
        f.Click(shop.Select + item);
        Assert.Equal(item, shop.Selection());

        f.Restart();
        var row = shop.OpenIn(f);

        Assert.Equal(0, shop.Selection());
        Assert.Equal(Chosen, row.Look(0));
        Assert.Equal(Bought, row.Look(item));
        Assert.True(row.Owned(item));
        Assert.Equal(5000 - shop.Prices[item], GlobaleValue.TotalCoin);
    }

    [Fact]
    public void Selecting_hair_2_marks_only_item_2_and_offers_select_on_the_other_owned_items()
    {
        using var f = new CosmeticsFixture(coins: 5000);
        var row = ShopCase.Of("hair").OpenIn(f);
        foreach (var i in new[] { 1, 2, 4 }) f.Click("BuyButton" + i);

        f.Click("Select2");

        Assert.Equal(2, GlobaleValue.Sel_hair);
        string[] looks = [Bought, Bought, Chosen, ForSale, Bought, ForSale];
        Assert.Equal(looks, Enumerable.Range(0, row.Count).Select(row.Look));
        var d = Horse_custmize.instance!;
        Assert.All([d.hair_trial!, d.hair_main!, d.hair_world!], r => Assert.Equal("tavrin-3", r.Skeleton!.Skin!.Name));
        Assert.All([d.horse!, d.cone!, d.horse_main!, d.cone_world!], r => Assert.Equal("tavrin-1", r.Skeleton!.Skin!.Name));
    }

    [Theory]
    [InlineData("skin", 2)]
    [InlineData("particle", 1)]
    [InlineData("world", 3)]
    public void A_purchase_short_of_coins_shows_the_pop_up_and_changes_nothing(string name, int item)
    {
        var shop = ShopCase.Of(name);
        var balance = shop.Prices[item] - 1;
        using var f = new CosmeticsFixture(coins: balance);
        var row = shop.OpenIn(f);
        var before = Enumerable.Range(0, row.Count).Select(row.Look).ToArray();
        f.Log.Clear();

        f.Click(shop.Buy + item);

        Assert.Contains("not enough money.......", f.Log.Lines);
        var popup = HomeManager.instance!.Canvas_Not_enough_coin!;
        Assert.True(popup.activeSelf);
        Assert.Equal(balance, GlobaleValue.TotalCoin);
        Assert.False(f.Store.HasKey(row.Prefix + item));
        Assert.Equal(before, Enumerable.Range(0, row.Count).Select(row.Look));
        Assert.True(row.Selected[0]!.activeSelf); // the current item is still 0
        // the pop-up draws over the open shop
        Assert.True(popup.transform.GetSiblingIndex() > f.Named(shop.Popup).transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData("skin", 5, Chosen)]
    [InlineData("world", 3, Chosen)]
    [InlineData("particle", 4, Bought)] // the trail shop's look gives an owned selection no exception
    public void With_every_item_owned_the_selection_reopens_in_its_shop_s_loading_look(string name, int item, string look)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture();
        var prefix = shop.View(f).Prefix;
        for (var i = 0; i < shop.Prices.Length; i++) PlayerPrefs.SetInt(prefix + i, 1);
        shop.OpenIn(f);
        f.Click(shop.Select + item);

        f.Load(HomeScene.Name);
        var row = shop.OpenIn(f);

        Assert.Equal(item, shop.Selection());
        Assert.Equal(look, row.Look(item));
        for (var i = 0; i < row.Count; i++)
            if (i != item) Assert.Equal(Bought, row.Look(i));
    }

    [Theory]
    [InlineData("Skin_view", 0)]
    [InlineData("Hair_view", 1)]
    [InlineData("Horn_view", 2)]
    public void The_tab_bar_shows_one_shop_and_marks_its_tab(string tab, int index)
    {
        using var f = new CosmeticsFixture();
        f.Open("SkinShop");
        f.Click(tab);

        var bar = f.Named("SkinShop").GetComponent<Cust_button_Management>()!;
        Assert.Equal(index, bar.selectbuttonid);
        Assert.Equal([index == 0, index == 1, index == 2],
            new[] { bar.Skin_view_popup!, bar.Hair_view_popup!, bar.Horn_view_popup! }.Select(p => p.activeSelf));
        for (var i = 0; i < 3; i++)
        {
            var holder = bar.buttons[i]!.transform.parent!;
            Assert.Equal(i != index, holder.GetChild(0).gameObject.activeSelf);
            Assert.Equal(i == index, holder.GetChild(1).gameObject.activeSelf);
        }
    }
}
