/*
 * Describes the five shops as data, so that one theory can run against each of them. Of maps a
 * short name to the pop-up, tab, component type, button name prefixes and selection of that shop,
 * and the properties add its preference key and prices. OpenIn clicks through the home screen to
 * the shop, and View wraps the live shop component in a ShopView.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>How to reach one of the five shops and what sets it apart.</summary>
public sealed record ShopCase(string Name, string Popup, string? Tab, Type Component, string Buy, string Select, bool FirstOwned,
    Func<int> Selection)
{
    /// <summary>
    /// Selection is a function, so it reads the static at each call and still gives the current
    /// value after a purchase or restart. FirstOwned is false for the particle shop alone, whose
    /// item 0 has to be bought.
    /// </summary>
    public static ShopCase Of(string name) => name switch
    {
        "skin" => new(name, "SkinShop", "Skin_view", typeof(Cutomize_Skin_shopmenu), "Buy_Skin", "Select_Skin", true,
            () => GlobaleValue.Sel_skin),
        "hair" => new(name, "SkinShop", "Hair_view", typeof(Cutomize_Hair_shopmenu), "BuyButton", "Select", true,
            () => GlobaleValue.Sel_hair),
        "horn" => new(name, "SkinShop", "Horn_view", typeof(Cutomize_Horn_shopmenu), "BuyButton", "Select", true,
            () => GlobaleValue.Sel_horn),
        "particle" => new(name, "ParticleShop", null, typeof(Cutomize_Particale_shopmenu), "BuyButton", "Select", false,
            () => GlobaleValue.Sel_part),
        "world" => new(name, "WorldShop", null, typeof(World_Customize), "Buy_bg", "Select_Skin", true,
            () => GlobaleValue.Sel_Bg),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Where the shop remembers the worn item.</summary>
    public string WornKey => Name switch
    {
        "skin" => Cutomize_Skin_shopmenu.WornKey,
        "hair" => Cutomize_Hair_shopmenu.WornKey,
        "horn" => Cutomize_Horn_shopmenu.WornKey,
        "particle" => Cutomize_Particale_shopmenu.WornKey,
        _ => World_Customize.WornKey,
    };

    /// <summary>The shop's prices as the home screen sets them.</summary>
    public int[] Prices => Name switch
    {
        "skin" => CosmeticsTemplates.SkinPrices,
        "hair" => CosmeticsTemplates.HairPrices,
        "horn" => CosmeticsTemplates.HornPrices,
        "particle" => CosmeticsTemplates.TrailPrices,
        _ => CosmeticsTemplates.WorldPrices,
    };

    /// <summary>The balance shown inside the shop's pop-up.</summary>
    public string BadgeText(CosmeticsFixture f) =>
        (Descendant(f.Named(Popup).transform, "CoinBadge")?.Find("Coins")?.GetComponent<Text>()
         ?? throw new InvalidOperationException("the shop has no coin badge")).text;

    /// <summary>
    /// Searches depth first, testing a child's own name before its subtree, and returns null when
    /// nothing matches.
    /// </summary>
    private static Transform? Descendant(Transform t, string name)
    {
        foreach (var c in t.Children)
            if ((c.gameObject.name == name ? c : Descendant(c, name)) is { } found) return found;
        return null;
    }

    /// <summary>Opens the shop from the home screen (its tab too) and returns its item row.</summary>
    public ShopView OpenIn(CosmeticsFixture f)
    {
        f.Open(Popup);
        // The tab can be clicked only once the pop-up is open, because Click finds active objects
        // only.
        if (Tab is not null) f.Click(Tab);
        return View(f);
    }

    public ShopView View(CosmeticsFixture f)
    {
        // Inactive objects are searched too, so a shop can be viewed before it is opened. Last
        // picks the latest live component of exactly this type and throws if there is none.
        var shop = f.Host.Objects.Where(o => !o.destroyed).SelectMany(o => o.Components).Last(c => c.GetType() == Component && !c.destroyed);
        return ShopView.Of(shop);
    }
}
