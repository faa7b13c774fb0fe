namespace MeadowDash.Engine;

/// <summary>
/// One entry of the build list: the code that builds the scene's objects, and optionally work
/// that an asynchronous load does first, frame by frame, reporting its progress (0..1).
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build, Func<IEnumerable<float>>? prepare = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
        Prepare = prepare;
    }

    public string Name { get; }
    public Action Build { get; }
    public Func<IEnumerable<float>>? Prepare { get; }
}
