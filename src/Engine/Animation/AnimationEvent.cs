namespace MeadowDash.Engine;

/// <summary>A method called by name (through <see cref="GameObject.SendMessage"/>) when a state reaches <paramref name="time"/> seconds.</summary>
public readonly record struct AnimationEvent(float time, string functionName);
