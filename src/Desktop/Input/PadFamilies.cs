using MeadowDash.Engine;
using SDL;

namespace MeadowDash.Desktop;

/// <summary>The family a pad's buttons are shown in, from the type SDL reports and the label SDL gives its south button.</summary>
internal static class PadFamilies
{
    /// <summary>
    /// The family of a pad: a south button labelled cross is a PlayStation pad's and one labelled
    /// B a Nintendo pad's (whatever the type says); otherwise the type decides, and any other pad
    /// shows A B X Y.
    /// </summary>
    public static PadFamily From(SDL_GamepadType type, SDL_GamepadButtonLabel south) => south switch
    {
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS => PadFamily.PlayStation,
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B => PadFamily.Nintendo,
        _ => FromType(type),
    };

    public static PadFamily FromType(SDL_GamepadType type) => type switch
    {
        SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5 =>
            PadFamily.PlayStation,
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_LEFT
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_RIGHT or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_GAMECUBE => PadFamily.Nintendo,
        SDL_GamepadType.SDL_GAMEPAD_TYPE_STEAM => PadFamily.SteamDeck,
        _ => PadFamily.Xbox,
    };

    /// <summary>The type as a log line names it ("PS5", "Xbox One").</summary>
    public static string Describe(SDL_GamepadType type) => type switch
    {
        SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOX360 => "Xbox 360",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE => "Xbox One",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 => "PS3",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4 => "PS4",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5 => "PS5",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO => "Switch Pro",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_LEFT => "left Joy-Con",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_RIGHT => "right Joy-Con",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR => "Joy-Con pair",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_GAMECUBE => "GameCube",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_STEAM => "Steam",
        SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD => "standard",
        _ => "unknown type",
    };
}
