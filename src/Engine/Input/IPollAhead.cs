namespace MeadowDash.Engine;

/// <summary>
/// An input source that can be read between game frames (a window presenting faster than the
/// game's frames): it reads the device only, and leaves anything timed by the game's frames
/// (a script's events) to <see cref="IInputSource.Poll"/> in the next frame.
/// </summary>
public interface IPollAhead
{
    void PollAhead(InputFrame frame);
}
