/*
 * Carries out destruction in two steps: requests are only recorded while the frame runs, then
 * EndOfFrame promotes due delayed ones, drains the queue and compacts the host's lists. Until then
 * an object still counts as alive. Scene loads and quitting come after the drain, so they start
 * from lists without dead entries.
 */
namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("destroy the GameObject, not its Transform");
        if (delay > 0f)
        {
            // With delay 0.5 at time 2.0 the entry falls due at 2.5 and is taken by the first
            // frame end at or past that. destroyPending stays false, so an immediate Destroy can
            // still overtake it.
            _delayedDestroy.Add((obj, Clock.TimeExact + delay));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        _destroyQueue.Add(obj);
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            // Backwards, because RemoveAt shifts the later entries down.
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > Clock.TimeExact) continue;
                var t = _delayedDestroy[i].Target;
                _delayedDestroy.RemoveAt(i);
                ScheduleDestroy(t, 0f);
            }
        }
        // Count is read again on each pass, so objects queued by an OnDestroy in this loop still
        // go this frame.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        CompactLists();

        if (_pendingLoad is { } load)
        {
            // Cleared first, so a load requested during PerformLoad is not wiped.
            _pendingLoad = null;
            PerformLoad(load.Def, load.Index);
        }
        if (_switch is null) AdvanceAsyncLoad();

        if (_quitRequested) RunQuit();
    }

    private void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Component c when !c.destroyed:
                Deactivate(c);
                if (c.awoken && c.mask.Has(LifecycleMask.OnDestroy)) Call(c, LifecycleMask.OnDestroy);
                c.destroyed = true;
                c.gameObject.RemoveComponent(c);
                _listsDirty = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchy) Walk(go, false);
        // Only the top object leaves its parent's child list; DestroyTree is enumerating the lists
        // below it.
        DestroyTree(go);
        go.transform.parent?.children.Remove(go.transform);
        _listsDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.components)
            if (c.awoken && !c.destroyed && c.mask.Has(LifecycleMask.OnDestroy)) Call(c, LifecycleMask.OnDestroy);
        // Flags are set after the OnDestroy calls, so sibling components still see each other
        // alive there; children follow their parent.
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
        foreach (var child in go.transform.children) DestroyTree(child.gameObject);
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _objects.RemoveAll(static o => o.destroyed);
        _fixed.RemoveAll(static c => c.destroyed);
        _update.RemoveAll(static c => c.destroyed);
        _late.RemoveAll(static c => c.destroyed);
        _quit.RemoveAll(static c => c.destroyed);
        _renderers.RemoveAll(static c => c.destroyed);
        _cameras.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Destroys an object now. Only for tools and tests; game code uses Destroy.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        DestroyNow(obj);
        CompactLists();
    }
}
