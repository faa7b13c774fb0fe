/*
 * Ties a named scene object to its transform, its components and the current host. Construction
 * gives it a transform and registers it with the host, so a host must be running first. Components
 * added later are attached, listed and then announced to the host. Lookups read that list and walk
 * the transform tree, while active state is worked out from the object's own flag and those of its
 * ancestors.
 */
using System.Diagnostics.CodeAnalysis;

namespace MeadowDash.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal readonly long creationIndex;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = "Untagged";

    public GameObject() : this("GameObject") { }

    public GameObject(string name)
    {
        this.name = name;
        var host = GameHost.Require();
        creationIndex = host.NextCreationIndex();
        transform = new Transform();
        // The transform is attached and listed before the host registers the object, so the host
        // receives one that is already usable.
        transform.Attach(this);
        components.Add(transform);
        host.RegisterObject(this);
    }

    [RequiresUnreferencedCode("The component types' constructors are found by reflection: use AddComponent<T>() in a trimmed build.")]
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // The chained constructor has already registered the object, so these attach in argument
        // order as any later addition would.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        // Null or empty falls back to "Untagged", so the tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0-31");
            _layer = value;
            // Raised after the field is stored, and also when the same layer is assigned again.
            LayerChanged?.Invoke(this);
        }
    }

    internal event Action<GameObject>? LayerChanged;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // One inactive ancestor is enough to make the object inactive, whatever its own flag
            // says.
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// Read from the root because keeping an object across loads changes the scene field of the
    /// root alone.
    /// </summary>
    public Scene? Scene => transform.root.gameObject.scene;

    public bool CompareTag(string t) => _tag == t;

    public void SetActive(bool value)
    {
        if (destroyed || _activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        var isActive = activeInHierarchy;
        // The host hears only of a change in effective state. Under an inactive parent,
        // SetActive(false) stores the flag, but both readings are false and no notice goes out.
        if (wasActive != isActive) GameHost.Require().OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // Transform is refused since the constructor already supplied one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not an addable component", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"cannot create {type.Name}"));
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        // Told last, so the host gets a component that has its owner and can be found by
        // GetComponent.
        GameHost.Require().OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first match in list order, with the transform ahead of later additions; a
    /// destroyed component still listed is skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Depth first, starting with this object; an inactive branch is cut whole unless
    /// includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Starts at this object itself and ignores active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets CollectInChildren gather a whole subtree into
    /// one.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Only takes the component off the list; it neither destroys it nor tells the host.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Calls a public or private method by name on every component of this object.</summary>
    public void SendMessage(string methodName) => GameHost.Require().SendMessage(this, methodName);

    /// <summary>The active object with this name (the earliest created when several share it).</summary>
    public static GameObject? Find(string name) => GameHost.Require().FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Require().FindWithTag(tag);
}
