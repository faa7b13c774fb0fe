using MeadowDash.Engine;

namespace MeadowDash.ShowcaseHost;

/// <summary>Quits the game at the end of its <see cref="frames"/>-th frame, so a window test waits for frames, not for seconds.</summary>
public sealed class QuitAfterFrames : Component
{
    public int frames = 1;
    public int counted;

    protected override void Update()
    {
        if (++counted >= frames) Application.Quit();
    }
}
