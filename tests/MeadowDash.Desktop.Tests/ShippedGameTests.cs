namespace MeadowDash.Desktop.Tests;

/// <summary>What the game's executable carries: the game, not the window tests' showcase.</summary>
public sealed class ShippedGameTests
{
    [Fact]
    public void The_game_assemblies_hold_no_showcase_code()
    {
        foreach (var assembly in new[] { typeof(Launcher).Assembly, typeof(MeadowDash.Game.GameScenes).Assembly, typeof(MeadowDash.Engine.GameHost).Assembly })
            Assert.DoesNotContain(assembly.GetTypes(), t => t.Name.Contains("Showcase", StringComparison.Ordinal));
    }
}
