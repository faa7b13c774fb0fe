using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>On the start-up error screen, Escape, Enter or the pad's back button close the game.</summary>
public sealed class StartupErrorKeys : Component
{
    protected override void Update()
    {
        if (Input.BackPressed || Input.GetKeyDown(Key.Enter) || Input.GetGamepadButtonDown(GamepadButton.South)) Application.Quit();
    }
}
