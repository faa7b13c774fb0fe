namespace MeadowDash.Engine;

/// <summary>Scene loading by name or build index. Loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    /// <summary>Raised after a load with the previous and the new active scene.</summary>
    public static event Action<Scene?, Scene>? activeSceneChanged
    {
        add => HostState.Current.ActiveSceneChanged += value;
        remove => HostState.Current.ActiveSceneChanged -= value;
    }

    /// <summary>Raised after a scene's objects were built and woken.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => HostState.Current.SceneLoaded += value;
        remove => HostState.Current.SceneLoaded -= value;
    }

    public static Scene GetActiveScene() =>
        GameHost.Require().ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Scenes currently loaded (the active one; objects kept across loads do not count).</summary>
    public static int sceneCount => GameHost.Require().ActiveScene is null ? 0 : 1;

    /// <summary>Entries in the build list.</summary>
    public static int sceneCountInBuildSettings => GameHost.Require().BuildList.Count;

    public static void LoadScene(string sceneName) => GameHost.Require().RequestLoad(sceneName);

    public static void LoadScene(int buildIndex) => GameHost.Require().RequestLoad(buildIndex);

    public static AsyncOperation LoadSceneAsync(string sceneName) => GameHost.Require().RequestLoadAsync(sceneName);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => GameHost.Require().RequestLoadAsync(buildIndex);

    /// <summary>During a scene's build: work to do after it, before the scene's objects wake (see <see cref="GameHost.BuildLater"/>).</summary>
    public static void BuildLater(Action step) => GameHost.Require().BuildLater(step);

    public static string GetSceneNameByBuildIndex(int buildIndex)
    {
        var list = GameHost.Require().BuildList;
        return buildIndex >= 0 && buildIndex < list.Count ? list[buildIndex].Name : "";
    }

    internal static void RaiseChanged(HostState state, Scene? old, Scene now)
    {
        if (state.ActiveSceneChanged is { } changed)
            foreach (var d in changed.GetInvocationList())
                Guard(() => ((Action<Scene?, Scene>)d)(old, now));
        if (state.SceneLoaded is { } loaded)
            foreach (var d in loaded.GetInvocationList())
                Guard(() => ((Action<Scene>)d)(now));
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            GameHost.Current?.ReportException(e, null);
        }
    }
}
