using System.Collections;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The start scene: opens the first scene of the game behind a progress bar.</summary>
public sealed class Loadingscreen : Component
{
    public Image? progressBar;

    private AsyncOperation? _load;

    // the host (launch) whose loading screen finished its load; weak, so a finished test host is not kept
    private static readonly WeakReference<GameHost?> FinishedIn = new(null);

    /// <summary>The running launch's loading screen has finished loading the first scene (and what it prepares).</summary>
    public static bool FinishedThisLaunch => GameHost.Current is { } host && FinishedIn.TryGetTarget(out var h) && ReferenceEquals(h, host);

    protected override void Start()
    {
        var r = PlayerPrefs.GetInt("Level_Number", 1);
        var count = SceneManager.sceneCountInBuildSettings;
        // an index below 1 would reopen this screen for ever: treat it as out of range too
        if (!(r < count) || r < 1) r = GameRandom.Range(1, count);
        StartCoroutine(LoadingScreenAsyncOperation(r));
    }

    private IEnumerator LoadingScreenAsyncOperation(int index)
    {
        yield return null;
        _load = SceneManager.LoadSceneAsync(index);
        _load.allowSceneActivation = true;
        _load.completed += static _ =>
        {
            if (GameHost.Current is { } host) FinishedIn.SetTarget(host);
        };
        Show();
        while (!_load.isDone)
        {
            yield return null;
            Show();
        }
    }

    private void Show()
    {
        if (_load is null || progressBar is null) return;
        progressBar.fillAmount = _load.progress >= 0.9f ? 1f : _load.progress;
    }
}
