using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// No window, no sound: frames as fast as the machine runs, one frame length each. Before each
/// frame it waits (bounded) for main-thread posts that background work has promised, so a
/// scripted run sees a load complete in the same frame however fast the machine is.
/// </summary>
internal sealed class HeadlessFrontEnd : IFrontEnd
{
    /// <summary>Longest wall-time wait for promised posts before a frame runs without them.</summary>
    public static readonly TimeSpan MaxWaitForExpected = TimeSpan.FromSeconds(2);

    private readonly TimeSpan _maxWait;

    public HeadlessFrontEnd() : this(MaxWaitForExpected) { }

    public HeadlessFrontEnd(TimeSpan maxWait) => _maxWait = maxWait;

    public IInputSource? Input => null;
    public IAudioBackend Audio { get; } = new SilentAudioBackend();

    public int Run(GameHost host, float? seconds, string? screenshot)
    {
        var ranOne = false;
        while (host.IsRunning)
        {
            if (seconds is { } s && Time.unscaledTime >= s - 1e-6f)
            {
                host.Quit();
                break;
            }
            WaitForExpected();
            host.Frame(GameHost.FrameLength);
            if (!ranOne) Debug.Log($"First frame {ProcessClock.WholeMillisecondsSinceStart} ms after start");
            ranOne = true;
        }
        return 0;
    }

    private void WaitForExpected()
    {
        if (MainThread.Expected == 0) return;
        var waiting = MainThread.Expected;
        if (!MainThread.WaitForExpected(_maxWait))
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
                $"headless: gave up after {_maxWait.TotalSeconds:0.###} s waiting for background work ({waiting} expected callback(s)); the run goes on without them"));
    }

    public void Dispose() { }
}
