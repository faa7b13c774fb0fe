namespace MeadowDash.Desktop.Tests;

/// <summary>
/// Tests run in parallel, except that those that run the game or a host in this process share the
/// game's statics (TheGlobals, GlobaleValue, GamePreferences, the instance fields) and run one at a
/// time in this collection, beside the others; game and showcase windows take turns on the display
/// (<see cref="WindowTurns"/>).
/// </summary>
[CollectionDefinition("host")]
public sealed class HostCollection;
