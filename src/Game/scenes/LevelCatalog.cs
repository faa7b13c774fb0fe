namespace MeadowDash.Game;

/// <summary>The level scenes "Level1" … "Level" + Count.</summary>
public static class LevelCatalog
{
    public const int Count = 10;
}
