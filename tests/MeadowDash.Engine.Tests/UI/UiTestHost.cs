/*
 * Wires scripted input into a real GameHost and adds a canvas. Tests queue input, run a frame,
 * then read the results; disposing it ends the host.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

/// <summary>A real host with scripted input and one canvas.</summary>
internal sealed class UiTestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public UiTestHost(int sortingOrder = 0)
    {
        // The initializer of Input runs before this body, so the host polls the same object that
        // tests script.
        Host = new GameHost(new HostOptions { Input = Input });
        Canvas = UiFactory.CreateCanvas("Canvas", sortingOrder);
    }

    public ScriptedInput Input { get; } = new();
    public GameHost Host { get; }
    public Canvas Canvas { get; }

    public void Frame() => Host.Frame(Dt);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.Frame(Dt);
    }

    public List<DrawCommand> UiCommands() => [.. Host.Draw.Ui.AsSpan()];

    public void Dispose() => Host.Dispose();
}
