namespace MeadowDash.Engine.Tests.Animation;

/// <summary>The engine's host and clock are static: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnimationCollection
{
    public const string Name = "Animation (one host at a time)";
}
