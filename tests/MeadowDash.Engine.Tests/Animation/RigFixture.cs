/*
 * Supplies a small skeleton, its sprites and the shared helpers for stepping frames and comparing
 * points. Spawn registers the sprites, reads the JSON and returns a component whose skeleton can
 * be inspected before a frame has run. Frames drives the host for the animator and particle tests
 * as well.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Animation;

/// <summary>A small rig: root → leg, a body slot that changes with the skin, an eye only in the default skin.</summary>
internal static class RigFixture
{
    /// <summary>
    /// The tests assert these names and numbers directly. Only the default skin has the eye, so
    /// wearing tavrin-2 exercises the fallback to it; jump has no attachment key at 0, so the setup
    /// attachment shows until 0.25 s.
    /// </summary>
    public const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "leg", "parent": "root", "x": 1, "length": 2 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "body" },
        { "name": "eye", "bone": "leg", "attachment": "eye" }
      ],
      "skins": {
        "default": {
          "body": { "body": { "sprite": "rigtest-body-1" } },
          "eye": { "eye": { "sprite": "rigtest-eye", "x": 0.5 }, "eye_shut": { "sprite": "rigtest-eye-shut" } }
        },
        "tavrin-2": { "body": { "body": { "sprite": "rigtest-body-2" } } }
      },
      "animations": {
        "walk": {
          "duration": 1,
          "bones": { "leg": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } }
        },
        "jump": {
          "bones": { "leg": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 0, "y": 1, "curve": "stepped" }, { "time": 2, "y": 3 } ] } },
          "slots": { "eye": { "attachment": [ { "time": 0.25, "name": "eye_shut" }, { "time": 0.75, "name": null } ] } }
        }
      }
    }
    """;

    public static SkeletonData Load() => SkeletonJson.Read(Json, "rigtest.json");

    /// <summary>Registers the rig's sprites (100 px per unit, 100×50 px).</summary>
    public static void RegisterSprites()
    {
        // These names must match the sprite values in the JSON; a slot whose sprite is not
        // registered draws nothing.
        foreach (var name in (string[])["rigtest-body-1", "rigtest-body-2", "rigtest-eye", "rigtest-eye-shut"])
            SpriteLibrary.FromSvg(name, """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="50"/>""", 100f);
    }

    public static SkeletonAnimation Spawn(string objectName = "horse", string? skin = null, string? animation = null, bool loop = false)
    {
        RegisterSprites();
        var go = new GameObject(objectName);
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = Load();
        sa.initialSkinName = skin;
        sa.loop = loop;
        // The name comes last because setting it starts the animation with the loop flag as it
        // stands then.
        sa.AnimationName = animation;
        return sa;
    }

    /// <summary>
    /// A count of 60 is one second. The steps are summed as floats, so callers compare times with
    /// rounding.
    /// </summary>
    public static void Frames(GameHost host, int count)
    {
        for (var i = 0; i < count; i++) host.Frame(1f / 60f);
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
