namespace MeadowDash.Game;

/// <summary>The run's remappable actions.</summary>
public enum ControlAction
{
    Jump,
    Boost,
    Pause,
}
