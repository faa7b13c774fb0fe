namespace MeadowDash.Game;

/// <summary>The level scenes "Level1" … "Level" + Count: each longer than the one before, with a harder mix.</summary>
public static class LevelCatalog
{
    public const int Count = 10;

    /// <summary>Level n ends 500 + 220 × n units from the start (about 180 m for level 1, 675 m for level 10).</summary>
    public static RunScene.LevelPlan Plan(int n) => new(n, 500f + 220f * n, null);
}
