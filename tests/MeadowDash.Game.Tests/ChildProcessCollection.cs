namespace MeadowDash.Game.Tests;

/// <summary>Tests that run the game's code in child processes only: they run beside the game tests.</summary>
[CollectionDefinition(Name)]
public sealed class ChildProcessCollection
{
    public const string Name = "child processes";
}
