using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Registers every picture of the game at start, so a broken file stops the game there, named.</summary>
public static class GameArt
{
    private static bool _registered;

    /// <summary>Pixels per world unit of the scenery layers: a 1920-pixel layer is 48 units wide.</summary>
    public const float SceneryPixelsPerUnit = 40f;

    public static void RegisterAll()
    {
        if (_registered) return;
        RegisterFolder("art/ui", "ui/", 100f);
        // sky and hills are drawn at about their size: no smaller copies to make or sample
        RegisterFolder("art/scenery", "scenery/", SceneryPixelsPerUnit, mipmaps: false);
        HorseArt.RegisterSprites(GameContent.Root);
        RewardsArt.Register(GameContent.Root);
        RegisterFolder("art/cosmetics", "cosmetics/", 100f);
        CosmeticsTemplates.RegisterArt(GameContent.Root);
        _ = RunScene.Art; // the track's pictures too, so they are ready before the first run
        WorldArt.Wear(GlobaleValue.Sel_Bg); // of the scenery, only the worlds shown
        RunArt.LeaveForLater(); // the home screen first: the run's pictures come with the first run
        ShopArt.LeaveForLater(); // and a shop's when it opens
        _registered = true;
    }

    public static void RegisterFolder(string folder, string prefix, float pixelsPerUnit, bool mipmaps = true)
    {
        var dir = GameContent.File(folder);
        if (!Directory.Exists(dir)) throw new ArtException(dir, "art folder not found");
        foreach (var file in Directory.GetFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
            SpriteLibrary.FromFile(prefix + rel[..^4], file, pixelsPerUnit, mipmaps: mipmaps);
        }
    }

    public static Sprite Ui(string name) => SpriteLibrary.Require("ui/" + name);

    public static Sprite Scenery(string name) => SpriteLibrary.Require("scenery/" + name);
}
