using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The cosmetics in the scenes: on the home screen the wardrobe (skin, hair and horn shops
/// behind a tab bar), the trail shop and the world shop with their buttons on the side column,
/// the horse dresser over the home horse and the shop previews; in the run scenes the worlds
/// and the horse's trail (<c>CosmeticsTemplates.Run.cs</c>). The item lists and prices are the
/// scene values of the shops.
/// </summary>
public static partial class CosmeticsTemplates
{
    public static readonly string[] SkinNames = ["Snow White", "Chestnut", "Midnight", "Palomino", "Dapple", "Starlight"];
    public static readonly int[] SkinPrices = [0, 100, 250, 500, 900, 1500];

    public static readonly string[] HairNames = ["Flowing", "Rainbow", "Fire", "Ocean Wave", "Spiky", "Braided"];
    public static readonly int[] HairPrices = [0, 80, 200, 400, 750, 1200];

    public static readonly string[] HornNames = ["Golden Spiral", "Crystal", "Rainbow", "Silver", "Flame", "Shadow"];
    public static readonly int[] HornPrices = [0, 60, 150, 350, 650, 1000];

    public static readonly string[] TrailNames = ["Sparkles", "Hearts & Stars", "Rainbow", "Flames", "Snowflakes"];
    public static readonly string[] TrailPictures = ["trail-sparkles", "trail-hearts", "trail-rainbow", "trail-flames", "trail-snowflakes"];
    public static readonly int[] TrailPrices = [50, 120, 300, 600, 1000];

    public static readonly WorldLook[] Worlds =
    [
        new("meadow", "Meadow", GroundPalette.Meadow, null),
        new("desert", "Desert", new GroundPalette(Color.Hex("#efc77a"), Color.Hex("#fbe3a8"), Color.Hex("#d9aa5c"),
            Color.Hex("#c98d52"), Color.Hex("#9a6336"), Color.Hex("#7a4a27")), "cosmetics/tufts/desert"),
        new("snow", "Snow", new GroundPalette(Color.Hex("#f3f8ff"), Color.Hex("#ffffff"), Color.Hex("#cfdeef"),
            Color.Hex("#8ea5bd"), Color.Hex("#5f748c"), Color.Hex("#4a5b70")), "cosmetics/tufts/snow"),
        new("night", "Night", new GroundPalette(Color.Hex("#2f6494"), Color.Hex("#5b93c7"), Color.Hex("#234e78"),
            Color.Hex("#3e3656"), Color.Hex("#2a2440"), Color.Hex("#1e1930")), "cosmetics/tufts/night"),
    ];
    public static readonly int[] WorldPrices = [0, 300, 600, 1000];
}
