using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// A world's platform spawner in a run scene. The first time it is switched on it fills its
/// world's platform set (the scene's track, built by <see cref="build"/>), dresses the ground in
/// the world's colours and takes the track's spawner as its child, so switching this object
/// off and on stops and starts the spawning. A world never switched on costs nothing.
/// </summary>
public sealed class WorldTrack : Component
{
    /// <summary>The world's platform set the track is built into.</summary>
    public GameObject? platformSet;

    /// <summary>Builds the track under the given parent (the scene's segments, spawner and art).</summary>
    public Action<Transform>? build;

    public GroundPalette ground = GroundPalette.Meadow;

    /// <summary>The world's tuft picture along the lip; null keeps the track's.</summary>
    public Sprite? tuft;

    public bool filled;

    protected override void OnEnable() => Fill();

    /// <summary>Fills the platform set now (once); the run scene does it for the worn world while it is built.</summary>
    internal void Fill()
    {
        if (filled || platformSet is null || build is null) return;
        filled = true;
        build(platformSet.transform);
        foreach (var g in platformSet.GetComponentsInChildren<GroundRenderer>(true)) g.palette = ground;
        if (tuft is not null)
            foreach (var r in platformSet.GetComponentsInChildren<SpriteRenderer>(true))
                if (r.gameObject.name == "Tuft") r.sprite = tuft;
        foreach (var spawner in platformSet.GetComponentsInChildren<PlatformSpawner>(true))
            spawner.transform.SetParent(transform, true);
    }
}
