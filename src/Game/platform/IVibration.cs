namespace MeadowDash.Game;

/// <summary>The device's vibration motor.</summary>
public interface IVibration
{
    /// <summary>One short vibration of the platform's default length.</summary>
    void Vibrate();
}
