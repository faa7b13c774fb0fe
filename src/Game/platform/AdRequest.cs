namespace MeadowDash.Game;

/// <summary>An empty load request (the local service takes no targeting).</summary>
public sealed class AdRequest;
