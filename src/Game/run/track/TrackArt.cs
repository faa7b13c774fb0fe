/*
 * Loads the track's obstacle, pickup and effect pictures once and hands them out as ready sprites.
 * Load builds each sprite from its SVG under a "track/" name, and For turns an obstacle kind into
 * its picture for code that only knows the kind.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The track's pictures (content/art/track/*.svg), registered once in the sprite library.</summary>
public sealed class TrackArt
{
    /// <summary>Source pixels per world unit of every track picture.</summary>
    public const float PixelsPerUnit = 100f;

    public required Sprite Rock { get; init; }
    public required Sprite Log { get; init; }
    public required Sprite Fence { get; init; }
    public required Sprite Stump { get; init; }
    public required Sprite Coin { get; init; }
    public required Sprite Gem { get; init; }
    public required Sprite Shield { get; init; }
    public required Sprite Magnet { get; init; }
    public required Sprite GrassTuft { get; init; }
    public required Sprite ShieldBubble { get; init; }

    /// <summary>Registers the pictures under content/art/track; a missing or broken file is an error naming it.</summary>
    public static TrackArt Load(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "art", "track");
        // Things that stand on the ground are held by the middle of their bottom edge, so placing
        // one at ground height rests it there. The pictures loaded without this pivot pass null
        // and leave the choice to SpriteLibrary.
        var bottom = new Vector2(0.5f, 0f);
        Sprite S(string file, Vector2? pivot = null) =>
            SpriteLibrary.FromFile("track/" + file, Path.Combine(dir, file + ".svg"), PixelsPerUnit, pivot);
        return new TrackArt
        {
            Rock = S("rock", bottom),
            Log = S("log", bottom),
            Fence = S("fence", bottom),
            Stump = S("stump", bottom),
            Coin = S("coin"),
            Gem = S("gem"),
            Shield = S("shield"),
            Magnet = S("magnet"),
            GrassTuft = S("grass-tuft", bottom),
            ShieldBubble = S("shield-bubble"),
        };
    }

    /// <summary>
    /// Stump is also the fallback: a kind without a case of its own is drawn as a stump instead of
    /// failing.
    /// </summary>
    public Sprite For(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Rock => Rock,
        ObstacleKind.Log => Log,
        ObstacleKind.Fence => Fence,
        _ => Stump,
    };
}
