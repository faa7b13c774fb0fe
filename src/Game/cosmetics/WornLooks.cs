using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// What the player wears across launches: each shop stores its selection under its
/// <c>WornKey</c> when an item is put on, and a launch puts the stored selections back into
/// the <see cref="GlobaleValue"/> statics, as long as the item is still owned.
/// </summary>
public static class WornLooks
{
    /// <summary>
    /// Restores the five selections from the store. A stored item that is not owned falls back
    /// to item 0 (no trail for the trail shop); a shop with nothing stored keeps its launch value.
    /// </summary>
    public static void Restore()
    {
        GlobaleValue.Sel_skin = Restored(Cutomize_Skin_shopmenu.WornKey, Cutomize_Skin_shopmenu.Prefix, GlobaleValue.Sel_skin, 0);
        GlobaleValue.Sel_hair = Restored(Cutomize_Hair_shopmenu.WornKey, Cutomize_Hair_shopmenu.Prefix, GlobaleValue.Sel_hair, 0);
        GlobaleValue.Sel_horn = Restored(Cutomize_Horn_shopmenu.WornKey, Cutomize_Horn_shopmenu.Prefix, GlobaleValue.Sel_horn, 0);
        GlobaleValue.Sel_part = Restored(Cutomize_Particale_shopmenu.WornKey, Cutomize_Particale_shopmenu.Prefix, GlobaleValue.Sel_part, NoTrail);
        GlobaleValue.Sel_Bg = Restored(World_Customize.WornKey, World_Customize.Prefix, GlobaleValue.Sel_Bg, 0);
        WorldArt.Wear(GlobaleValue.Sel_Bg);
    }

    /// <summary>The trail selection that wears none.</summary>
    public const int NoTrail = -1;

    private static int Restored(string key, string prefix, int current, int fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return current;
        var item = PlayerPrefs.GetInt(key, fallback);
        return item == fallback || ShopRow.IsOwned(prefix, item) ? item : fallback;
    }
}
