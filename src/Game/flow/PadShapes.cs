using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The game's drawings of a PlayStation pad's face buttons (content/art/ui/pad-*.svg).</summary>
public static class PadShapes
{
    private static readonly string[] Sprites = ["pad-cross", "pad-circle", "pad-square", "pad-triangle"];

    /// <summary>The UI sprite of a face button ("pad-cross" for the south one).</summary>
    public static string Sprite(GamepadButton face) =>
        PadNames.IsFace(face) ? Sprites[(int)face] : throw new ArgumentOutOfRangeException(nameof(face), face, "not a face button");
}
