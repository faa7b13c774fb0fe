using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The pictures of the coin flight, the daily bonus and the reward wheel (content/art/rewards).</summary>
public static class RewardsArt
{
    /// <summary>World sprites: 100 pixels make a metre.</summary>
    public const float PixelsPerUnit = 100f;

    public const string Coin = "rewards/coin";
    public const string Chest = "rewards/chest";
    public const string Calendar = "rewards/calendar";
    public const string Check = "rewards/check";
    public const string WheelFace = "rewards/wheel_face";
    public const string WheelRim = "rewards/wheel_rim";
    public const string WheelLightsA = "rewards/wheel_lights_a";
    public const string WheelLightsB = "rewards/wheel_lights_b";
    public const string WheelHub = "rewards/wheel_hub";
    public const string WheelPointer = "rewards/wheel_pointer";
    public const string WheelBackdrop = "rewards/wheel_backdrop";
    public const string WheelIcon = "rewards/wheel_icon";

    private static readonly string[] All =
    [
        Coin, Chest, Calendar, Check, WheelFace, WheelRim, WheelLightsA, WheelLightsB, WheelHub, WheelBackdrop, WheelIcon,
    ];

    /// <summary>
    /// Drawn at about their size (the backdrop fills the window; the wheel only turns): no smaller
    /// copies to make or keep, a quarter less memory each.
    /// </summary>
    private static readonly string[] AtItsSize = [WheelBackdrop, WheelFace, WheelRim, WheelLightsA, WheelLightsB];

    /// <summary>Registers every picture from <paramref name="contentRoot"/>/art/rewards; a missing or broken file is an <see cref="ArtException"/>.</summary>
    public static void Register(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var folder = Path.Combine(contentRoot, "art", "rewards");
        foreach (var name in All)
            SpriteLibrary.FromFile(name, Path.Combine(folder, FileOf(name)), PixelsPerUnit, mipmaps: !AtItsSize.Contains(name));
        // the pointer is placed by its tip
        SpriteLibrary.FromFile(WheelPointer, Path.Combine(folder, FileOf(WheelPointer)), PixelsPerUnit, new Vector2(0.5f, 0f));
    }

    /// <summary>The sprite, or null while the art is not registered (headless tests): pieces then fall back to plain shapes.</summary>
    public static Sprite? Get(string name) => SpriteLibrary.Get(name);

    private static string FileOf(string name) => name["rewards/".Length..] + ".svg";
}
