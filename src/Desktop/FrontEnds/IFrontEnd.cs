using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>How frames reach the player: a window with sound, or nothing at all (headless).</summary>
internal interface IFrontEnd : IDisposable
{
    IInputSource? Input { get; }
    IAudioBackend Audio { get; }

    /// <summary>Runs frames until the game quits or <paramref name="seconds"/> of unscaled time passed.</summary>
    /// <returns>The exit code: 0, or 1 when the screenshot could not be saved (the log says why).</returns>
    int Run(GameHost host, float? seconds, string? screenshot);
}
