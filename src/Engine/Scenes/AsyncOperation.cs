namespace MeadowDash.Engine;

/// <summary>A scene load in progress. progress runs 0..0.9 while preparing and is 1 once loaded.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(SceneDefinition scene, int buildIndex)
    {
        Scene = scene;
        BuildIndex = buildIndex;
    }

    internal SceneDefinition Scene { get; }
    internal int BuildIndex { get; }
    internal IEnumerator<float>? steps;
    internal bool prepared;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until it is set back to true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
