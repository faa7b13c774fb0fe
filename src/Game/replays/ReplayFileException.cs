namespace MeadowDash.Game;

/// <summary>A file that is not a replay this game can read (damaged, cut short, foreign or too new); the message says which.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
