/*
 * Tracks the host's objects and components and drives their wake-up callbacks. A new component
 * goes into the per-callback lists, then is activated at once or, while construction is deferred,
 * parked until the outermost EndDeferAwake. Activation runs Awake once, then OnEnable, then queues
 * Start; deactivation runs OnDisable. Flags on the component record what has already run, so
 * changes of hierarchy and of the enabled flag can share the same two methods.
 */
namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- objects ----

    internal long NextCreationIndex() => _nextCreation++;

    internal void RegisterObject(GameObject go)
    {
        go.scene = ActiveScene;
        _objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        // The lists depend on the mask and type only, so a disabled or inactive component is
        // listed too.
        var m = c.mask;
        if (m.Has(LifecycleMask.FixedUpdate)) _fixed.Add(c);
        if (m.Has(LifecycleMask.Update)) _update.Add(c);
        if (m.Has(LifecycleMask.LateUpdate)) _late.Add(c);
        if (m.Has(LifecycleMask.OnApplicationQuit)) _quit.Add(c);
        if (c is Renderer r) _renderers.Add(r);
        if (c is Camera cam) _cameras.Add(cam);
        if (_deferDepth > 0) _pendingAwake.Add(c);
        else if (c.gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>Awake (once), OnEnable (when enabled) and queue Start.</summary>
    private void Activate(Component c)
    {
        if (c.destroyed || c is Transform) return;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that leads back here does not run again.
            c.awoken = true;
            if (c.mask.Has(LifecycleMask.Awake)) Call(c, LifecycleMask.Awake);
        }
        // Checked again because Awake may have destroyed or disabled the component or switched its
        // object off.
        if (c.destroyed || !c.enabled || c.enabledCalled || !c.gameObject.activeInHierarchy) return;
        c.enabledCalled = true;
        if (c.mask.Has(LifecycleMask.OnEnable)) Call(c, LifecycleMask.OnEnable);
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        _startQueue.Add(c);
    }

    private void Deactivate(Component c)
    {
        // Pairs OnDisable with an earlier OnEnable: a component that was never enabled gets
        // neither.
        if (!c.enabledCalled || c.destroyed) return;
        c.enabledCalled = false;
        if (c.mask.Has(LifecycleMask.OnDisable)) Call(c, LifecycleMask.OnDisable);
    }

    /// <summary>Awake waits until the outermost construction (scene build, template) has finished.</summary>
    internal void BeginDeferAwake() => _deferDepth++;

    internal void EndDeferAwake()
    {
        if (--_deferDepth > 0) return;
        // An Awake that instantiates something drains and clears this list in a nested call; the
        // loop rereads Count and then ends.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.destroyed && c.gameObject.activeInHierarchy) Activate(c);
        }
        _pendingAwake.Clear();
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (_deferDepth > 0) return;
        Walk(root, active);
    }

    /// <summary>Runs Activate/Deactivate over a subtree; children that are inactive themselves are skipped.</summary>
    private void Walk(GameObject go, bool active)
    {
        if (go.destroyed) return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (active) Activate(comps[i]);
            else Deactivate(comps[i]);
        }
        var kids = go.transform.children;
        // A child that is itself switched off was inactive before and stays so, and nothing below
        // it changes either.
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelf) Walk(kids[i].gameObject, active);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A component that has not awoken needs nothing here, since Activate reads its enabled
        // flag later.
        if (_deferDepth > 0 || !c.awoken || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) Activate(c);
        else Deactivate(c);
    }

    internal void OnParentChanged(GameObject go, Transform? newParent)
    {
        if (newParent is null && go.scene is null) go.scene = ActiveScene;
    }

    internal GameObject Instantiate(Prefab prefab, System.Numerics.Vector2? position, float? rotation, Transform? parent)
    {
        BeginDeferAwake();
        GameObject go;
        try
        {
            go = prefab.Build();
            if (parent is not null) go.transform.SetParent(parent, false);
            if (position is { } p) go.transform.position = p;
            if (rotation is { } r) go.transform.rotation = r;
        }
        finally
        {
            // Runs even when Build throws; otherwise the depth would stay above zero and no later
            // component would wake.
            EndDeferAwake();
        }
        return go;
    }
}
