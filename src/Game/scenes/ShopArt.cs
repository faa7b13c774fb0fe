using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The larger pictures only a shop draws (the wardrobe's stage, the trails', the worlds'
/// previews): <see cref="Sprite.Wanted"/> false until the shop is about to open, so the home screen
/// starts without them. The pointer over a shop's button or the focus on it wants its pictures
/// (<see cref="ShopArtAhead"/>), and a window makes them on its workers before the press; a shop
/// opened at once (no hover first) has them made in its first frame. They stay while the player is
/// on the home screen (opening it again is instant) and are let go when a run is built.
/// </summary>
public static class ShopArt
{
    public enum Shop
    {
        Wardrobe,
        Trails,
        Worlds,
    }

    private static string[] PicturesOf(Shop shop) => shop switch
    {
        Shop.Wardrobe => ["cosmetics/stage-sky", "cosmetics/pedestal"],
        Shop.Trails => [.. CosmeticsTemplates.TrailPictures.Select(static t => "cosmetics/" + t)],
        _ => [.. CosmeticsTemplates.Worlds.SelectMany(static w => new[] { w.Preview, w.Platform })],
    };

    /// <summary>At registration and when a run is built: no shop's pictures are wanted.</summary>
    public static void LeaveForLater()
    {
        foreach (var shop in Enum.GetValues<Shop>()) Want(shop, false);
    }

    /// <summary>The shop is about to open (its button is pointed at or focused) or opens now: its pictures are wanted.</summary>
    public static void Want(Shop shop) => Want(shop, true);

    private static void Want(Shop shop, bool want)
    {
        foreach (var name in PicturesOf(shop))
            if (SpriteLibrary.Get(name) is { } sprite) sprite.Wanted = want;
    }
}
