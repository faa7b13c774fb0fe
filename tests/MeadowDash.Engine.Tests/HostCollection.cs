namespace MeadowDash.Engine.Tests;

/// <summary>
/// Tests that use the engine's state (preferences, random numbers) without a host of their own
/// share the state of no host, so they run one at a time; beside the others.
/// </summary>
[CollectionDefinition("host")]
public sealed class HostCollection;
