using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The names of the run's actions and their default labels, keyboard and pad. What the help shows
/// comes from <see cref="GameServices.ControlLabel"/>, which asks these defaults unless the launch
/// gives it the player's own bindings (and the device used last).
/// </summary>
public static class ControlLabels
{
    public const string Jump = "Jump";
    public const string Boost = "Boost";
    public const string Pause = "Pause";

    /// <summary>
    /// The player's own binding of an action for the device used last ("Space", "A"); what the
    /// help shows unless a launch asks for other labels.
    /// </summary>
    public static string Bound(string action) => action switch
    {
        Jump => ControlBindings.Label(ControlAction.Jump, Input.lastDevice),
        Boost => ControlBindings.Label(ControlAction.Boost, Input.lastDevice),
        Pause => ControlBindings.Label(ControlAction.Pause, Input.lastDevice),
        _ => action,
    };

    /// <summary>The keyboard's default key of an action ("Space", "Shift", "Escape").</summary>
    public static string Keyboard(string action) => action switch
    {
        Jump => "Space",
        Boost => "Shift",
        Pause => "Escape",
        _ => action,
    };

    /// <summary>The pad's default button of an action ("A", "X", "Start").</summary>
    public static string Pad(string action) => action switch
    {
        Jump => "A",
        Boost => "X",
        Pause => "Start",
        _ => action,
    };
}
