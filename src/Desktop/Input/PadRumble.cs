using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>
/// The game's vibration as a short rumble of the pad in use. Through SDL where it runs
/// (<see cref="SdlPads.Rumble"/>); without it, Raylib is asked, which drives no motor where its
/// window layer (GLFW) has no vibration.
/// </summary>
internal static class PadRumble
{
    public const float Strength = 0.8f;
    public const int Milliseconds = 250;

    public static void Pulse()
    {
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, Strength, Strength, Milliseconds / 1000f);
    }
}
