/*
 * Runs one small two-scene game both through GameHost.Frame and through FramePresenter.Present,
 * and compares what the game notices of a scene switch. Components, scene builders and callbacks
 * append to the shared Events list; NewHost empties it and starts Home, and Switch empties it
 * again, asks for Run and returns what was logged. The later tests drive the presenter frame by
 * frame while IsSwitchingScene holds, checking the stage count, the picture, an async load and a
 * build step that throws.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

/// <summary>
/// A window spreads a scene switch over presented frames (built; each later build step; woken;
/// started) with no game frame between; headless, the same switch happens at once. Either way
/// the game sees the same order of events.
/// </summary>
public sealed class SpreadSceneSwitchTests
{
    /// <summary>
    /// Static because the scene builders and the nested components write to it without holding a
    /// reference to the test. xUnit runs the tests of one class one after another, so their entries
    /// do not mix; a second class writing here could run at the same time.
    /// </summary>
    private static readonly List<string> Events = [];

    /// <summary>Notes its lifecycle and its game frames.</summary>
    private sealed class Witness : Component
    {
        protected internal override void Awake() => Events.Add($"awake {name}");
        protected internal override void Start() => Events.Add($"start {name}");
        /// <summary>
        /// The frame number is part of the entry, so a game frame run or skipped during a switch
        /// changes the log: "update run 3" has to follow "update home 2".
        /// </summary>
        protected internal override void Update() => Events.Add($"update {name} {Time.frameCount}");
    }

    /// <summary>Draws a unit square where its object is.</summary>
    private sealed class Marker : Renderer
    {
        /// <summary>
        /// The square sits at the object's position, so World[0].Position.X tells which scene is on
        /// screen: 0 for Home, 5 for Run.
        /// </summary>
        protected internal override void Emit(DrawList list) => list.WorldRect(transform.position, Vector2.One, 0f, Color.white);
    }

    /// <summary>
    /// Starts Home before it sets the spread flag, so the flag is applied ahead of the switch to
    /// Run that the tests watch. Clearing Events here also means a list taken from an earlier host
    /// must have been copied first.
    /// </summary>
    private static GameHost NewHost(bool spread)
    {
        Events.Clear();
        var host = new GameHost(new HostOptions
        {
            BuildList =
            [
                new SceneDefinition("Home", () =>
                {
                    var go = new GameObject("home");
                    go.AddComponent<Witness>();
                    go.AddComponent<Marker>();
                }),
                new SceneDefinition("Run", () =>
                {
                    var go = new GameObject("run");
                    go.transform.position = new Vector2(5f, 0f);
                    go.AddComponent<Witness>();
                    go.AddComponent<Marker>();
                    Events.Add("built run");
                    // The steps queued here run after the builder has returned and before the
                    // scene wakes, in the order they were queued. Step 3 is queued only while step
                    // 2 runs, yet it still comes before "awake run", which makes three steps in
                    // all.
                    SceneManager.BuildLater(() => Events.Add("step 1"));
                    SceneManager.BuildLater(() =>
                    {
                        Events.Add("step 2");
                        SceneManager.BuildLater(() => Events.Add("step 3")); // a step may leave one more
                    });
                }),
            ],
        });
        Application.targetFrameRate = 60;
        host.Start("Home");
        host.SpreadSceneSwitches = spread;
        return host;
    }

    /// <summary>The game's events from the switch on, the frame numbers included.</summary>
    private static List<string> Switch(GameHost host, Action<GameHost> run)
    {
        Events.Clear();
        // Only asks for the switch: Home still gets its update in the next game frame, which is
        // why the expected logs open with "update home 2".
        SceneManager.LoadScene("Run");
        run(host);
        // Returns a copy, because the next NewHost or Switch clears Events and would empty a
        // result still waiting to be compared.
        return [.. Events];
    }

    [Fact]
    public void Spread_over_presented_frames_the_game_sees_the_switch_it_sees_headless()
    {
        using var headless = NewHost(spread: false);
        headless.Frame(GameHost.FrameLength);
        var atOnce = Switch(headless, h =>
        {
            h.Frame(GameHost.FrameLength); // the frame that asks; the switch is done at its end
            h.Frame(GameHost.FrameLength);
            h.Frame(GameHost.FrameLength);
        });

        using var window = NewHost(spread: true);
        var presenter = new FramePresenter(window);
        // Presenting with no time passed still runs game frame 1, so both hosts stand at the same
        // frame count when the switch is asked for.
        presenter.Present(0);
        var spread = Switch(window, h =>
        {
            presenter.Present(GameHost.FrameLength); // asks
            // One presented frame for each stage: built, step 1, step 2, step 3, woken, started.
            // The two calls after the loop run game frames 3 and 4.
            for (var i = 0; i < 6; i++) presenter.Present(GameHost.FrameLength); // 6 stages
            presenter.Present(GameHost.FrameLength);
            presenter.Present(GameHost.FrameLength);
        });

        string[] expected =
        [
            "update home 2", "built run", "step 1", "step 2", "step 3", "awake run", "start run", "update run 3", "update run 4",
        ];
        Assert.Equal(expected, atOnce);
        Assert.Equal(expected, spread);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_between_scenes_work_runs_once_after_the_new_scene_woke_and_before_it_starts(bool spread)
    {
        using var host = NewHost(spread);
        var presenter = new FramePresenter(host);
        presenter.Present(0);
        // Set once Home is running, so only the switch to Run can log it. Finding a single Witness
        // shows that Home's objects are gone and Run's are there by the time the callback runs.
        host.BetweenScenes = () => Events.Add($"between {(host.FindObjectsOfType<Witness>().Count == 1 ? "one scene" : "two scenes")}");
        var stages = 0;
        var events = Switch(host, h =>
        {
            presenter.Present(GameHost.FrameLength); // asks
            while (h.IsSwitchingScene)
            {
                // Counting the entries before and after one Present shows whether the callback
                // shared its presented frame with another stage, such as waking or starting.
                var before = Events.Count;
                presenter.Present(GameHost.FrameLength);
                stages++;
                if (Events.Count > before && Events[^1].StartsWith("between", StringComparison.Ordinal))
                    Assert.Equal(1, Events.Count - before); // a presented frame of its own
            }
            presenter.Present(GameHost.FrameLength);
        });
        // The same list is expected for both values of spread; only the number of presented frames
        // may differ.
        Assert.Equal(["update home 2", "built run", "step 1", "step 2", "step 3", "awake run", "between one scene", "start run", "update run 3"], events);
        if (spread) Assert.Equal(7, stages); // built, three steps, woken, between, started
    }

    [Fact]
    public void While_a_switch_is_spread_no_game_frame_runs_and_the_last_picture_stays()
    {
        using var host = NewHost(spread: true);
        var presenter = new FramePresenter(host);
        presenter.Present(0);
        SceneManager.LoadScene("Run");
        // Present returns how many game frames it ran: one here, none while the switch lasts.
        Assert.Equal(1, presenter.Present(GameHost.FrameLength));
        Assert.True(host.IsSwitchingScene);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        var frames = Time.frameCount;

        var stages = 0;
        while (host.IsSwitchingScene)
        {
            // even a presented frame long behind runs no game frame while the switch lasts
            Assert.Equal(0, presenter.Present(0.09));
            stages++;
            Assert.Equal(frames, Time.frameCount);
            Assert.Equal(0f, host.Draw.World[0].Position.X); // still the home screen's picture
            // Also ends the loop: a switch that never finished fails at the seventh stage instead
            // of hanging the run.
            Assert.InRange(stages, 1, 6);
        }
        Assert.Equal(6, stages); // built, three steps, woken, started
        Assert.Equal("Run", SceneManager.GetActiveScene().name);

        // the first presented frame after it runs the new scene's first game frame and draws it
        Assert.Equal(1, presenter.Present(0.001));
        // Run's marker stands at x = 5, so the new scene has been drawn. The 6 × 0.09 s that went
        // by during the stages are not caught up: the count rises by one only.
        Assert.Equal(5f, host.Draw.World[0].Position.X);
        Assert.Equal(frames + 1, Time.frameCount);
    }

    [Fact]
    public void An_async_load_completes_when_its_scene_wakes_and_its_steps_go_one_a_presented_frame()
    {
        var steps = 0;
        // Counts before it yields, so steps equals the number of progress values handed out (0,
        // 1/3, 2/3). The last resume, which ends the loop, adds nothing.
        IEnumerable<float> Prepare()
        {
            for (var i = 0; i < 3; i++)
            {
                steps++;
                yield return i / 3f;
            }
        }
        using var host = new GameHost(new HostOptions
        {
            BuildList = [new SceneDefinition("Loading", () => new GameObject("loader")), new SceneDefinition("Home", () => new GameObject("home"), Prepare)],
        });
        Application.targetFrameRate = 60;
        host.Start("Loading");
        host.SpreadSceneSwitches = true;
        var presenter = new FramePresenter(host);
        presenter.Present(0);
        var op = SceneManager.LoadSceneAsync("Home");
        presenter.Present(GameHost.FrameLength); // the load starts at the end of this frame

        // four game frames in one presented frame take one loader step, not four
        Assert.Equal(4, presenter.Present(4 * GameHost.FrameLength));
        Assert.Equal(1, steps);
        presenter.Present(GameHost.FrameLength);
        Assert.Equal(2, steps);
        while (!host.IsSwitchingScene) presenter.Present(GameHost.FrameLength);
        Assert.Equal(3, steps);
        Assert.False(op.isDone);
        while (!op.isDone)
        {
            // A load that ended its switch without completing fails here, where the loop would
            // otherwise go on for ever.
            Assert.True(host.IsSwitchingScene);
            presenter.Present(GameHost.FrameLength);
        }
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("home"));
    }

    [Fact]
    public void A_step_that_throws_is_reported_and_the_scene_still_wakes()
    {
        using var host = new GameHost(new HostOptions
        {
            BuildList =
            [
                new SceneDefinition("Home", () => new GameObject("home")),
                new SceneDefinition("Run", () =>
                {
                    new GameObject("run").AddComponent<Witness>();
                    SceneManager.BuildLater(() => throw new InvalidOperationException("no track"));
                }),
            ],
        });
        // Captured before the host starts, so the error reported for the failed step lands in
        // log.Errors.
        using var log = Debug.Capture();
        Events.Clear();
        host.Start("Home");
        host.SpreadSceneSwitches = true;
        var presenter = new FramePresenter(host);
        presenter.Present(0);
        SceneManager.LoadScene("Run");
        // Enough for the whole switch: the frame that asks, then built, the failing step, woken
        // and started, and one game frame.
        for (var i = 0; i < 6; i++) presenter.Present(GameHost.FrameLength);
        Assert.False(host.IsSwitchingScene);
        Assert.Contains(log.Errors, e => e.Contains("no track"));
        Assert.Contains("awake run", Events);
        Assert.Contains("start run", Events);
    }
}
