using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

/// <summary>
/// One launch of the game for the reward tests: fresh statics, a real host over the given
/// store, a standing clock, a canvas and a small home screen (coin text, reward pop-up).
/// Its videos load at once and are watched to the end, once a broker is added (<see cref="AddAds"/>).
/// </summary>
public sealed class RewardsHost : IDisposable
{
    public static readonly DateTimeOffset Morning = new(2026, 3, 10, 9, 30, 0, TimeSpan.Zero);

    public RewardsHost(InMemoryPreferenceStore? store = null, ManualTimeProvider? clock = null, int fps = 60,
        params SceneDefinition[] scenes) : this(store, clock, fps, null, scenes)
    {
    }

    public RewardsHost(InMemoryPreferenceStore? store, ManualTimeProvider? clock, int fps, GameSettings? settings,
        params SceneDefinition[] scenes) : this(store, clock, fps, settings, false, scenes)
    {
    }

    /// <param name="draw">The host builds a draw list each frame (as the window's does).</param>
    public RewardsHost(InMemoryPreferenceStore? store, ManualTimeProvider? clock, int fps, GameSettings? settings, bool draw,
        params SceneDefinition[] scenes)
    {
        Store = store ?? new InMemoryPreferenceStore();
        Clock = clock ?? new ManualTimeProvider(Morning, TimeZoneInfo.Utc);
        var services = new GameServices { Clock = new GameClock(Clock), Videos = Ads, Settings = settings ?? new GameSettings() };
        Host = TestLaunch.NewHost(Store, services, scenes, Keys, Audio, draw);
        Application.targetFrameRate = fps;
        Log = Debug.Capture();
        Canvas = UiFactory.CreateCanvas("Canvas");
        Home = BuildHome(Canvas);
    }

    public InMemoryPreferenceStore Store { get; }
    public ManualTimeProvider Clock { get; }
    public InstantAds Ads { get; } = new();
    public ShotRecorder Audio { get; } = new();
    public KeyScript Keys { get; } = new();
    public GameHost Host { get; }
    public LogCapture Log { get; }
    public Canvas Canvas { get; }
    public HomeManager Home { get; }

    /// <summary>The coin counter of the home screen.</summary>
    public Text CoinText => Home.txt_totlecoin!;

    /// <summary>A broker over videos that load at once and are always watched.</summary>
    public InstantAds AddAds()
    {
        new GameObject("ADMANAGERADX").AddComponent<ADMANAGERADX>();
        return Ads;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunFor(s);

    /// <summary>Presses and releases the button object as a pointer would (a locked button ignores it).</summary>
    public void Click(GameObject button)
    {
        Host.Pointer.Press(button);
        Host.Pointer.ReleaseOn(button);
    }

    public void Click(string name) => Click(Find(name));

    /// <summary>Finds an object under the canvas by name, shown or hidden.</summary>
    public GameObject Find(string name) =>
        FindIn(Canvas.transform, name) ?? throw new InvalidOperationException($"no object named '{name}'");

    public static GameObject? FindIn(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject;
        for (var i = 0; i < t.childCount; i++)
            if (FindIn(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static HomeManager BuildHome(Canvas canvas)
    {
        var main = canvas.CreateUi("HomeMain", UiAnchor.Stretch);
        var home = main.gameObject.AddComponent<HomeManager>();
        home.txt_totlecoin = main.CreateText("txt_totlecoin", UiAnchor.TopRight, new Vector2(-60f, 40f), new Vector2(200f, 60f),
            "", 44f, Color.white);
        var popup = canvas.CreateUi("Reward_Popup", UiAnchor.Stretch);
        home.Reward_Popup = popup.gameObject;
        home.txt_vd_popup = popup.CreateText("txt_vd_popup", UiAnchor.Center, Vector2.Zero, new Vector2(800f, 200f), "", 44f, Color.white);
        popup.CreateButton("ShowRewrd_yes", UiAnchor.Bottom, new Vector2(0f, -60f), new Vector2(300f, 100f), Color.white,
            onClick: home.ShowRewrd_yes);
        return home;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
