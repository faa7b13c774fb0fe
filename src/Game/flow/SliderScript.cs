using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// A cover with a loading bar over the screen while the app starts: it lifts once the launch's
/// loading is finished (after a short minimum, so it does not flash), or <see cref="gametime"/>
/// seconds after the app started, whichever comes first. Once lifted it stays lifted for the
/// rest of the launch.
/// </summary>
public sealed class SliderScript : Component
{
    public Slider? timeslider;
    public float gametime = 2f;
    public GameObject? Lodingscreen;
    public GameObject? canvasMain;
    public bool stoptimer;

    /// <summary>True once the launch's loading is finished; null: the cover waits for <see cref="gametime"/> alone.</summary>
    public Func<bool>? loadFinished;

    /// <summary>Unscaled seconds the cover stays at least when it lifts for a finished load.</summary>
    public float minimumShown = 0.2f;

    public const string UsableLogPrefix = "Home usable ";

    // the host (launch) in which a cover was lifted last; weak, so a finished test host is not kept
    private static readonly WeakReference<GameHost?> LiftedIn = new(null);

    private float _shownSince;

    /// <summary>A cover has been lifted in the running launch.</summary>
    public static bool LiftedThisLaunch => GameHost.Current is { } host && LiftedIn.TryGetTarget(out var h) && ReferenceEquals(h, host);

    protected override void Start()
    {
        stoptimer = false;
        _shownSince = Time.unscaledTime;
        Lodingscreen?.SetActive(true);
        canvasMain?.SetActive(false);
        Tick();
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        var t = Time.time;
        var shown = Time.unscaledTime - _shownSince;
        var loaded = loadFinished is { } done && done();
        if (t >= gametime || (loaded && shown >= minimumShown) || (!stoptimer && LiftedThisLaunch))
        {
            if (!stoptimer) Lifted();
            stoptimer = true;
            Lodingscreen?.SetActive(false);
            canvasMain?.SetActive(true);
        }
        if (!stoptimer && timeslider is not null)
        {
            var v = gametime > 0f ? t / gametime : 1f;
            if (loaded) v = MathF.Max(v, minimumShown > 0f ? shown / minimumShown : 1f);
            timeslider.value = MathF.Min(v, 1f);
        }
    }

    private static void Lifted()
    {
        if (LiftedThisLaunch || GameHost.Current is not { } host) return;
        LiftedIn.SetTarget(host);
        Debug.Log($"{UsableLogPrefix}{ProcessClock.WholeMillisecondsSinceStart} ms after start");
    }
}
