using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>
/// The game's vibration as a short rumble of the first gamepad, when one is plugged in. Raylib
/// drives the motors where its platform layer can; elsewhere it logs that it cannot.
/// </summary>
internal static class PadRumble
{
    private const float Strength = 0.8f;
    private const float Seconds = 0.25f;

    public static void Pulse()
    {
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, Strength, Strength, Seconds);
    }
}
