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
    Type,
}

/// <summary>One line of an input script: at Time (unscaled seconds since the first frame) do Action.</summary>
public sealed record ScriptEvent(int Line, float Time, ScriptAction Action, Key Key, string Name);
