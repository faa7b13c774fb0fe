using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// A scene that shows what the desktop backend draws: a camera, a sky gradient, hills and
/// ground, a big world sprite, a row of turned and tinted sprites, and the showcase UI. Not
/// part of the game's build list; reached through <see cref="ShowcaseRunner"/>.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static SceneDefinition Definition { get; } = Create(0);

    /// <summary>The showcase with <paramref name="crowd"/> extra small sprites drifting over it (for the draw bench).</summary>
    public static SceneDefinition Create(int crowd) => new(Name, () => Build(crowd));

    /// <summary>Registers the showcase's pictures (content/art/showcase/*.svg beside the executable).</summary>
    public static (Sprite Star, Sprite Panel, Sprite Bar) RegisterArt(string? contentRoot = null)
    {
        var dir = Path.Combine(contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"), "art", "showcase");
        return (SpriteLibrary.FromFile("showcase/star", Path.Combine(dir, "star.svg"), 100f),
            SpriteLibrary.FromFile("showcase/panel", Path.Combine(dir, "panel.svg"), 100f),
            SpriteLibrary.FromFile("showcase/bar", Path.Combine(dir, "bar.svg"), 100f));
    }

    private static void Build(int crowd)
    {
        var (star, panel, bar) = RegisterArt();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = ShowcaseLayout.CameraHalfHeight;
        camera.backgroundColor = ShowcaseLayout.Sky;
        cam.transform.position = ShowcaseLayout.CameraCenter;

        new GameObject("Backdrop").AddComponent<ShowcaseBackdrop>().sortingOrder = -100;

        var big = new GameObject("Star");
        big.transform.position = ShowcaseLayout.StarPosition;
        var sr = big.AddComponent<SpriteRenderer>();
        sr.sprite = star;
        sr.size = new Vector2(ShowcaseLayout.StarSize, ShowcaseLayout.StarSize);

        var row = new GameObject("Star Row");
        for (var i = 0; i < 11; i++)
        {
            var s = new GameObject($"Star {i}");
            s.transform.SetParent(row.transform, false);
            s.transform.localPosition = new Vector2(-7.5f + i * 1.5f, -2.9f);
            s.transform.localRotation = i * 12f;
            var t = 0.55f + 0.05f * i;
            s.transform.localScale = new Vector2(t, t);
            var r = s.AddComponent<SpriteRenderer>();
            r.sprite = star;
            r.color = Color.Lerp(Color.white, Color.Hex("#FF8FB1"), i / 10f);
            r.flipX = i % 2 == 1;
            r.sortingOrder = 1;
        }

        if (crowd > 0)
        {
            var flock = new GameObject("Crowd");
            for (var i = 0; i < crowd; i++)
            {
                var s = new GameObject($"Crowd {i}");
                s.transform.SetParent(flock.transform, false);
                var r = s.AddComponent<SpriteRenderer>();
                r.sprite = star;
                r.sortingOrder = 2;
                r.color = Color.Lerp(Color.white, Color.Hex("#9AD0FF"), (i % 7) / 6f);
                s.AddComponent<ShowcaseDrifter>().index = i;
            }
        }

        var canvas = new GameObject("Canvas");
        var ui = canvas.AddComponent<ShowcaseUi>();
        ui.panel = panel;
        ui.bar = bar;
        ui.star = star;
    }
}
