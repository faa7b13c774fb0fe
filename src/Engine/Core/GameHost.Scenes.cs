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
        PerformLoad(op.Scene, op.BuildIndex);
        op.Complete();
    }

    private void PerformLoad(SceneDefinition def, int index)
    {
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
        if (old is not null) old.isLoaded = false;
        ActiveScene = new Scene(def.Name, index);
        BeginDeferAwake();
        try
        {
            def.Build();
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
        finally
        {
            EndDeferAwake();
        }
        SceneManager.RaiseChanged(State, old?.buildIndex >= 0 ? old : null, ActiveScene);
    }
}
