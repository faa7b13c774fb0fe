namespace MeadowDash.Engine.Tests.Physics;

/// <summary>
/// Aether keeps state of its own in statics (the continuous-physics switch, the scratch edge it
/// checks chain contacts with), so two worlds must not step side by side: these tests run one at
/// a time, beside the others.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PhysicsCollection
{
    public const string Name = "physics";
}
