/*
 * Builds the start scene: art, sounds and ads first, then a camera, a title and an empty progress
 * bar. The Loadingscreen component is added last and given the bar, so filling it is left to that
 * component.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The start scene: a title and a progress bar while the home screen (and the art) load.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    /// <summary>
    /// Makes a new definition on each read.
    /// </summary>
    public static SceneDefinition Definition => new(Name, Build);

    public static void Build()
    {
        GameArt.RegisterAll();
        SoundTemplates.Create();
        AdsTemplates.BuildAdManager();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = Theme.Ink;

        var canvas = UiFactory.CreateCanvas("Loading Canvas");
        canvas.CreateImage("Background", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink);
        UiKit.Title(canvas, "Title", "MeadowDash", UiAnchor.Center, new Vector2(0f, -120f), new Vector2(1400f, 180f), Theme.White, 150f);
        UiKit.Body(canvas, "Tagline", "Gallop, jump, dash.", UiAnchor.Center, new Vector2(0f, 10f), new Vector2(900f, 70f), Theme.Gold,
            Theme.HeadingSize, bold: true);
        // Parent of the gold fill, which stretches to this 900 by 40 size.
        var track = canvas.CreateImage("BarTrack", UiAnchor.Center, new Vector2(0f, 170f), new Vector2(900f, 40f), Theme.InkSoft,
            cornerRadius: 20f);
        var bar = track.CreateImage("progressBar", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold, cornerRadius: 20f);
        // A filled image is cut off at fillAmount: 0.5 would show 450 of the 900 units. It starts
        // at 0.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        canvas.gameObject.AddComponent<Loadingscreen>().progressBar = bar;
    }
}
