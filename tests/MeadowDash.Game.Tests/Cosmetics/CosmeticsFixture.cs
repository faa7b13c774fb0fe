using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>
/// The real home screen (and, when asked, the real run scene) headless over one preference
/// store that outlives app restarts. Buttons are pressed by name, as a player's script would.
/// </summary>
public sealed class CosmeticsFixture : IDisposable
{
    private GameHost _host = null!;
    private readonly bool _draw;

    public InMemoryPreferenceStore Store { get; } = new();
    public LogCapture Log { get; } = Debug.Capture();
    public GameHost Host => _host;

    public CosmeticsFixture(int coins = 0, string scene = HomeScene.Name, bool draw = false)
    {
        _draw = draw;
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        Launch(scene);
        PlayerPrefs.SetInt("Game1", 1);
        PlayerPrefs.SetInt(GamePreferences.HELP_SEEN, 1);
        GlobaleValue.TotalCoin = coins;
        PastTheCover();
    }

    /// <summary>Runs the frames of the startup cover, which hides the home screen's buttons for its first 2.5 s.</summary>
    private void PastTheCover() => _host.RunFor(2.7f);

    /// <summary>Quits and starts the game again on the same store: the statics are back to their launch values.</summary>
    public void Restart(string scene = HomeScene.Name)
    {
        Quit();
        Launch(scene);
        PastTheCover();
    }

    private void Launch(string scene)
    {
        _host = TestLaunch.NewHost(Store, audio: new RecordingAudioBackend(), draw: _draw, seed: 5,
            scenes: [HomeScene.Definition(), RunScene.Definition(RunScene.Endless)]);
        _host.Start(scene);
    }

    public void Frames(int n) => _host.RunFrames(n);

    /// <summary>Loads another scene (the load happens at the frame's end) and runs its first frame.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Frames(2);
    }

    /// <summary>Presses the topmost active button of that name and runs a frame.</summary>
    public void Click(string name)
    {
        var all = _host.FindAllByName(name);
        Assert.True(all.Count > 0, $"no active object named '{name}'");
        var button = all[^1].GetComponent<Button>();
        Assert.True(button is not null, $"'{name}' is not a button");
        button!.onClick.Invoke();
        Frames(1);
    }

    /// <summary>Lets the shops' pause after a purchase pass, as a player's next tap would.</summary>
    public void Settle() => _host.RunFor(ShopRow.SettleSeconds);

    /// <summary>Opens a shop from its side button ("SkinShop", "ParticleShop", "WorldShop").</summary>
    public void Open(string shop) => Click("OpenObject" + shop);

    public GameObject Named(string name) =>
        _host.Objects.LastOrDefault(o => !o.destroyed && o.name == name) ?? throw new InvalidOperationException($"no object named '{name}'");

    public T Shop<T>() where T : Component =>
        _host.Objects.Select(o => o.GetComponent<T>()).LastOrDefault(c => c is not null && !c.destroyed)
        ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    /// <summary>Lets the work the scene started (rewarded-video loads) call back first, so no promise outlives the host.</summary>
    private void Quit()
    {
        MainThread.WaitForExpected(TimeSpan.FromSeconds(5));
        _host.Dispose();
    }

    public void Dispose()
    {
        Quit();
        Log.Dispose();
    }
}
