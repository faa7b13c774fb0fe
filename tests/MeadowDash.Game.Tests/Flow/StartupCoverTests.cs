/*
 * Checks when the home screen's startup cover lifts, by stepping frames and reading SliderScript
 * and the game clock. Coming from the loading scene, the cover lifts once loading is done and a
 * short minimum has passed; started directly at home, it stays for its full game time.
 * RunUntilLifted is the shared stepping loop, and Covered tells whether the cover still hides the
 * main canvas. The store outlives a host, so a second launch shows what is remembered for one
 * launch only.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The home screen's startup cover: it covers the real load, not a fixed wait.</summary>
public sealed partial class StartupCoverTests : IDisposable
{
    private GameHost _host;
    private readonly InMemoryPreferenceStore _store = new();

    public StartupCoverTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        _host = Launch();
    }

    public void Dispose() => _host.Dispose();

    private GameHost Launch() => TestLaunch.NewHost(_store, new GameServices(), GameScenes.BuildList(), firstPlayDone: true);

    /// <summary>
    /// Searched for on each use, because loading the home scene again brings a new object.
    /// </summary>
    private static SliderScript Cover => EngineObject.FindObjectOfType<SliderScript>()!;

    /// <summary>
    /// Both halves must hold: with cover and main canvas active together, the screen does not count
    /// as covered.
    /// </summary>
    private static bool Covered(SliderScript s) => s.Lodingscreen!.activeSelf && !s.canvasMain!.activeSelf;

    [GeneratedRegex(@"^Home usable (\d+) ms after start$")]
    private static partial Regex UsableLine();

    /// <summary>Frames until the cover lifts (at most <paramref name="limit"/> seconds); the game time it lifted at.</summary>
    private float RunUntilLifted(float limit)
    {
        // The cast drops a fraction of a frame; the extra one makes sure the whole limit is run.
        for (var i = 0; i < (int)(limit / GameHost.FrameLength) + 1; i++)
        {
            _host.Frame(GameHost.FrameLength);
            // The pattern fails on null too, so frames without a cover, as in the loading scene,
            // simply pass.
            if (EngineObject.FindObjectOfType<SliderScript>() is { stoptimer: true }) return Time.time;
        }
        // Infinity fails an upper bound in the caller, so a cover that never lifts cannot pass for
        // a late one.
        return float.PositiveInfinity;
    }

    [Fact]
    public void From_the_loading_screen_the_cover_lifts_once_loading_is_done_after_a_short_minimum()
    {
        using var log = Debug.Capture();
        _host.Start(LoadingScene.Name);
        var lifted = RunUntilLifted(3f);
        var cover = Cover;
        Assert.Equal(HomeScene.Name, SceneManager.GetActiveScene().name);
        Assert.True(lifted < 1f, $"the cover lifted at {lifted} s of game time, not when loading was done");
        Assert.True(lifted >= cover.minimumShown, $"the cover flashed: lifted at {lifted} s");
        Assert.False(Covered(cover));
        Assert.Equal(2.5f, cover.gametime); // the scene keeps its cap
        var usable = log.Lines.Where(l => UsableLine().IsMatch(l)).ToList();
        var line = Assert.Single(usable);
        var ms = long.Parse(UsableLine().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
        // This is real time, which depends on the machine, so the range only asks for a plausible
        // figure: 1 ms to ten minutes.
        Assert.InRange(ms, 1, 10 * 60 * 1000);
    }

    [Fact]
    public void The_cover_stays_up_for_its_minimum_and_its_bar_runs_full_meanwhile()
    {
        _host.Start(LoadingScene.Name);
        for (var i = 0; i < 60 && SceneManager.GetActiveScene().name != HomeScene.Name; i++) _host.Frame(GameHost.FrameLength);
        _host.Frame(GameHost.FrameLength); // the cover's first frame
        var cover = Cover;
        Assert.True(Covered(cover));
        var values = new List<float>();
        // The cap of 200 frames ends the loop if the cover never lifts.
        while (!cover.stoptimer && values.Count < 200)
        {
            values.Add(cover.timeslider!.value);
            _host.Frame(GameHost.FrameLength);
        }
        Assert.True(values.Count * GameHost.FrameLength >= cover.minimumShown - GameHost.FrameLength);
        // Matching its own sorted copy means the bar never ran backwards; equal neighbours are
        // allowed.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.True(values[^1] > 0.7f, $"the bar ended at {values[^1]}");
    }

    [Fact]
    public void Without_a_loading_screen_the_cover_keeps_its_game_time()
    {
        _host.Start(HomeScene.Name);
        _host.RunFor(2f);
        Assert.True(Covered(Cover));
        Assert.False(Cover.stoptimer);
        var lifted = RunUntilLifted(2f);
        Assert.InRange(lifted, Cover.gametime - 0.001f, Cover.gametime + 2 * GameHost.FrameLength);
        Assert.False(Covered(Cover));
    }

    [Fact]
    public void Once_lifted_the_cover_does_not_come_back_in_the_same_launch_even_before_its_game_time()
    {
        using var log = Debug.Capture();
        _host.Start(LoadingScene.Name);
        RunUntilLifted(3f);
        // Secures the premise: the cover's game time is not yet over, so only the remembered lift
        // can keep the cover away after the reload.
        Assert.True(Time.time < Cover.gametime);
        SceneManager.LoadScene(HomeScene.Name);
        _host.Frame(GameHost.FrameLength);
        _host.Frame(GameHost.FrameLength);
        Assert.True(Time.time < Cover.gametime);
        Assert.False(Covered(Cover));
        // Two loads of the home scene, but the usable line is logged once per launch.
        Assert.Single(log.Lines, l => UsableLine().IsMatch(l));
    }

    [Fact]
    public void A_new_launch_shows_the_cover_again()
    {
        _host.Start(LoadingScene.Name);
        RunUntilLifted(3f);
        _host.Dispose();
        // The same store with a new host: the lift was not saved, so the cover is back.
        _host = Launch();
        _host.Start(HomeScene.Name);
        _host.Frame(GameHost.FrameLength);
        Assert.True(Covered(Cover));
    }
}
