using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

/// <summary>A minimal run: horse, track, camera and spawner (no UI), built from the real content.</summary>
public sealed class BareRun
{
    private static IReadOnlyList<SegmentData>? s_pool;

    public static IReadOnlyList<SegmentData> Pool => s_pool ??= TrackTemplates.LoadAll(TrackFixture.ContentRoot);

    public required TrackFixture.Rig Rig { get; init; }
    public required TrackBuild Track { get; init; }
    public required Camera Camera { get; init; }

    /// <summary>Builds the run on the current host; the horse drops onto the start segment.</summary>
    public static BareRun Build(IReadOnlyList<SegmentData>? pool = null, TrackArt? art = null)
    {
        var rig = TrackFixture.Horse(new Vector2(6f, 2f), art);
        var camera = TrackFixture.AddCamera(rig.Horse.transform);
        var track = TrackTemplates.Build(null, pool ?? Pool, art, rig.Horse.transform);
        return new BareRun { Rig = rig, Track = track, Camera = camera };
    }
}
