using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Takes F11 and Alt+Enter for the window (fullscreen) before the game sees the keys: F11
/// never reaches the game, and an Enter pressed with Alt stays hidden until it is let go.
/// </summary>
public struct FullscreenKeys
{
    private bool _swallowEnter;

    /// <summary>Set when a toggle was asked for; the caller clears it.</summary>
    public bool ToggleRequested;

    /// <summary>Filters one key's state for this frame; <paramref name="wasHeld"/> is what the game saw last frame.</summary>
    public void Filter(Key key, bool alt, bool wasHeld, ref bool held, ref bool pressed, ref bool released)
    {
        if (key == Key.F11)
        {
            if (pressed) ToggleRequested = true;
            held = pressed = released = false;
            return;
        }
        if (key != Key.Enter) return;
        if (pressed && alt)
        {
            ToggleRequested = true;
            _swallowEnter = true;
            released = wasHeld; // an Enter the game already held is let go cleanly
            pressed = false;
            held = false;
        }
        else if (_swallowEnter)
        {
            if (!held) _swallowEnter = false;
            held = pressed = released = false;
        }
    }
}
