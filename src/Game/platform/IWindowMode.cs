namespace MeadowDash.Game;

/// <summary>The game window's mode, as the settings switch it.</summary>
public interface IWindowMode
{
    /// <summary>False where there is no window to switch (headless).</summary>
    bool CanSwitch { get; }

    /// <summary>Fullscreen now, or as asked for the next frame.</summary>
    bool IsFullscreen { get; }

    /// <summary>Asks for fullscreen or the window; the switch happens between two frames.</summary>
    void SetFullscreen(bool fullscreen);
}
