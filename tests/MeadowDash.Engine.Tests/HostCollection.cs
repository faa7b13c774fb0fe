namespace MeadowDash.Engine.Tests;

/// <summary>
/// Each host has its own clock, post queue and state, so engine tests run in parallel. Those that
/// use the engine's state (preferences, random numbers) without a host of their own share the
/// state of no host: they run one at a time in this collection, beside the others.
/// </summary>
[CollectionDefinition("host")]
public sealed class HostCollection;
