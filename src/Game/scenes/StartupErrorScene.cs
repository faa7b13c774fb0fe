using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// What the window shows when the game cannot start (a broken track or rig file, settings, the
/// saved progress): what is wrong, in the game's own words, and a way out. Needs no art, so it
/// shows even when the pictures are what is broken.
/// </summary>
public static class StartupErrorScene
{
    public const string Name = "Startup error";

    public static SceneDefinition Definition(string problem) => new(Name, () => Build(problem));

    public static void Build(string problem)
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = Theme.Ink;
        var canvas = UiFactory.CreateCanvas("Startup Error Canvas");
        canvas.CreateImage("Background", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink);
        var panel = UiKit.Panel(canvas, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(1500f, 760f));
        UiKit.Title(panel, "Title", "MeadowDash cannot start", UiAnchor.StretchTop, new Vector2(0f, 40f), new Vector2(-80f, 110f),
            Theme.Danger, Theme.HeadingSize);
        UiKit.Body(panel, "Problem", problem, UiAnchor.Stretch, new Vector2(0f, -40f), new Vector2(-160f, -380f), Theme.Ink,
            Theme.BodySize);
        UiKit.Body(panel, "Hint", "Mend what is named above, then start the game again.", UiAnchor.StretchBottom,
            new Vector2(0f, -200f), new Vector2(-160f, 60f), Theme.InkSoft, Theme.SmallSize);
        UiKit.Button(panel, "Quit", "Quit", UiAnchor.Bottom, new Vector2(0f, -70f), new Vector2(320f, 96f), Theme.Primary,
            Application.Quit);
        canvas.gameObject.AddComponent<StartupErrorKeys>();
    }
}
