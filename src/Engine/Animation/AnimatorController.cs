namespace MeadowDash.Engine;

/// <summary>
/// A named set of states for an <see cref="Animator"/>. The first state added is the default
/// one, entered when the controller is put on an animator. Register controllers as resources
/// (<c>Resources.Register(name, controller)</c>) to load them by name.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new(4);

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The state entered first; the first one added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindState(state.name) is not null)
            throw new ArgumentException($"controller '{name}' already has a state named '{state.name}'", nameof(state));
        _states.Add(state);
        defaultState ??= state;
        return state;
    }

    /// <summary>Adds a new state and returns it for its curves and events.</summary>
    public AnimatorState AddState(string stateName, float length, bool loop) => AddState(new AnimatorState(stateName, length, loop));

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
            if (string.Equals(s.name, stateName, StringComparison.Ordinal)) return s;
        return null;
    }

    public override string ToString() => $"AnimatorController {name} ({_states.Count} states)";
}
