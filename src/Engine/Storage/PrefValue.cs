namespace MeadowDash.Engine;

/// <summary>One stored value: an integer, or a string when <see cref="Text"/> is set.</summary>
internal readonly record struct PrefValue(int Int, string? Text);
