using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// What a gamepad button is called on the pad in use: the letters or shapes printed on it (an
/// Xbox pad's A at the bottom is a PlayStation pad's cross and a Nintendo pad's B), and its
/// shoulder and menu buttons as that family names them.
/// </summary>
public static class PadNames
{
    // in the order of GamepadButton: South, East, West, North, shoulders, Start, Select, the D-pad
    private static readonly string[][] Names =
    [
        ["A", "B", "X", "Y", "LB", "RB", "Start", "Select", "D-pad Up", "D-pad Down", "D-pad Left", "D-pad Right"],
        ["Cross", "Circle", "Square", "Triangle", "L1", "R1", "Options", "Create", "D-pad Up", "D-pad Down", "D-pad Left", "D-pad Right"],
        ["B", "A", "Y", "X", "L", "R", "Plus", "Minus", "D-pad Up", "D-pad Down", "D-pad Left", "D-pad Right"],
        ["A", "B", "X", "Y", "L1", "R1", "Menu", "View", "D-pad Up", "D-pad Down", "D-pad Left", "D-pad Right"],
    ];

    /// <summary>The button's name on a pad of <paramref name="family"/> ("" for no button).</summary>
    public static string Label(GamepadButton button, PadFamily family)
    {
        if (button is < 0 or >= GamepadButton.Count) return "";
        var names = family is >= PadFamily.Xbox and <= PadFamily.SteamDeck ? Names[(int)family] : Names[0];
        return names[(int)button];
    }

    /// <summary>The button's name on the pad in use.</summary>
    public static string Label(GamepadButton button) => Label(button, Input.gamepadFamily);

    /// <summary>True for the four face buttons, which a pad family marks with its own letters or shapes.</summary>
    public static bool IsFace(GamepadButton button) => button is >= GamepadButton.South and <= GamepadButton.North;
}
