namespace MeadowDash.Engine;

/// <summary>
/// Keeps a control out of keyboard and pad focus (one worked by its own keys, such as a
/// run's pause button under Escape). Controls with a <see cref="KeyBinding"/> are skipped anyway.
/// </summary>
public sealed class SkipFocus : Component;
