using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>No window, no sound: frames as fast as the machine runs, one frame length each.</summary>
internal sealed class HeadlessFrontEnd : IFrontEnd
{
    public IInputSource? Input => null;
    public IAudioBackend Audio { get; } = new SilentAudioBackend();

    public void Run(GameHost host, float? seconds, string? screenshot)
    {
        while (host.IsRunning)
        {
            if (seconds is { } s && Time.unscaledTime >= s - 1e-6f)
            {
                host.Quit();
                break;
            }
            host.Frame(GameHost.FrameLength);
        }
    }

    public void Dispose() { }
}
