/*
 * Checks when DrawListSnapshot takes a new frame for the picture already shown. Picture builds a
 * small baseline DrawList, or the same one with a single named change; the tests Take one list and
 * ask SameAs about another. The last two tests alter or reuse one list to check slow drift and
 * memory use.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Drawing;

public sealed class DrawListSnapshotTests
{
    /// <summary>
    /// Leaf and Stone have the same markup and differ only in name, so the "other sprite" case has
    /// to be noticed by which sprite is drawn, not by its size or look.
    /// </summary>
    private static readonly Sprite Leaf = SpriteLibrary.FromSvg("snapshot-test-leaf",
        """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""", 100f);

    private static readonly Sprite Stone = SpriteLibrary.FromSvg("snapshot-test-stone",
        """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""", 100f);

    /// <summary>A frame of a small screen: a camera, a sprite, a circle, and a panel with a text and a fill.</summary>
    private static DrawList Picture(string change = "")
    {
        var list = new DrawList { HasCamera = true, CameraCenter = new Vector2(30f, 2f) };
        if (change == "camera moved") list.CameraCenter = new Vector2(30.01f, 2f);
        if (change == "background") list.Background = new Color(0.1f, 0.2f, 0.3f);
        // A name no branch knows yields the unchanged baseline, so a misspelt case fails the "not
        // the same" theory but would pass unnoticed in the "same" one. The rounding case moves X
        // by a single float step, as neighbouring floats near 26 lie about 0.000002 apart.
        var at = change switch
        {
            "sprite moved a pixel" => new Vector2(26.01f, 2.35f),
            "sprite moved by rounding" => new Vector2(26.000002f, 2.3500001f),
            _ => new Vector2(26f, 2.35f),
        };
        list.Sprite(change == "other sprite" ? Stone : Leaf, at, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f),
            change == "sprite turned" ? 0.5f : 0f, change == "sprite faded" ? new Color(1f, 1f, 1f, 0.9f) : Color.white,
            flipX: change == "sprite flipped");
        if (change != "circle gone") list.WorldCircle(new Vector2(28f, 1f), 0.2f, Color.white);
        list.UiRect(new Vector2(100f, 100f), new Vector2(400f, 200f), Color.black, change == "corner rounded" ? 8f : 0f);
        // a new string of the same letters draws the same text
        list.UiText(change == "text changed" ? "12 m" : new string("11 m".AsSpan()), new Vector2(120f, 120f), new Vector2(300f, 60f),
            change == "text larger" ? 40f : 36f, Color.white, TextAlign.MiddleLeft, source: change);
        // Add hands out the slot inside the list, and the ref lets the next lines fill it in
        // place; without it they would write to a copy.
        ref var bar = ref list.Ui.Add();
        bar.Kind = DrawKind.Rect;
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = change == "bar filled" ? 0.51f : 0.5f;
        if (change == "a panel more") list.UiRect(new Vector2(0f, 0f), new Vector2(10f, 10f), Color.black);
        return list;
    }

    [Theory]
    [InlineData("camera moved")]
    [InlineData("background")]
    [InlineData("sprite moved a pixel")]
    [InlineData("other sprite")]
    [InlineData("sprite turned")]
    [InlineData("sprite faded")]
    [InlineData("sprite flipped")]
    [InlineData("circle gone")]
    [InlineData("corner rounded")]
    [InlineData("text changed")]
    [InlineData("text larger")]
    [InlineData("bar filled")]
    [InlineData("a panel more")]
    public void A_frame_that_draws_anything_differently_is_not_the_same_picture(string change)
    {
        // Every call to Picture builds a new list, so the comparison has to go by content and not
        // by reference.
        var shown = new DrawListSnapshot();
        shown.Take(Picture());
        Assert.False(shown.SameAs(Picture(change)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("sprite moved by rounding")] // a pose blended between two equal ones
    public void A_frame_that_draws_the_same_is_the_same_picture(string change)
    {
        var shown = new DrawListSnapshot();
        // A snapshot that holds nothing equals no picture; Forget brings it back to that state
        // further down.
        Assert.False(shown.SameAs(Picture()));
        shown.Take(Picture());
        // The rounding case also passes a different source to UiText, so the source does not count
        // as part of the picture.
        Assert.True(shown.SameAs(Picture(change)));
        shown.Forget();
        Assert.False(shown.SameAs(Picture()));
    }

    [Fact]
    public void A_slow_drift_shows_once_it_adds_up_from_the_picture_on_screen()
    {
        var shown = new DrawListSnapshot();
        var list = Picture();
        shown.Take(list);
        var steps = 0;
        // each frame moves a little less than counts as a change; compared with the picture on
        // screen (not the frame before), the move adds up and is presented within a few frames
        while (shown.SameAs(list) && steps < 100)
        {
            steps++;
            // After one step the sprite is 0.6 of NearBy away and still the same; after two it is
            // 1.2 away and differs, so the loop ends at 2, or 3 with float rounding. Compared with
            // the frame before, it would run on to 100.
            list.World[0].Position.X += DrawListSnapshot.NearBy * 0.6f;
        }
        Assert.InRange(steps, 2, 3);
    }

    [Fact]
    public void Keeping_a_picture_allocates_nothing_once_grown()
    {
        var shown = new DrawListSnapshot();
        var list = Picture();
        shown.Take(list);
        // Read after the first Take has grown the buffers, and for this thread only, so tests
        // running beside it do not add to the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            shown.Take(list);
            Assert.True(shown.SameAs(list));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
