/*
 * Keeps the host's engine systems in one list and calls them phase by phase. Systems run in the
 * order they were added, so an earlier one acts first in a given phase. Scene switching uses the
 * same dispatch to tell systems before the old objects go and again after.
 */
namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- systems ----

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>
    /// Matches by type test, so T may be a base type or interface; the earliest added match wins.
    /// </summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<GameHost, T> create) where T : class, IEngineSystem =>
        GetSystem<T>() ?? AddSystem(create(this));

    private enum SystemPhase
    {
        OnFrameStart,
        OnFixedStep,
        OnAfterFixedSteps,
        OnUpdate,
        OnDraw,
        OnFrameEnd,
        OnSceneUnloading,
        OnSceneUnloaded,
    }

    /// <summary>Runs one phase of every system; a system added meanwhile runs in the same pass.</summary>
    private void RunSystems(SystemPhase phase, float value = 0f)
    {
        // Indexed because foreach would throw if a system's callback added another; Count is read
        // again each turn.
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.OnFrameStart: s.OnFrameStart(); break;
                    case SystemPhase.OnFixedStep: s.OnFixedStep(value); break;
                    case SystemPhase.OnAfterFixedSteps: s.OnAfterFixedSteps(value); break;
                    case SystemPhase.OnDraw: s.OnDraw(Draw); break;
                    case SystemPhase.OnUpdate: s.OnUpdate(); break;
                    case SystemPhase.OnFrameEnd: s.OnFrameEnd(); break;
                    case SystemPhase.OnSceneUnloading: s.OnSceneUnloading(); break;
                    case SystemPhase.OnSceneUnloaded: s.OnSceneUnloaded(); break;
                }
            }
            catch (Exception e)
            {
                // Caught per system, so one that throws does not stop those after it.
                ReportException(e, null);
            }
        }
    }
}
