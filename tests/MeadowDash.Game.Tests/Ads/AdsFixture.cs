using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;

namespace MeadowDash.Game.Tests.Ads;

/// <summary>
/// A fresh launch on a "Home" scene: the real home screen (with the video overlay) or a bare
/// one holding the broker and a home controller with its coin text. The log is captured.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public GameHost Host { get; }
    public GameServices Services { get; }
    public IPreferenceStore Store { get; }
    public LogCapture Log { get; }
    public TestInput Keys { get; } = new();

    public AdsFixture(IRewardedAdService service, bool realHome = false, IPreferenceStore? store = null, int startCoins = 0)
    {
        Store = store ?? new InMemoryPreferenceStore();
        if (realHome)
        {
            GameContent.Root = ContentRoot();
            GameArt.RegisterAll();
        }
        Services = new GameServices { Videos = service };
        Host = TestLaunch.NewHost(Store, Services, input: Keys, audio: new RecordingAudioBackend(), firstPlayDone: true,
            scenes: [new SceneDefinition("Home", realHome ? HomeScene.Build : BuildBareHome), new SceneDefinition("Other", () => { })]);
        GlobaleValue.TotalCoin = startCoins;
        Log = Debug.Capture();
        Host.Start("Home");
        Frames(1);
    }

    public ADMANAGERADX Broker => ADMANAGERADX.instance!;
    public HomeManager Home => HomeManager.instance!;
    public string CoinText => Home.txt_totlecoin!.text;

    /// <summary>Frames as the headless front end runs them: promised callbacks are waited for first.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n && Host.IsRunning; i++)
        {
            Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)), "a promised main-thread callback never came");
            Host.Frame(GameHost.FrameLength);
        }
    }

    /// <summary>Down in one frame, up in the next.</summary>
    public void Tap(Key key)
    {
        Keys.Press(key);
        Frames(1);
        Keys.Release(key);
        Frames(1);
    }

    /// <summary>A real press and release at the centre of the named object, as the pointer would make it.</summary>
    public void ClickAtCentreOf(string name)
    {
        var all = Host.FindAllByName(name);
        Assert.True(all.Count > 0, $"no active object named '{name}'");
        var at = UiSystem.CenterOf(all[^1]) ?? throw new InvalidOperationException($"'{name}' is not on a canvas");
        Keys.PressAt(at);
        Frames(1);
        Keys.ReleaseAt(at);
        Frames(1);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / GameHost.FrameLength));

    /// <summary>A press and release on the named active object, as a click.</summary>
    public void Click(string name)
    {
        var all = Host.FindAllByName(name);
        Assert.True(all.Count > 0, $"no active object named '{name}'");
        Host.Pointer.Press(all[^1]);
        Frames(1);
        Host.Pointer.ReleaseOn(all[^1]);
        Frames(1);
    }

    private static void BuildBareHome()
    {
        new GameObject("ADMANAGERADX").AddComponent<ADMANAGERADX>();
        var canvas = UiFactory.CreateCanvas("Home Canvas");
        var home = canvas.gameObject.AddComponent<HomeManager>();
        home.txt_totlecoin = canvas.CreateText("txt_totlecoin", UiAnchor.Center, Vector2.Zero, new Vector2(100, 50), "", 40, Color.white);
    }

    /// <summary>The repository's content folder, found upwards from the test binaries.</summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "art", "ui", "coin.svg"))) return candidate;
        }
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Log.Dispose();
        Time.timeScale = 1f;
        Host.Dispose();
    }
}
