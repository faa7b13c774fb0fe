/*
 * Checks that the stored TextSize value sets the size at which text is drawn. Each case starts a
 * scene holding one 40-unit label, runs frames and reads the font size back from the host's draw
 * list. Nothing tells the label to refresh, so running a frame has to be enough for a changed
 * value to show.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Game.Tests.State;

/// <summary>The stored text size is applied to every text on the next frame, and back again.</summary>
[Collection("host")]
public sealed class TextSizeSettingTests : IDisposable
{
    private readonly GameHost _host = TestLaunch.NewHost(scenes: [new SceneDefinition("Labels", BuildLabels)], draw: true);

    public void Dispose() => _host.Dispose();

    private static void BuildLabels()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        canvas.CreateText("Label", UiAnchor.Center, Vector2.Zero, new Vector2(600f, 100f), "Endless run", 40f, Theme.Ink);
    }

    /// <summary>
    /// Single throws unless exactly one text command was drawn, so a missing label or a second text
    /// fails the test too.
    /// </summary>
    private float DrawnSize() => _host.Draw.Ui.AsSpan().ToArray().Single(c => c.Kind == DrawKind.Text).FontSize;

    [Theory]
    [InlineData(0, 40f)]
    [InlineData(1, 50f)]
    [InlineData(7, 40f)] // an unknown value draws the normal size
    [InlineData(-1, 40f)]
    public void The_stored_value_sets_the_drawn_size(int stored, float size)
    {
        PlayerPrefs.SetInt("TextSize", stored);
        _host.Start("Labels");
        _host.RunFrames(1);
        Assert.Equal(size, DrawnSize());
    }

    [Fact]
    public void A_change_shows_on_the_next_frame()
    {
        _host.Start("Labels");
        _host.RunFrames(2);
        Assert.Equal(40f, DrawnSize());
        PlayerPrefs.SetInt("TextSize", 1);
        _host.RunFrames(1);
        Assert.Equal(50f, DrawnSize());
        PlayerPrefs.SetInt("TextSize", 0);
        _host.RunFrames(1);
        Assert.Equal(40f, DrawnSize());
    }
}
