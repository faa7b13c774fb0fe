namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- quitting ----

    internal void RequestQuit() => _quitRequested = true;

    private void RunQuit()
    {
        _quitRequested = false;
        foreach (var c in _quit.ToArray())
            if (!c.destroyed && c.awoken) Call(c, LifecycleMask.OnApplicationQuit);
        Application.RaiseQuitting(State);
        IsRunning = false;
    }

    /// <summary>Quits now (window closed, --seconds reached): quit callbacks run once.</summary>
    public void Quit()
    {
        if (!IsRunning) return;
        RunQuit();
    }
}
