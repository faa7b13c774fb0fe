using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>What <see cref="TrackTemplates.Build"/> made: the spawner and every segment object.</summary>
public sealed class TrackBuild
{
    public required PlatformSpawner Spawner { get; init; }
    public required SpawnerFollower Follower { get; init; }

    /// <summary>The segment the run starts on (the spawner's first <c>LastObject</c>).</summary>
    public required NodeData Start { get; init; }

    /// <summary>Every segment object, the start first; pooled ones in the order of the pool data.</summary>
    public required IReadOnlyList<GameObject> Segments { get; init; }

    /// <summary>The data each segment object was built from, by object.</summary>
    public required IReadOnlyDictionary<GameObject, SegmentData> DataOf { get; init; }
}
