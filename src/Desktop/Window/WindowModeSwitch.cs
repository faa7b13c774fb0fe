using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>The settings' fullscreen switch on the game's window: asked for during a frame, done after it.</summary>
public sealed class WindowModeSwitch(DesktopWindow window) : IWindowMode
{
    public bool CanSwitch => true;

    public bool IsFullscreen => window.RequestedFullscreen ?? window.IsFullscreen;

    public void SetFullscreen(bool fullscreen) => window.RequestedFullscreen = fullscreen;
}
