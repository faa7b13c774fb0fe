using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// On the home screen: watches a replay named on the command line once the screen is up, and
/// shows why a replay was refused (a damaged or foreign file) on screen, as the log has it.
/// </summary>
public sealed class ReplayNotices : Component
{
    public Toast? toast;

    protected override void Start()
    {
        ReplayWatch.WatchFileAtStart();
        ShowRefusal();
    }

    protected override void Update() => ShowRefusal();

    private void ShowRefusal()
    {
        if (ReplayWatch.Refusal is not { } message || !toast.IsAlive()) return;
        ReplayWatch.Refusal = null;
        toast.Show(message);
    }
}
