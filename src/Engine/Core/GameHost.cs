using System.Text;

namespace MeadowDash.Engine;

/// <summary>
/// Owns one running game: its objects, clock, scenes and systems, and runs the frame in a
/// fixed order. A backend (window or headless) calls <see cref="Frame"/> with each frame's
/// length. One host runs at a time; creating one resets the engine's statics.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _fixed = new(64);
    private readonly List<Component> _update = new(256);
    private readonly List<Component> _late = new(64);
    private readonly List<Component> _quit = new(16);
    private readonly List<Renderer> _renderers = new(512);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _pendingAwake = new(256);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = new(16);
    private readonly List<IEngineSystem> _systems = [];
    private readonly Scene _keptScene = new("DontDestroyOnLoad", -1);
    private readonly InputFrame _input = new();
    private readonly IInputSource? _inputSource;
    private Renderer[] _drawScratch = new Renderer[512];
    private readonly RendererOrder _order = new();
    private int _deferDepth;
    private long _nextCreation;
    private bool _listsDirty;
    private bool _quitRequested;
    private double _time, _unscaledTime, _fixedTime, _accumulator;
    private (SceneDefinition Def, int Index)? _pendingLoad;
    private AsyncOperation? _async;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        if (Current is { } previous && previous != this) previous.Detach();
        Current = this;
        Options = options;
        BuildList = options.BuildList;
        _inputSource = options.Input;
        Store = options.Store;
        Time.Reset();
        Screen.Reset();
        Application.Reset(options.DataPath);
        SceneManager.ResetEvents();
        MainThread.BindToCurrentThread();
        MainThread.Clear();
        PlayerPrefs.Use(options.Store);
        GameRandom.Seed(options.Seed);
        Input.Use(_input);
        if (options.Audio is not null) AudioSystem.Backend = options.Audio;
        else if (AudioSystem.Backend is not SilentAudioBackend) AudioSystem.Backend = new SilentAudioBackend();
        Scheduler = new Scheduler(this);
        Pointer = new PointerSystem(this);
        _systems.Add(Pointer);
        if (options.Store is IStoreHealth health) _systems.Add(new StoreRetrySystem(health));
        ActiveScene = new Scene("Untitled", -1);
        IsRunning = true;
    }

    /// <summary>The running host, or null.</summary>
    public static GameHost? Current { get; private set; }

    internal static GameHost Require() => Current ?? throw new InvalidOperationException("no game host is running");

    public HostOptions Options { get; }
    public IPreferenceStore Store { get; }
    public IReadOnlyList<SceneDefinition> BuildList { get; }
    public Scene? ActiveScene { get; private set; }
    public PointerSystem Pointer { get; }

    /// <summary>
    /// Runs right after the frame's input is polled, before anything reads it: a full-screen
    /// modal (a video) takes the key edges so the game underneath does not act on them.
    /// </summary>
    public Action<InputFrame>? InputFilter { get; set; }
    internal Scheduler Scheduler { get; }
    public DrawList Draw { get; } = new();
    public InputFrame InputFrame => _input;

    /// <summary>False once the game has quit.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Exceptions thrown by components and caught by the host so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Length of one frame at the current target frame rate (60 by default).</summary>
    public static float FrameLength => 1f / (Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);

    /// <summary>Leftover fraction of a fixed step after this frame's steps (for interpolation).</summary>
    public float FixedAlpha { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<GameHost, T> create) where T : class, IEngineSystem =>
        GetSystem<T>() ?? AddSystem(create(this));

    // ---- starting and the frame ----

    /// <summary>Loads the first scene (by name, or build index 0) before the first frame.</summary>
    public void Start(string? sceneName = null)
    {
        if (BuildList.Count == 0) throw new InvalidOperationException("the build list is empty");
        var index = 0;
        if (sceneName is not null)
        {
            index = IndexOf(sceneName);
            if (index < 0) throw new ArgumentException($"no scene named '{sceneName}' in the build list", nameof(sceneName));
        }
        PerformLoad(BuildList[index], index);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        if (!IsRunning) return;
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;

        // clock
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        Time.unscaledTime = (float)_unscaledTime;
        var scaled = Math.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;
        Time.deltaTime = scaled;
        _time += scaled;
        Time.time = (float)_time;

        // input
        _input.ClearEdges();
        _inputSource?.Poll(_input);
        InputFilter?.Invoke(_input);
        MainThread.Drain(this);

        RunStarts();
        RunSystems(SystemPhase.OnFrameStart);

        // fixed steps
        _accumulator += scaled;
        var step = (double)Time.fixedDeltaTime;
        // 1e-9 s of slack: frame times that add up to whole steps can fall a rounding error short
        // in binary, which would slip that step to the next frame (0 steps, then 2); the clamp
        // below drops the sliver of negative time it may leave
        while (_accumulator + 1e-9 >= step)
        {
            _accumulator -= step;
            Time.inFixedTimeStep = true;
            CallAll(_fixed, LifecycleMask.FixedUpdate);
            RunSystems(SystemPhase.OnFixedStep, (float)step);
            Time.inFixedTimeStep = false;
            _fixedTime += step;
            Time.fixedTime = (float)_fixedTime;
        }
        if (_accumulator < 0) _accumulator = 0;
        FixedAlpha = (float)Math.Clamp(_accumulator / step, 0, 1);
        RunSystems(SystemPhase.OnAfterFixedSteps, FixedAlpha);

        CallAll(_update, LifecycleMask.Update);
        Scheduler.Tick();
        RunSystems(SystemPhase.OnUpdate);
        CallAll(_late, LifecycleMask.LateUpdate);

        if (Options.Draw) BuildDrawList();
        AudioSystem.Backend.Update(unscaledDelta);

        EndOfFrame();
        RunSystems(SystemPhase.OnFrameEnd);
    }

    /// <summary>Runs frames of the current frame length until <paramref name="seconds"/> of unscaled time passed.</summary>
    public int RunFor(float seconds)
    {
        var frames = 0;
        var end = _unscaledTime + seconds - 1e-9;
        while (IsRunning && _unscaledTime < end)
        {
            Frame(FrameLength);
            frames++;
        }
        return frames;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && IsRunning; i++) Frame(FrameLength);
    }

    private enum SystemPhase
    {
        OnFrameStart,
        OnFixedStep,
        OnAfterFixedSteps,
        OnUpdate,
        OnDraw,
        OnFrameEnd,
        OnSceneUnloading,
    }

    /// <summary>Runs one phase of every system; a system added meanwhile runs in the same pass.</summary>
    private void RunSystems(SystemPhase phase, float value = 0f)
    {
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
                }
            }
            catch (Exception e)
            {
                ReportException(e, null);
            }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.destroyed || c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            Call(c, LifecycleMask.Start);
        }
        // keep the ones that could not start yet (inactive or disabled)
        _startQueue.RemoveAll(static c =>
        {
            if (c.destroyed || c.started)
            {
                c.startQueued = false;
                return true;
            }
            return false;
        });
    }

    private void CallAll(List<Component> list, LifecycleMask phase)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.started || !c.isActiveAndEnabled) continue;
            Call(c, phase);
        }
    }

    private void Call(Component c, LifecycleMask phase)
    {
        try
        {
            switch (phase)
            {
                case LifecycleMask.Awake: c.Awake(); break;
                case LifecycleMask.OnEnable: c.OnEnable(); break;
                case LifecycleMask.Start: c.Start(); break;
                case LifecycleMask.FixedUpdate: c.FixedUpdate(); break;
                case LifecycleMask.Update: c.Update(); break;
                case LifecycleMask.LateUpdate: c.LateUpdate(); break;
                case LifecycleMask.OnDisable: c.OnDisable(); break;
                case LifecycleMask.OnDestroy: c.OnDestroy(); break;
                case LifecycleMask.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }
    }

    /// <summary>Logs an exception thrown by game code; the frame goes on.</summary>
    public void ReportException(Exception e, Component? where)
    {
        ExceptionCount++;
        var place = where is null ? "" : $" in {where.GetType().Name} on '{where.name}'";
        Debug.LogError($"{e.GetType().Name}{place}: {e.Message}\n{e.StackTrace}");
    }

    // ---- drawing ----

    private void BuildDrawList()
    {
        Draw.Clear();
        var cam = FindMainCamera();
        if (cam is not null)
        {
            cam.transform.GetRenderPose(out var center, out var rot, out _);
            Draw.HasCamera = true;
            Draw.CameraCenter = center;
            Draw.CameraHalfHeight = cam.orthographicSize;
            Draw.CameraRotation = rot;
            Draw.Background = cam.backgroundColor;
        }
        SortForDrawing(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers));
        var n = 0;
        foreach (var r in _renderers)
        {
            if (r.destroyed || !r.awoken || !r.isActiveAndEnabled) continue;
            if (n == _drawScratch.Length) Array.Resize(ref _drawScratch, n * 2);
            _drawScratch[n++] = r;
        }
        for (var i = 0; i < n; i++)
        {
            try
            {
                _drawScratch[i].Emit(Draw);
            }
            catch (Exception e)
            {
                ReportException(e, _drawScratch[i]);
            }
        }
        Array.Clear(_drawScratch, 0, n);
        RunSystems(SystemPhase.OnDraw);
    }

    /// <summary>Insertion sort: the order barely changes between frames, so this is near linear and allocates nothing.</summary>
    private void SortForDrawing(Span<Renderer> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && _order.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? x, Renderer? y)
        {
            var c = x!.sortingOrder.CompareTo(y!.sortingOrder);
            if (c != 0) return c;
            c = x.gameObject.creationIndex.CompareTo(y.gameObject.creationIndex);
            return c != 0 ? c : x.gameObject.components.IndexOf(x).CompareTo(y.gameObject.components.IndexOf(y));
        }
    }

    public Camera? FindMainCamera()
    {
        Camera? any = null;
        foreach (var c in _cameras)
        {
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            if (c.CompareTag("MainCamera")) return c;
            any ??= c;
        }
        return any;
    }

    // ---- objects ----

    internal long NextCreationIndex() => _nextCreation++;

    internal void RegisterObject(GameObject go)
    {
        go.scene = ActiveScene;
        _objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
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
            c.awoken = true;
            if (c.mask.Has(LifecycleMask.Awake)) Call(c, LifecycleMask.Awake);
        }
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
        if (!c.enabledCalled || c.destroyed) return;
        c.enabledCalled = false;
        if (c.mask.Has(LifecycleMask.OnDisable)) Call(c, LifecycleMask.OnDisable);
    }

    /// <summary>Awake waits until the outermost construction (scene build, template) has finished.</summary>
    internal void BeginDeferAwake() => _deferDepth++;

    internal void EndDeferAwake()
    {
        if (--_deferDepth > 0) return;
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
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelf) Walk(kids[i].gameObject, active);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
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
            EndDeferAwake();
        }
        return go;
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("destroy the GameObject, not its Transform");
        if (delay > 0f)
        {
            _delayedDestroy.Add((obj, _time + delay));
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
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > _time) continue;
                var t = _delayedDestroy[i].Target;
                _delayedDestroy.RemoveAt(i);
                ScheduleDestroy(t, 0f);
            }
        }
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        CompactLists();

        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            PerformLoad(load.Def, load.Index);
        }
        AdvanceAsyncLoad();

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
        DestroyTree(go);
        go.transform.parent?.children.Remove(go.transform);
        _listsDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.components)
            if (c.awoken && !c.destroyed && c.mask.Has(LifecycleMask.OnDestroy)) Call(c, LifecycleMask.OnDestroy);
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
        if (op.progress < 0.9f)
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
            op.progress = 0.9f;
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
        SceneManager.RaiseChanged(old?.buildIndex >= 0 ? old : null, ActiveScene);
    }

    // ---- quitting ----

    internal void RequestQuit() => _quitRequested = true;

    private void RunQuit()
    {
        _quitRequested = false;
        foreach (var c in _quit.ToArray())
            if (!c.destroyed && c.awoken) Call(c, LifecycleMask.OnApplicationQuit);
        Application.RaiseQuitting();
        IsRunning = false;
    }

    /// <summary>Quits now (window closed, --seconds reached): quit callbacks run once.</summary>
    public void Quit()
    {
        if (!IsRunning) return;
        RunQuit();
    }

    // ---- finding ----

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.destroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Every live object with that name that is active in the hierarchy, in creation order.</summary>
    public List<GameObject> FindAllByName(string name)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.destroyed && go.name == name && go.activeInHierarchy) list.Add(go);
        return list;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.destroyed && go.CompareTag(tag) && go.activeInHierarchy) return go;
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in _objects)
        {
            if (go.destroyed || !includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c.enabled)) return t;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && c.enabled) list.Add(t);
        }
        return list;
    }

    internal void SendMessage(GameObject go, string method)
    {
        var count = go.components.Count;
        for (var i = 0; i < count && i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.destroyed) continue;
            var call = Scheduler.ResolveForMessage(c.GetType(), method);
            if (call is null) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                ReportException(e, c);
            }
        }
    }

    /// <summary>The loaded scenes' object trees, one object a line.</summary>
    public string DumpScenes()
    {
        var sb = new StringBuilder();
        foreach (var scene in new[] { ActiveScene, _keptScene })
        {
            if (scene is null) continue;
            sb.Append("scene ").Append(scene.name).Append(" (index ").Append(scene.buildIndex).AppendLine(")");
            foreach (var go in _objects)
                if (!go.destroyed && go.transform.parent is null && go.scene == scene) DumpObject(sb, go, 1);
        }
        return sb.ToString();
    }

    private void DumpObject(StringBuilder sb, GameObject go, int depth)
    {
        sb.Append(' ', depth * 2).Append(go.name)
            .Append(go.activeSelf ? " [active]" : " [inactive]");
        if (go.layer != 0) sb.Append(" layer=").Append(go.layer);
        if (go.tag != "Untagged") sb.Append(" tag=").Append(go.tag);
        sb.Append(" :");
        foreach (var c in go.components)
        {
            if (c is Transform) continue;
            sb.Append(' ').Append(c.GetType().Name);
            if (!c.enabled) sb.Append("(disabled)");
            if (c is Button b) sb.Append(CanPress(b) ? "(pressable)" : "(not pressable)");
            if (c is Image { sprite: { } picture }) sb.Append('(').Append(picture.name).Append(')');
            if (c is SkeletonAnimation { wornSkinName: { } skin }) sb.Append("(skin ").Append(skin).Append(')');
        }
        foreach (var c in go.components)
            if (c is Text t) sb.Append(" \"").Append(t.text.Replace("\n", "\\n")).Append('"');
        sb.AppendLine();
        foreach (var child in go.transform.children) DumpObject(sb, child.gameObject, depth + 1);
    }

    /// <summary>True when a real press at the button's centre would reach it and it would answer.</summary>
    private bool CanPress(Button b) =>
        b.isActiveAndEnabled && b.IsInteractable() && Pointer.CoveredBy(b.gameObject) is null;

    private void Detach()
    {
        IsRunning = false;
        if (Current == this) Current = null;
    }

    public void Dispose() => Detach();
}
