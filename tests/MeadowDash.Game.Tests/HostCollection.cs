namespace MeadowDash.Game.Tests;

/// <summary>
/// A class marked as a host test (the convention of the other test projects) runs alone, after
/// the rest: game tests share the game's statics.
/// </summary>
[CollectionDefinition("host", DisableParallelization = true)]
public sealed class HostCollection;
