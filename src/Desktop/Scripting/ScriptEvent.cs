using MeadowDash.Engine;

namespace MeadowDash.Desktop;

public enum ScriptAction
{
    KeyDown,
    KeyUp,
    Press,
    Release,
    Click,
    Scene,
    Quit,
    Dump,
    PadDown,
    PadUp,
    Stick,
    Type,
    PadPlug,
    PadUnplug,
}

/// <summary>
/// One line of an input script: at Time (unscaled seconds since the first frame) do Action.
/// Pad lines carry the button in Pad; a stick line its position in StickX, StickY (-1..1); a
/// pad-plug line the pad's family in Name.
/// </summary>
public sealed record ScriptEvent(int Line, float Time, ScriptAction Action, Key Key, string Name,
    GamepadButton Pad = GamepadButton.South, float StickX = 0f, float StickY = 0f);
