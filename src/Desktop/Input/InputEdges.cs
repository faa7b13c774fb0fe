namespace MeadowDash.Desktop;

/// <summary>
/// Turns what the device reports for one key in one frame into held/pressed/released, so a
/// tap that starts and ends between two frames still counts as a press and a release.
/// </summary>
public static class InputEdges
{
    /// <param name="wasHeld">Held as of the previous frame.</param>
    /// <param name="down">Down now.</param>
    /// <param name="pressedEdge">The device saw it go down since the last frame (up before, down now).</param>
    /// <param name="releasedEdge">The device saw it go up since the last frame (down before, up now).</param>
    /// <param name="pressEvent">A press event arrived since the last frame, whatever the state now.</param>
    public static (bool Held, bool Pressed, bool Released) Merge(bool wasHeld, bool down, bool pressedEdge,
        bool releasedEdge, bool pressEvent)
    {
        var pressed = pressedEdge || pressEvent;
        // a press event with no down edge: it went up again (a short tap), or it was let go
        // and pressed again within the frame
        var released = releasedEdge || pressEvent && !pressedEdge && (!down || wasHeld);
        return (down, pressed, released);
    }
}
