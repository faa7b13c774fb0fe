namespace MeadowDash.Game;

/// <summary>
/// A desktop has no vibration motor. Each vibration is counted and announced through
/// <see cref="Vibrated"/>, where the window can hook a gamepad rumble; nothing else happens.
/// </summary>
public sealed class DesktopVibration : IVibration
{
    public event Action? Vibrated;

    public int Count { get; private set; }

    public void Vibrate()
    {
        Count++;
        Vibrated?.Invoke();
    }
}
