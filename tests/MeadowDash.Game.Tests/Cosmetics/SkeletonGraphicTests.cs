using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>A rig drawn in a panel: on the canvas, inside its rect, and not in the world.</summary>
public sealed class SkeletonGraphicTests
{
    [Fact]
    public void A_rig_with_a_skeleton_graphic_draws_on_the_canvas_inside_its_rect_and_not_in_the_world()
    {
        HorseArt.RegisterSprites(TrackFixture.ContentRoot);
        using var host = TestLaunch.NewHost(audio: new RecordingAudioBackend(), draw: true);
        var canvas = UiFactory.CreateCanvas("c");
        var panel = canvas.CreateUi("Panel", UiAnchor.TopLeft, new Vector2(600f, 300f), new Vector2(500f, 400f));
        panel.pivot = Vector2.Zero;
        var rig = HorseArt.CreateHorseRigs(panel.transform, 0).Body;
        var rt = rig.gameObject.AddComponent<RectTransform>();
        rt.SetAnchor(UiAnchor.Stretch);
        rt.sizeDelta = Vector2.Zero;
        rig.gameObject.AddComponent<SkeletonGraphic>().pixelsPerUnit = 100f;
        var worldHorse = HorseArt.CreateHorseRigs(new GameObject("World horse").transform, 0).Body;

        host.Frame(GameHost.FrameLength);

        static bool IsBody(in DrawCommand c) => c.Kind == DrawKind.Sprite && c.Sprite!.name.StartsWith("horse/body/", StringComparison.Ordinal);
        var ui = new List<DrawCommand>();
        foreach (ref readonly var c in host.Draw.Ui.AsSpan()) if (IsBody(c)) ui.Add(c);
        var world = 0;
        foreach (ref readonly var c in host.Draw.World.AsSpan()) if (IsBody(c)) world++;
        var parts = worldHorse.Skeleton!.Slots.Count(s => s.Attachment is not null);
        Assert.Equal(parts, world); // only the world horse draws in the world
        Assert.Equal(parts, ui.Count);
        // the rig's origin sits at the bottom middle of the panel; every part is near it
        Assert.All(ui, c =>
        {
            Assert.InRange(c.Position.X, 850f - 260f, 850f + 260f);
            Assert.InRange(c.Position.Y, 700f - 380f, 700f + 20f);
        });
    }
}
