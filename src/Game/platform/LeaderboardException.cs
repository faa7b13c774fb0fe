namespace MeadowDash.Game;

/// <summary>The local leaderboard cannot be used: the sentence names the file and what is wrong.</summary>
public sealed class LeaderboardException(string message, Exception? inner = null) : Exception(message, inner);
