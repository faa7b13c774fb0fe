namespace MeadowDash.Game;

/// <summary>What a new binding did: whether it was taken, and the line the controls page shows.</summary>
public readonly record struct BindResult(bool Done, string Message);
