namespace MeadowDash.Engine;

/// <summary>A loaded scene. The objects kept across loads live in a scene of their own.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index in the build list, or -1 for the scene of kept objects.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    public override string ToString() => name;
}
