/*
 * Plays the five cosmetics shops through their buttons and checks coins, ownership, selection and
 * the horses' skins. Theories take a shop name, which ShopCase.Of turns into that shop's prices,
 * button names and store keys; opening it gives a row whose Look reports the state of a card. The
 * fixture's store outlives Restart while the game's statics go back to launch values, so what
 * survives a restart must have been stored. A purchase is followed by a short pause in which
 * presses are ignored, which is why several tests call Settle.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>The five shops on the real home screen: buying, selecting, their looks across restarts.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// The three texts Look is compared with: owned but not worn, worn now, and not owned yet.
    /// </summary>
    private const string Bought = "select";
    private const string Chosen = "selected marker";
    private const string ForSale = "price lock";

    [Theory]
    [InlineData("skin", 1)]
    [InlineData("hair", 3)]
    [InlineData("horn", 5)]
    [InlineData("particle", 4)]
    [InlineData("world", 2)]
    public void Buying_with_exactly_the_price_leaves_no_coins_owns_the_item_and_puts_it_on(string name, int item)
    {
        var shop = ShopCase.Of(name);
        // The balance is exactly the price, the lowest that still buys; the short-of-coins test
        // uses one coin less.
        using var f = new CosmeticsFixture(coins: shop.Prices[item]);
        var row = shop.OpenIn(f);

        f.Click(shop.Buy + item);

        Assert.Equal(0, GlobaleValue.TotalCoin);
        Assert.Equal(1, f.Store.GetInt(row.Prefix + item, 0));
        Assert.Equal("0", HomeManager.instance!.txt_totlecoin!.text);
        Assert.Equal("0", shop.BadgeText(f));
        Assert.Equal(item, shop.Selection());
        // The default -9 is no item number, so a missing key cannot pass for a stored selection.
        Assert.Equal(item, f.Store.GetInt(shop.WornKey, -9));
        Assert.Equal(Chosen, row.Look(item));
        // Wearing the new item takes the marker off item 0, which then offers select where it came
        // free and keeps its price in the trail shop.
        Assert.Equal(shop.FirstOwned ? Bought : ForSale, row.Look(0));
        Assert.False(f.Named("Canvas_Not_enough_coin").activeSelf);
    }

    [Theory]
    [InlineData("skin", true)]
    [InlineData("hair", false)]
    [InlineData("horn", true)]
    [InlineData("particle", true)]
    [InlineData("world", false)]
    public void A_press_in_the_half_second_after_a_purchase_does_nothing_and_one_after_it_works(string name, bool buyAgain)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture(coins: 5000);
        var row = shop.OpenIn(f);
        f.Click(shop.Buy + 2);
        var left = GlobaleValue.TotalCoin;
        // a second tap meant for the first: another card's buy or select button
        var second = buyAgain ? shop.Buy + 1 : shop.Select + 0;

        // The ignored press falls about 0.4 s after the purchase, inside the pause.
        f.Host.RunFor(0.4f);
        f.Click(second);

        Assert.Equal(left, GlobaleValue.TotalCoin);
        Assert.False(row.Owned(1));
        Assert.Equal(2, shop.Selection());

        // Another 0.15 s brings the total to about 0.55 s, past the pause. The same button must
        // now work, so the ignored press may not have restarted the wait.
        f.Host.RunFor(0.15f);
        f.Click(second);

        // Buying wears item 1 and costs its price; the other cases select item 0, which is owned
        // from the first opening. Trails use the buy case since trail 0 is not free.
        Assert.Equal(buyAgain ? 1 : 0, shop.Selection());
        if (buyAgain) Assert.Equal(left - shop.Prices[1], GlobaleValue.TotalCoin);
    }

    [Fact]
    public void A_bought_skin_is_put_on_every_horse_at_once_and_selecting_another_changes_it_again()
    {
        using var f = new CosmeticsFixture(coins: 1000);
        var row = ShopCase.Of("skin").OpenIn(f);
        var dresser = Horse_custmize.instance!;
        SkeletonAnimation[] bodies = [dresser.horse!, dresser.horse_main!, dresser.horse_world!];

        f.Click("Buy_Skin3");
        f.Settle();

        Assert.Equal(3, GlobaleValue.Sel_skin);
        Assert.Equal(Chosen, row.Look(3));
        Assert.Equal(Bought, row.Look(0));
        // Skin names count from 1 and items from 0, so item 3 is tavrin-4; the mane and horn rigs
        // stay on tavrin-1 because buying a coat changes the body alone.
        Assert.All(bodies, b => Assert.Equal("tavrin-4", b.Skeleton!.Skin!.Name));
        Assert.All([dresser.cone!, dresser.hair_trial!, dresser.cone_main!, dresser.hair_world!],
            r => Assert.Equal("tavrin-1", r.Skeleton!.Skin!.Name));

        f.Click("Select_Skin0");

        Assert.Equal(0, GlobaleValue.Sel_skin);
        Assert.Equal(0, f.Store.GetInt(Cutomize_Skin_shopmenu.WornKey, -9));
        Assert.Equal(Chosen, row.Look(0));
        Assert.Equal(Bought, row.Look(3));
        Assert.All(bodies, b => Assert.Equal("tavrin-1", b.Skeleton!.Skin!.Name));
    }

    [Theory]
    [InlineData("skin")]
    [InlineData("hair")]
    [InlineData("horn")]
    [InlineData("particle")]
    [InlineData("world")]
    public void The_first_opening_after_installation_shows_the_free_item_0_selected_and_the_rest_for_sale(string name)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture();

        var row = shop.OpenIn(f);

        // the trail shop gives nothing away: its item 0 is for sale like the others
        Assert.Equal(shop.FirstOwned ? Chosen : ForSale, row.Look(0));
        // Where item 0 is free, its ownership key is in the store once the shop has been opened;
        // the trail shop leaves it unwritten.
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
    public void After_a_restart_the_worn_item_is_worn_again_and_bought_items_stay_owned(string name, int item)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture(coins: 5000);
        shop.OpenIn(f);
        f.Click(shop.Buy + item);
        Assert.Equal(item, shop.Selection());

        f.Restart();
        // Read before any shop is opened: the selection has to be restored by the launch itself,
        // not by opening the shop.
        Assert.Equal(item, shop.Selection());
        var row = shop.OpenIn(f);

        Assert.Equal(Chosen, row.Look(item));
        Assert.Equal(shop.FirstOwned ? Bought : ForSale, row.Look(0));
        Assert.True(row.Owned(item));
        // The purchase's cost must be stored as well, or a restart would hand the coins back.
        Assert.Equal(5000 - shop.Prices[item], GlobaleValue.TotalCoin);
    }

    [Fact]
    public void After_a_restart_the_home_and_run_horses_wear_the_remembered_coat_mane_horn_and_trail()
    {
        using var f = new CosmeticsFixture(coins: 5000);
        ShopCase.Of("skin").OpenIn(f);
        f.Click("Buy_Skin4");
        // Hair, horn and trail shops share the BuyButton names, and the fixture presses the
        // topmost active match, so each shop has to be opened right before its purchase.
        ShopCase.Of("hair").OpenIn(f);
        f.Click("BuyButton2");
        ShopCase.Of("horn").OpenIn(f);
        f.Click("BuyButton1");
        ShopCase.Of("particle").OpenIn(f);
        f.Click("BuyButton3");

        f.Restart();

        static string Wears(SkeletonAnimation r) => r.Skeleton!.Skin!.Name;
        var home = Horse_custmize.instance!;
        Assert.All([home.horse!, home.horse_main!, home.horse_world!], r => Assert.Equal("tavrin-5", Wears(r)));
        Assert.All([home.hair_trial!, home.hair_main!, home.hair_world!], r => Assert.Equal("tavrin-3", Wears(r)));
        Assert.All([home.cone!, home.cone_main!, home.cone_world!], r => Assert.Equal("tavrin-2", Wears(r)));

        f.Load(RunScene.Endless);
        // The run scene brings its own dresser, so the static instance is read again; the old
        // reference would still point at the home horses.
        var run = Horse_custmize.instance!;
        Assert.NotSame(home, run);
        Assert.Equal(("tavrin-5", "tavrin-3", "tavrin-2"), (Wears(run.horse!), Wears(run.hair_trial!), Wears(run.cone!)));
        var trail = GameObject.Find("Horse")!.transform.Find("Trails")!.GetComponent<HorseTrail>()!;
        Assert.Equal(3, trail.shown);
        Assert.Equal("Trail flames", Assert.Single(trail.trails, t => t!.activeSelf)!.name);
    }

    [Theory]
    [InlineData("skin", 0)]
    [InlineData("hair", 0)]
    [InlineData("horn", 0)]
    [InlineData("particle", WornLooks.NoTrail)]
    [InlineData("world", 0)]
    public void A_remembered_item_that_is_not_owned_is_not_worn_after_a_restart(string name, int fallback)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture(coins: 5000);
        shop.OpenIn(f);
        f.Click(shop.Buy + 1);
        // Item 1 is bought and owned, then the store is made to name item 3 as worn. After the
        // restart the selection goes to the shop's default, 0 or no trail, and not back to item 1,
        // which is merely still owned.
        f.Store.SetInt(shop.WornKey, 3); // never bought

        f.Restart();

        Assert.Equal(fallback, shop.Selection());
        var row = shop.OpenIn(f);
        Assert.Equal(ForSale, row.Look(3));
        Assert.Equal(Bought, row.Look(1));
    }

    [Fact]
    public void Selecting_hair_2_marks_only_item_2_and_offers_select_on_the_other_owned_items()
    {
        using var f = new CosmeticsFixture(coins: 5000);
        var row = ShopCase.Of("hair").OpenIn(f);
        foreach (var i in new[] { 1, 2, 4 })
        {
            f.Click("BuyButton" + i);
            // Without the pause the next purchase press would be ignored and its item left
            // unbought.
            f.Settle();
        }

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
        // Looks are captured after opening, since opening can itself give item 0 away; comparing
        // with them later shows that the refused purchase left the cards as they were.
        var before = Enumerable.Range(0, row.Count).Select(row.Look).ToArray();
        f.Log.Clear();

        f.Click(shop.Buy + item);

        Assert.Contains("not enough money.......", f.Log.Lines);
        var popup = HomeManager.instance!.Canvas_Not_enough_coin!;
        Assert.True(popup.activeSelf);
        Assert.Equal(balance, GlobaleValue.TotalCoin);
        Assert.False(f.Store.HasKey(row.Prefix + item));
        Assert.Equal(before, Enumerable.Range(0, row.Count).Select(row.Look));
        Assert.Equal(shop.FirstOwned, row.Selected[0]!.activeSelf); // the current item is still 0; a trail 0 not owned stays for sale
        Assert.Equal(shop.FirstOwned, !row.Price[0]!.activeSelf);
        // the pop-up draws over the open shop
        Assert.True(popup.transform.GetSiblingIndex() > f.Named(shop.Popup).transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData("skin", 5, Chosen)]
    [InlineData("world", 3, Chosen)]
    [InlineData("particle", 4, Chosen)]
    public void With_every_item_owned_the_selection_reopens_in_its_shop_s_loading_look(string name, int item, string look)
    {
        var shop = ShopCase.Of(name);
        using var f = new CosmeticsFixture();
        var prefix = shop.View(f).Prefix;
        // Ownership is written before the shop opens, so no coins or purchases are needed and the
        // opening finds the items owned.
        for (var i = 0; i < shop.Prices.Length; i++) PlayerPrefs.SetInt(prefix + i, 1);
        shop.OpenIn(f);
        f.Click(shop.Select + item);

        // Reloading the scene builds the shop anew within the same run, so its loading code, not
        // the press, has to produce the look.
        f.Load(HomeScene.Name);
        var row = shop.OpenIn(f);

        Assert.Equal(item, shop.Selection());
        Assert.Equal(look, row.Look(item));
        for (var i = 0; i < row.Count; i++)
            if (i != item) Assert.Equal(Bought, row.Look(i));
    }

    [Fact]
    public void Every_trail_not_owned_keeps_its_price_button_and_trail_0_can_be_bought_after_another()
    {
        // Exactly enough for trails 0 and 1, so the balance of 0 further down shows both were paid
        // for at their own price.
        using var f = new CosmeticsFixture(coins: CosmeticsTemplates.TrailPrices[0] + CosmeticsTemplates.TrailPrices[1]);
        var row = ShopCase.Of("particle").OpenIn(f);
        Assert.All(Enumerable.Range(0, row.Count), i => Assert.Equal(ForSale, row.Look(i)));

        f.Click("BuyButton1");
        Assert.Equal([ForSale, Chosen, ForSale, ForSale, ForSale], Enumerable.Range(0, row.Count).Select(row.Look));
        f.Settle();

        f.Click("BuyButton0");
        Assert.Equal(1, f.Store.GetInt("BuyParti0", 0));
        Assert.Equal(0, GlobaleValue.TotalCoin);
        Assert.Equal([Chosen, Bought, ForSale, ForSale, ForSale], Enumerable.Range(0, row.Count).Select(row.Look));
        f.Settle();

        f.Click("Select1");
        Assert.Equal([Bought, Chosen, ForSale, ForSale, ForSale], Enumerable.Range(0, row.Count).Select(row.Look));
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
        // In a tab's holder, child 0 is on while the tab is not chosen and child 1 while it is, so
        // the two are opposite on each tab.
        for (var i = 0; i < 3; i++)
        {
            var holder = bar.buttons[i]!.transform.parent!;
            Assert.Equal(i != index, holder.GetChild(0).gameObject.activeSelf);
            Assert.Equal(i == index, holder.GetChild(1).gameObject.activeSelf);
        }
    }
}
