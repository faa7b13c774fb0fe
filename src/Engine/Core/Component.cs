using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace MeadowDash.Engine;

/// <summary>
/// A behaviour on a scene object. Override the lifecycle methods you need; the host only calls
/// the ones a type overrides. Its methods are found by name (lifecycle, delayed calls, messages),
/// so a trimmed build keeps every method of every class derived from it.
/// </summary>
[DynamicallyAccessedMembers(CalledByName)]
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    /// <summary>The members the host finds by name on a component's type.</summary>
    internal const DynamicallyAccessedMemberTypes CalledByName =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;   // OnEnable ran and OnDisable has not yet
    internal bool startQueued;
    internal LifecycleMask mask;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || destroyed) return;
            _enabled = value;
            GameHost.Current?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject is not null && !destroyed && _gameObject.activeInHierarchy;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        name = go.name;
        mask = LifecycleMaskExtensions.For(GetType());
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    // Lifecycle. Protected so that only the host calls them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    // Contacts (enter only), delivered after the physics step in which they began.
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Starts a timed sequence owned by this component. It dies with the object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GameHost.Require().Scheduler.Start(this, routine);
    }

    /// <summary>Stops a timed sequence this component started; a finished or null one is ignored.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.IsDone = true;
    }

    /// <summary>Calls the named parameterless method of this component after <paramref name="time"/> s of scaled time.</summary>
    public void Invoke(string methodName, float time) => GameHost.Require().Scheduler.Invoke(this, methodName, time, -1f);

    /// <summary>Calls the named method after <paramref name="time"/> s and then every <paramref name="repeatRate"/> s.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "repeat rate must be positive");
        GameHost.Require().Scheduler.Invoke(this, methodName, time, repeatRate);
    }

    public bool IsInvoking(string methodName) => GameHost.Require().Scheduler.IsInvoking(this, methodName);

    public void CancelInvoke(string methodName) => GameHost.Require().Scheduler.CancelInvoke(this, methodName);
}
