namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- scenes ----

    internal void KeepAcrossLoads(GameObject root) => root.scene = _keptScene;

    public bool IsKeptAcrossLoads(GameObject go) => go.transform.root.gameObject.scene == _keptScene;

    public int IndexOf(string sceneName)
    {
        for (var i = 0; i < BuildList.Count; i++)
            if (BuildList[i].Name == sceneName) return i;
        return -1;
    }

    internal void RequestLoad(string sceneName)
    {
        var i = IndexOf(sceneName);
        if (i < 0)
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it is not in the build list.");
            return;
        }
        _pendingLoad = (BuildList[i], i);
    }

    internal void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded: the build list has {BuildList.Count} scenes.");
            return;
        }
        _pendingLoad = (BuildList[buildIndex], buildIndex);
    }

    internal AsyncOperation RequestLoadAsync(string sceneName)
    {
        var i = IndexOf(sceneName);
        if (i < 0)
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it is not in the build list.");
            var failed = new AsyncOperation(new SceneDefinition(sceneName, static () => { }), -1);
            failed.Complete();
            return failed;
        }
        return StartAsync(i);
    }

    internal AsyncOperation RequestLoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded: the build list has {BuildList.Count} scenes.");
            var failed = new AsyncOperation(new SceneDefinition("?", static () => { }), -1);
            failed.Complete();
            return failed;
        }
        return StartAsync(buildIndex);
    }

    private AsyncOperation StartAsync(int index)
    {
        var op = new AsyncOperation(BuildList[index], index);
        _async = op;
        return op;
    }

    private void AdvanceAsyncLoad()
    {
        var op = _async;
        if (op is null || op.isDone) return;
        if (op.steps is null)
        {
            op.steps = (op.Scene.Prepare?.Invoke() ?? []).GetEnumerator();
            return; // the load starts on the next frame, as a real loader would
        }
        if (!op.prepared)
        {
            // the steps keep to a time budget each, so the game frames of one presented frame share one
            if (_presentedFrame != 0)
            {
                if (_loaderSteppedIn == _presentedFrame) return;
                _loaderSteppedIn = _presentedFrame;
            }
            bool more;
            try
            {
                more = op.steps.MoveNext();
            }
            catch (Exception e)
            {
                ReportException(e, null);
                more = false;
            }
            if (more)
            {
                op.progress = 0.9f * Math.Clamp(op.steps.Current, 0f, 1f);
                return;
            }
            // the steps ran to their end, so what they held is let go before the scene is built
            op.prepared = true;
            op.progress = 0.9f;
            op.steps.Dispose();
        }
        if (!op.allowSceneActivation) return;
        _async = null;
        PerformLoad(op.Scene, op.BuildIndex, op);
    }

    private void PerformLoad(SceneDefinition def, int index, AsyncOperation? op = null)
    {
        FinishSceneSwitch(); // a switch asked for while one is spread out: that one ends first
        _switch = new SceneSwitch(def, index, op);
        if (!SpreadSceneSwitches) FinishSceneSwitch();
    }

    /// <summary>
    /// In a window a scene switch is spread over the presented frames that follow the frame that
    /// asked for it, one stage each (the old scene gone and the new one built; each step the build
    /// left for later; the new scene woken; started), with no game frame in between and the last
    /// frame's picture left on screen, so no presented frame does the whole switch. Game time sees
    /// the same switch either way: it happens between two game frames. Off (headless, tests), the
    /// switch is done at once at the end of the frame that asked for it.
    /// </summary>
    public bool SpreadSceneSwitches { get; set; }

    /// <summary>
    /// Runs once in each scene switch, when the old scene is gone and the new one is built and
    /// woken, before its objects start: in a presented frame of its own when switches are spread
    /// (the last picture stays on screen). The game collects the old scene's garbage there.
    /// </summary>
    public Action? BetweenScenes { get; set; }

    /// <summary>A scene switch has stages left (<see cref="ContinueSceneSwitch"/>); no game frame runs meanwhile.</summary>
    public bool IsSwitchingScene => _switch is not null;

    /// <summary>
    /// During a scene's build: <paramref name="step"/> runs after the build, before the scene's
    /// objects wake (in a presented frame of its own when switches are spread). Outside a build it
    /// runs now.
    /// </summary>
    public void BuildLater(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_switch is { Stage: SwitchStage.Steps } sw) sw.Steps.Enqueue(step);
        else RunBuildStep(step);
    }

    /// <summary>Runs the next stage of the scene switch in progress; false when none is left.</summary>
    public bool ContinueSceneSwitch()
    {
        if (_switch is not { } sw) return false;
        switch (sw.Stage)
        {
            case SwitchStage.Build:
                BuildNextScene(sw);
                break;
            case SwitchStage.Steps when sw.Steps.TryDequeue(out var step):
                RunBuildStep(step);
                break;
            case SwitchStage.Steps:
                WakeNextScene(sw);
                break;
            case SwitchStage.Between:
                RunBetweenScenes(sw);
                break;
            default:
                // the new scene's objects start now rather than at the top of the next game frame:
                // nothing runs in between, so each still starts before its first update
                _switch = null;
                RunStarts();
                break;
        }
        return _switch is not null;
    }

    private void FinishSceneSwitch()
    {
        if (_switch is not { } sw) return;
        if (sw.Stage == SwitchStage.Build) BuildNextScene(sw);
        if (sw.Stage == SwitchStage.Steps)
        {
            while (sw.Steps.TryDequeue(out var step)) RunBuildStep(step);
            WakeNextScene(sw);
        }
        if (sw.Stage == SwitchStage.Between) RunBetweenScenes(sw);
        _switch = null;
    }

    private void RunBuildStep(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
    }

    private SceneSwitch? _switch;
    private long _presentedFrame;
    private long _loaderSteppedIn;

    /// <summary>
    /// A window's presenter starts each presented frame with this, so work kept to a budget per
    /// frame (the scene loader's steps) is done once a presented frame, not once a game frame.
    /// </summary>
    public void BeginPresentedFrame() => _presentedFrame++;

    private enum SwitchStage { Build, Steps, Between, Start }

    private sealed class SceneSwitch(SceneDefinition def, int index, AsyncOperation? op)
    {
        public readonly SceneDefinition Def = def;
        public readonly int Index = index;
        public readonly AsyncOperation? Op = op;
        public readonly Queue<Action> Steps = new();
        public Scene? Old;
        public Scene? New;
        public SwitchStage Stage;
    }

    private void BuildNextScene(SceneSwitch sw)
    {
        var def = sw.Def;
        RunSystems(SystemPhase.OnSceneUnloading);
        var old = ActiveScene;
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.destroyed || go.transform.parent is not null || go.scene == _keptScene) continue;
            DestroyObject(go);
        }
        CompactLists();
        _destroyQueue.RemoveAll(static o => o.destroyed);
        RunSystems(SystemPhase.OnSceneUnloaded);
        if (old is not null) old.isLoaded = false;
        sw.Old = old;
        ActiveScene = sw.New = new Scene(def.Name, sw.Index);
        sw.Stage = SwitchStage.Steps;
        BeginDeferAwake();
        try
        {
            def.Build();
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
    }

    private void RunBetweenScenes(SceneSwitch sw)
    {
        sw.Stage = SwitchStage.Start;
        try
        {
            BetweenScenes?.Invoke();
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
    }

    private void WakeNextScene(SceneSwitch sw)
    {
        sw.Stage = BetweenScenes is null ? SwitchStage.Start : SwitchStage.Between;
        EndDeferAwake();
        var old = sw.Old;
        SceneManager.RaiseChanged(State, old?.buildIndex >= 0 ? old : null, sw.New!);
        sw.Op?.Complete();
    }
}
