namespace MeadowDash.Game;

/// <summary>Where the game's data lives (track segments, rigs, pictures).</summary>
public static class GameContent
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string File(string relative) => Path.Combine(Root, relative);
}
