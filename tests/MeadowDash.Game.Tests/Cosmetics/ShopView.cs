/*
 * Gives the five shop components one common shape, so that tests can read any of them alike. Of
 * picks the fields by component type and pairs them with the shop's preference key prefix. Look
 * then reports which widgets of an item are switched on, while Owned asks the preferences, so a
 * test can compare what is shown with what is stored. The view refers to the shop's live objects:
 * it follows later clicks, but not a scene load that replaces the shop.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>One shop's item row as the player sees it, read through the shop's own fields.</summary>
public sealed class ShopView
{
    /// <summary>
    /// Start of the ownership key; the item index is appended, so BuyHair and item 2 give BuyHair2.
    /// </summary>
    public required string Prefix { get; init; }
    public required int[] Prices { get; init; }
    public required Text?[] Labels { get; init; }
    public required GameObject?[] Locks { get; init; }
    public required GameObject?[] Markers { get; init; }
    public required GameObject?[] Select { get; init; }
    public required GameObject?[] Selected { get; init; }
    public required GameObject?[] Price { get; init; }

    /// <summary>
    /// Taken from the price buttons; the other arrays are read with the same index and must be at
    /// least as long.
    /// </summary>
    public int Count => Price.Length;

    /// <summary>
    /// What item <paramref name="i"/> shows, in a fixed order: "price", "lock", "select",
    /// "selected", "marker", joined by spaces ("" for nothing).
    /// </summary>
    public string Look(int i)
    {
        // Each widget is tested on its own, so a wrong mixture such as "price select" appears in
        // the result and fails the comparison. activeSelf ignores the parents, so a closed shop
        // can be read too.
        var parts = new List<string>();
        if (Price[i]!.activeSelf) parts.Add("price");
        if (Locks[i]!.activeSelf) parts.Add("lock");
        if (Select[i]!.activeSelf) parts.Add("select");
        if (Selected[i]!.activeSelf) parts.Add("selected");
        if (Markers[i]!.activeSelf) parts.Add("marker");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// A missing key counts as 0, so an item never bought is not owned.
    /// </summary>
    public bool Owned(int i) => PlayerPrefs.GetInt(Prefix + i, 0) == 1;

    /// <summary>
    /// The label field is named differently in some shops, so each type has its own arm. Markers
    /// comes from img_selectd and Selected from BtnSelected, which are easy to swap. A component of
    /// another type throws.
    /// </summary>
    public static ShopView Of(Component shop) => shop switch
    {
        Cutomize_Skin_shopmenu s => new ShopView
        {
            Prefix = "BuySkin",
            Prices = s.pricelist,
            Labels = s.Txt_Skin_pricelist,
            Locks = s.img_lock,
            Markers = s.img_selectd,
            Select = s.BtnSelect,
            Selected = s.BtnSelected,
            Price = s.BtnPrice,
        },
        Cutomize_Hair_shopmenu s => new ShopView
        {
            Prefix = "BuyHair",
            Prices = s.pricelist,
            Labels = s.Txt__pricelist,
            Locks = s.img_lock,
            Markers = s.img_selectd,
            Select = s.BtnSelect,
            Selected = s.BtnSelected,
            Price = s.BtnPrice,
        },
        Cutomize_Horn_shopmenu s => new ShopView
        {
            Prefix = "BuyHorn",
            Prices = s.pricelist,
            Labels = s.Txt__pricelist,
            Locks = s.img_lock,
            Markers = s.img_selectd,
            Select = s.BtnSelect,
            Selected = s.BtnSelected,
            Price = s.BtnPrice,
        },
        Cutomize_Particale_shopmenu s => new ShopView
        {
            Prefix = "BuyParti",
            Prices = s.pricelist,
            Labels = s.Txt__pricelist,
            Locks = s.img_lock,
            Markers = s.img_selectd,
            Select = s.BtnSelect,
            Selected = s.BtnSelected,
            Price = s.BtnPrice,
        },
        World_Customize s => new ShopView
        {
            Prefix = "BuyBg",
            Prices = s.pricelist,
            Labels = s.Txt_World_pricelist,
            Locks = s.img_lock,
            Markers = s.img_selectd,
            Select = s.BtnSelect,
            Selected = s.BtnSelected,
            Price = s.BtnPrice,
        },
        _ => throw new ArgumentException(shop.GetType().Name),
    };
}
