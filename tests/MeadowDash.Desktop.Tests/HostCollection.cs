namespace MeadowDash.Desktop.Tests;

/// <summary>Tests that run a host share the engine's statics, so they run one at a time.</summary>
[CollectionDefinition("host", DisableParallelization = true)]
public sealed class HostCollection;
