using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Which worlds' sky and hills the screens may show: the home screen's own (the first world,
/// also the ad's film) and the world the runs take place in. The others' pictures are
/// <see cref="Sprite.Wanted"/> false, so a window leaves them unmade (or frees them) until the
/// player chooses one of them in the world shop; the shop's previews are pictures of their own.
/// </summary>
public static class WorldArt
{
    /// <summary>The world drawn behind the home screen.</summary>
    public const int HomeWorld = 0;

    /// <summary>Wants the pictures of <paramref name="worn"/> and of the home world, and no others.</summary>
    public static void Wear(int worn)
    {
        var worlds = CosmeticsTemplates.Worlds;
        for (var i = 0; i < worlds.Length; i++)
        {
            var want = i == HomeWorld || i == worn;
            Want(worlds[i].Sky, want);
            Want(worlds[i].HillsFar, want);
            Want(worlds[i].HillsNear, want);
        }
    }

    private static void Want(string name, bool want)
    {
        if (SpriteLibrary.Get(name) is { } sprite) sprite.Wanted = want;
    }
}
