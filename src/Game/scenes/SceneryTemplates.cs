using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The camera rig and the parallax backdrops of a run.</summary>
public static class SceneryTemplates
{
    public sealed record CameraRig(Camera Camera, CameraBrain Brain, FollowCamera Follow, CameraShake Shake);

    /// <summary>Main camera (with its driver and shake) and the follow camera. Build it first: it moves before the backdrops.</summary>
    public static CameraRig BuildCamera(Vector2 start)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = start;
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        cam.backgroundColor = Color.Hex("#a6dcf7");
        var brain = camGo.AddComponent<CameraBrain>();
        var shake = camGo.AddComponent<CameraShake>();
        var vcamGo = new GameObject("Follow Camera");
        vcamGo.transform.position = start;
        var vcam = vcamGo.AddComponent<FollowCamera>();
        vcam.orthographicSize = 10f;
        vcam.offset = new Vector2(9f, 2.5f);
        vcam.verticalDamping = 0.35f;
        brain.virtualCamera = vcam;
        return new CameraRig(cam, brain, vcam, shake);
    }

    /// <summary>How far a backdrop may stray up or down from its place in the view, in world units.</summary>
    public const float BackdropStray = 2f;

    /// <summary>Seconds in which a backdrop's stray eases back to about a third.</summary>
    public const float BackdropSettle = 3f;

    /// <summary>Overlap of neighbouring copies of a layer, in world units: it hides the seam between them.</summary>
    public const float SeamOverlap = 0.02f;

    /// <summary>Sky, far hills and near hills of a world, each three sprite widths wide so wrapping never shows an edge.</summary>
    public static void BuildBackdrops(Vector2 cameraStart, string world)
    {
        Layer(world + "-sky", cameraStart + new Vector2(0f, 2f), new Vector2(1f, 1f), -300);
        Layer(world + "-hills-far", cameraStart + new Vector2(0f, -4.5f), new Vector2(0.85f, 0.92f), -200);
        Layer(world + "-hills-near", cameraStart + new Vector2(0f, -6.5f), new Vector2(0.6f, 0.85f), -100);
    }

    /// <summary>
    /// One parallax layer with a copy on each side; the copies are its two children. The copies
    /// sit exactly one sprite width apart, as far as the layer jumps when it wraps, and each is
    /// drawn a hair wider so that neighbours overlap. The layer eases back to its height in the
    /// view and never strays more than <see cref="BackdropStray"/> from it.
    /// </summary>
    internal static GameObject Layer(string sprite, Vector2 position, Vector2 factor, int order)
    {
        var s = GameArt.Scenery(sprite);
        var go = new GameObject("Backdrop " + sprite);
        go.transform.position = position;
        var drawn = s.WorldSize + new Vector2(SeamOverlap, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = s;
        r.sortingOrder = order;
        r.size = drawn;
        var width = s.PixelWidth / s.PixelsPerUnit;
        for (var side = -1; side <= 1; side += 2)
        {
            var copy = new GameObject(side < 0 ? "left" : "right");
            copy.transform.SetParent(go.transform, false);
            copy.transform.localPosition = new Vector2(side * width, 0f);
            var cr = copy.AddComponent<SpriteRenderer>();
            cr.sprite = s;
            cr.sortingOrder = order;
            cr.size = drawn;
        }
        var layer = go.AddComponent<ParallaxBackground>();
        layer.parellaxEffectMultipler = factor;
        layer.verticalRange = BackdropStray;
        layer.verticalSettle = BackdropSettle;
        return go;
    }
}
