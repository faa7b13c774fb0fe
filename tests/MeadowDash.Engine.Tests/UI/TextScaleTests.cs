/*
 * Sets the global text scale on UiSystem and reads its effect from the text draw commands of the
 * next frame. It also checks that unusable scales are rejected.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

/// <summary>The player's text scale multiplies every text's size and tells the renderer how far it may shrink back.</summary>
public class TextScaleTests
{
    [Fact]
    public void Texts_grow_by_the_scale_and_may_shrink_back_to_their_designed_size()
    {
        using var t = new UiTestHost();
        var panel = t.Canvas.CreateUi("Panel", UiAnchor.Center, Vector2.Zero, new Vector2(400f, 100f));
        panel.transform.localScale = new Vector2(2f, 2f);
        panel.CreateText("Label", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, "Play", 40f, Color.black, TextAlign.MiddleCenter, false);
        t.Frame();
        var normal = t.UiCommands().Single(c => c.Kind == DrawKind.Text);
        // The designed size of 40 is doubled by the panel's own scale to 80. At text scale 1 there
        // is no growth to give back, so both sizes match.
        Assert.Equal((80f, 80f), (normal.FontSize, normal.MinFontSize));

        UiSystem.Current.textScale = 1.25f;
        t.Frame();
        var large = t.UiCommands().Single(c => c.Kind == DrawKind.Text);
        // 80 times 1.25 is 100, while the minimum stays at 80: transform scale counts towards the
        // designed size, but the player's scale does not.
        Assert.Equal((100f, 80f), (large.FontSize, large.MinFontSize));
        Assert.Equal("Canvas", ((Component)large.Source!).transform.parent!.parent!.gameObject.name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_scale_that_is_not_a_positive_number_is_refused(float scale)
    {
        using var t = new UiTestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSystem.Current.textScale = scale);
        // The refused value must leave the earlier scale of 1 in place, so the check has to come
        // before the setter stores anything.
        Assert.Equal(1f, UiSystem.Current.textScale);
    }
}
