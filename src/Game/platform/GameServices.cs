namespace MeadowDash.Game;

/// <summary>The outside world as the game reaches it. The desktop sets real services at start.</summary>
public static class GameServices
{
    public static IClipboard Clipboard { get; set; } = new NoClipboard();
    public static IBrowser Browser { get; set; } = new NoBrowser();
    public static ILeaderboardService Leaderboard { get; set; } = new NoLeaderboard();

    private sealed class NoClipboard : IClipboard
    {
        public void SetText(string text) { }
    }

    private sealed class NoBrowser : IBrowser
    {
        public bool Open(Uri address) => false;
    }

    private sealed class NoLeaderboard : ILeaderboardService
    {
        public bool IsSignedIn => false;
        public void ReportScore(int score, string leaderboardId, Action<bool> completed) => completed(false);
    }
}
