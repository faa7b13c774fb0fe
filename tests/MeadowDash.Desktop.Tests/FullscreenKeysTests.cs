/*
 * Tests the filter that turns Alt+Enter and F11 into a fullscreen toggle and hides those key
 * presses from the game. Feed plays a list of raw key frames through one FullscreenKeys and
 * records what is left for the game; each test compares that list with the expected one.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests;

public class FullscreenKeysTests
{
    /// <summary>Feeds frames of one key through the filter; returns what the game saw and whether a toggle was asked.</summary>
    private static List<(bool Held, bool Pressed, bool Released, bool Toggle)> Feed(Key key,
        params (bool Alt, bool Held, bool Pressed, bool Released)[] frames)
    {
        // One filter serves all frames, since hiding a held key depends on how its press began.
        var keys = new FullscreenKeys();
        var seen = new List<(bool, bool, bool, bool)>();
        // What the game was last told, not the raw key state: after a swallowed Alt+Enter it stays
        // false although Enter is down.
        var gameHeld = false;
        foreach (var (alt, h, p, r) in frames)
        {
            // Copies, because C# does not let foreach variables be passed by ref.
            bool held = h, pressed = p, released = r;
            keys.Filter(key, alt, gameHeld, ref held, ref pressed, ref released);
            seen.Add((held, pressed, released, keys.ToggleRequested));
            // Reset by the reader, so a true in the list belongs to that frame alone.
            keys.ToggleRequested = false;
            gameHeld = held;
        }
        return seen;
    }

    [Fact]
    public void Alt_Enter_toggles_and_its_Enter_never_reaches_the_game()
    {
        var seen = Feed(Key.Enter,
            (true, true, true, false), // Alt held, Enter goes down
            (true, true, false, false), // held
            (false, true, false, false), // Alt let go first, Enter still held
            (false, false, false, true), // Enter let go
            (false, true, true, false)); // a plain Enter afterwards
        Assert.Equal([(false, false, false, true), (false, false, false, false), (false, false, false, false), (false, false, false, false),
            (true, true, false, false)], seen);
    }

    [Fact]
    public void A_plain_Enter_passes_through()
    {
        var seen = Feed(Key.Enter, (false, true, true, false), (true, true, false, false), (false, false, false, true));
        Assert.Equal([(true, true, false, false), (true, false, false, false), (false, false, true, false)], seen);
    }

    /// <summary>
    /// The game saw the press, so it must also see the release, even with Alt still down; otherwise
    /// Enter would stay held for it.
    /// </summary>
    [Fact]
    public void Alt_pressed_while_Enter_is_held_lets_the_game_keep_its_Enter()
    {
        // Enter went down first; Alt afterwards is no shortcut
        var seen = Feed(Key.Enter, (false, true, true, false), (true, true, false, false), (true, false, false, true));
        Assert.Equal([(true, true, false, false), (true, false, false, false), (false, false, true, false)], seen);
    }

    [Fact]
    public void F11_toggles_and_is_never_seen()
    {
        // The last frame has Alt down and both edges at once: F11 still toggles, and neither edge
        // gets through.
        var seen = Feed(Key.F11, (false, true, true, false), (false, true, false, false), (false, false, false, true), (true, true, true, true));
        Assert.Equal([(false, false, false, true), (false, false, false, false), (false, false, false, false), (false, false, false, true)], seen);
    }

    [Fact]
    public void Other_keys_are_untouched()
    {
        var seen = Feed(Key.Space, (true, true, true, false), (true, false, false, true));
        Assert.Equal([(true, true, false, false), (false, false, true, false)], seen);
    }
}
