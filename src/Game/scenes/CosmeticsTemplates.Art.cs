using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class CosmeticsTemplates
{
    private static bool _artRegistered;

    /// <summary>Registers the shop and world pictures (and the horse's) once; every builder that uses them calls it.</summary>
    public static void RegisterArt(string contentRoot)
    {
        if (_artRegistered) return;
        // tufts stand on the ground like the track's own: pivot at the bottom
        foreach (var w in Worlds)
            if (w.Tuft is { } tuft)
                SpriteLibrary.FromFile(tuft, Path.Combine(contentRoot, "art", tuft + ".svg"), TrackArt.PixelsPerUnit, new Vector2(0.5f, 0f));
        var dir = Path.Combine(contentRoot, "art", "cosmetics");
        if (!Directory.Exists(dir)) throw new ArtException(dir, "art folder not found");
        foreach (var file in Directory.GetFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
            SpriteLibrary.FromFile("cosmetics/" + rel[..^4], file, 100f);
        }
        HorseArt.RegisterSprites(contentRoot);
        _artRegistered = true;
    }

    private static Sprite Art(string name) => SpriteLibrary.Require("cosmetics/" + name);
}
