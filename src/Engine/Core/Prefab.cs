namespace MeadowDash.Engine;

/// <summary>
/// A template: code that builds a fresh object tree. Instantiate runs the builder with Awake
/// deferred until the whole tree exists, as a scene load does.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal GameObject Build() => _build();

    public override string ToString() => $"Prefab {Name}";
}
