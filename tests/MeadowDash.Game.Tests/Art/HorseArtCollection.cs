namespace MeadowDash.Game.Tests.Art;

/// <summary>The host, the sprite library and the rig cache are static: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HorseArtCollection
{
    public const string Name = "Horse art (one host at a time)";
}
