/*
 * Tests the cursor's visibility twice over: as a plain rule of two inputs, then through a keeper
 * component on a running host. The second test feeds pointer positions through its own input
 * source and passes through movement, pause, resume, an end panel and the keeper's destruction in
 * one go, so each step depends on the state the last one left.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Run;

/// <summary>The run's cursor: hidden after a still second of a live run, shown on movement, pause, panels and help.</summary>
[Collection("host")]
public sealed class CursorTests
{
    private sealed class Mouse : IInputSource
    {
        /// <summary>
        /// The host polls this value, so changing it between frames is a mouse movement and leaving
        /// it is a still mouse.
        /// </summary>
        public Vector2? At = new Vector2(400f, 300f);
        public void Poll(InputFrame frame) => frame.Pointer = At;
    }

    /// <summary>
    /// The limit itself already hides: 0.99 s still shows the cursor and 1 s does not.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(true, 0.99f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(true, 5f, false)]
    [InlineData(false, 5f, true)]
    public void The_rule(bool live, float still, bool shown) => Assert.Equal(shown, CursorKeeper.Wanted(live, still));

    [Fact]
    public void A_live_run_hides_the_still_cursor_after_a_second_and_movement_pause_or_a_panel_bring_it_back()
    {
        var mouse = new Mouse();
        using var host = TestLaunch.NewHost(input: mouse);
        TheGlobals.playingMode = true;
        TheGlobals.isPaused = false;
        var ui = new GameObject("UIController").AddComponent<UIController>();
        ui.pausePanel = new GameObject("PausePanel");
        ui.pausePanel.SetActive(false);
        var keeper = ui.gameObject.AddComponent<CursorKeeper>();
        keeper.ui = ui;

        host.RunFor(0.9f);
        Assert.True(Cursor.visible);
        // Together with the 0.9 s before, this makes 1.1 s of stillness.
        host.RunFor(0.2f);
        Assert.False(Cursor.visible);

        mouse.At = new Vector2(401f, 300f); // moved
        host.Frame(GameHost.FrameLength);
        Assert.True(Cursor.visible);
        host.RunFor(1.1f);
        Assert.False(Cursor.visible);

        ui.PauseGame(); // pause panel up, not live
        host.Frame(GameHost.FrameLength);
        Assert.True(Cursor.visible);
        host.RunFor(2f);
        Assert.True(Cursor.visible);

        ui.ResumeGame();
        host.RunFor(1.1f);
        Assert.False(Cursor.visible);
        ui.gameoverpanel = new GameObject("gameoverpanel"); // a dash's end: the panel shows
        host.Frame(GameHost.FrameLength);
        Assert.True(Cursor.visible);
        ui.gameoverpanel.SetActive(false);
        // A tenth of a second is enough because the mouse has not moved: showing the panel did not
        // start the still time over.
        host.RunFor(0.1f);
        Assert.False(Cursor.visible);

        EngineObject.Destroy(keeper.gameObject); // leaving the run: the menus get their cursor
        host.Frame(GameHost.FrameLength);
        Assert.True(Cursor.visible);
    }
}
