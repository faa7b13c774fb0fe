/*
 * Pins down the order in which a host drives component callbacks, and how time scaling,
 * destruction, exceptions and quitting affect them. Each test gets a new host from the
 * constructor, builds objects, advances frames by hand and compares the outcome. Recorder
 * components append to one shared list of "name.Callback" strings, so the order across several
 * objects can be checked; other small components count calls or throw. Several tests clear that
 * list midway, so a later assertion covers just the calls made since.
 */
using System.Collections;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static so that components can reach it without being handed a reference; the constructor
    /// clears it, and xunit builds a new instance for each test, so entries do not leak from one
    /// test to the next.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly GameHost _host;

    public LifecycleTests()
    {
        Calls.Clear();
        _host = new GameHost(new HostOptions());
    }

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        private string Id => gameObject.name;
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        protected internal override void OnApplicationQuit() => Calls.Add(Id + ".OnApplicationQuit");
    }

    private sealed class Sequencer : Component
    {
        public int Steps;
        public int Invoked;
        public void Begin() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            Steps = 1;
            yield return new WaitForSeconds(1f);
            Steps = 2;
            yield return new WaitForSeconds(1f);
            Steps = 3;
        }
        /// <summary>
        /// Reached by name through Invoke, so renaming it breaks the "Ping" strings in the test
        /// without a compile error.
        /// </summary>
        private void Ping() => Invoked++;
    }

    [Fact]
    public void Frame_runs_phases_in_order_and_start_once()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);

        Calls.Clear();
        // A frame of 0.02 s holds exactly one fixed step, which is why FixedUpdate appears once
        // per frame in these lists.
        _host.Frame(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);

        Calls.Clear();
        _host.Frame(0.02f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);

        Calls.Clear();
        // Destroy only asks: the object still gets its full set of updates in the next frame, and
        // OnDisable and OnDestroy follow LateUpdate.
        GameObject.Destroy(go);
        _host.Frame(0.02f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Calls);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Scene_build_defers_awake_until_every_object_exists()
    {
        Recorder? second = null;
        var host = new GameHost(new HostOptions
        {
            BuildList =
            [
                new SceneDefinition("S", () =>
                {
                    new GameObject("one").AddComponent<Recorder>();
                    Calls.Add("between");
                    second = new GameObject("two").AddComponent<Recorder>();
                }),
            ],
        });
        // Start runs the build delegate. Adding a component there does not wake it, so "between"
        // is logged first, and then each object gets Awake and OnEnable in the order of creation.
        host.Start();
        Assert.Equal(["between", "one.Awake", "one.OnEnable", "two.Awake", "two.OnEnable"], Calls);
        Assert.Equal("S", SceneManager.GetActiveScene().name);
        host.Dispose();
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_disable_enable_pairs()
    {
        var go = new GameObject("p");
        // The object must be inactive before the component is added, since AddComponent on an
        // active object calls Awake at once.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Calls);
        Calls.Clear();
        go.SetActive(false);
        // Awake has already run, so turning the object off and on again gives just the OnDisable
        // and OnEnable pair.
        go.SetActive(true);
        Assert.Equal(["p.OnDisable", "p.OnEnable"], Calls);

        // a parent's deactivation reaches the child
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);
        child.AddComponent<Recorder>();
        Calls.Clear();
        go.SetActive(false);
        Assert.Contains("c.OnDisable", Calls);
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame()
    {
        var go = new GameObject("d");
        var r = go.AddComponent<Recorder>();
        _host.Frame(0.016f);
        GameObject.Destroy(go);
        // Until the frame ends the object counts as alive and can still be found by name, though
        // its destruction has been requested.
        Assert.True(go.IsAlive());
        Assert.Same(go, GameObject.Find("d"));
        _host.Frame(0.016f);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Null(GameObject.Find("d"));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var go = new GameObject("late");
        GameObject.Destroy(go, 0.5f);
        _host.RunFor(0.4f);
        Assert.True(go.IsAlive());
        Time.timeScale = 0f;
        _host.RunFor(1f);
        Assert.True(go.IsAlive());
        Time.timeScale = 1f;
        // The paused second adds nothing: 0.4 s before it and 0.2 s after make 0.6 s of scaled
        // time, past the 0.5 s delay.
        _host.RunFor(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Sequences_and_delayed_calls_stand_still_while_paused_and_die_with_their_object()
    {
        var seq = new GameObject("s").AddComponent<Sequencer>();
        seq.Begin();
        seq.Invoke("Ping", 1.5f);
        // StartCoroutine runs the sequence up to its first yield at once, so Steps is 1 before any
        // frame has run.
        Assert.Equal(1, seq.Steps);

        // 1.1 s is past the first 1 s wait but short of the 1.5 s delayed call, so the pause
        // catches both the second wait and the call halfway.
        _host.RunFor(1.1f);
        Assert.Equal(2, seq.Steps);
        Time.timeScale = 0f;
        _host.RunFor(5f);
        Assert.Equal(2, seq.Steps);
        Assert.Equal(0, seq.Invoked);
        Time.timeScale = 1f;
        // Scaled time is now about 1.6 s: Ping is due at 1.5 s, while the second wait still has
        // some time to go.
        _host.RunFor(0.5f);
        Assert.Equal(1, seq.Invoked);

        var other = new GameObject("t").AddComponent<Sequencer>();
        other.Begin();
        other.Invoke("Ping", 0.5f);
        GameObject.Destroy(other.gameObject);
        // The object dies at the end of the first of these frames, before its 1 s wait or 0.5 s
        // call is due. The older sequence, still alive, uses the same time to reach step 3.
        _host.RunFor(2f);
        Assert.Equal(1, other.Steps);
        Assert.Equal(0, other.Invoked);
        Assert.Equal(3, seq.Steps);
    }

    [Fact]
    public void Invoke_of_unknown_method_logs_an_error()
    {
        using var log = Debug.Capture();
        new GameObject("x").AddComponent<Sequencer>().Invoke("Nope", 0f);
        // No frame has run yet, so the unknown name is reported by the Invoke call itself.
        Assert.Contains("Trying to Invoke method: Sequencer.Nope couldn't be called.", log.Errors);
    }

    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 30, 25)]
    [InlineData(2f, 144, 100)]
    public void Fixed_steps_follow_scaled_time(float seconds, int fps, int steps)
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        _host.Frame(0f); // Start
        // The zero-length frame gets Start out of the way without using up time. Then, for 0.5 s
        // at 30 fps, 15 frames of 1/30 s must give 25 steps of 0.02 s, so some frames run two
        // steps; at 144 fps many run none. Round keeps a product just under a whole number from
        // losing a frame.
        for (var i = 0; i < (int)MathF.Round(seconds * fps); i++) _host.Frame(1f / fps);
        Assert.Equal(steps, counter.Count);
    }

    [Fact]
    public void A_long_stall_feeds_at_most_the_maximum_delta()
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        _host.Frame(0f);
        _host.Frame(5f);
        // Without the cap, 5 s would give 250 steps of 0.02 s. The small 1e-4 keeps a quotient
        // that lands just under a whole number from being floored one step too low.
        Assert.Equal((int)MathF.Floor(Time.maximumDeltaTime / Time.fixedDeltaTime + 1e-4f), counter.Count);
    }

    private sealed class FixedCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the test can tell that Update is called again on the
            // next frame.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        using var log = Debug.Capture();
        var t = new GameObject("t").AddComponent<Thrower>();
        new GameObject("r").AddComponent<Recorder>();
        _host.Frame(0.016f);
        _host.Frame(0.016f);
        Assert.Equal(2, t.Updates);
        // The Recorder was added after the Thrower, so its two updates show that an exception does
        // not cut the frame short for other components.
        Assert.Equal(2, Calls.Count(c => c == "r.Update"));
        Assert.Equal(2, _host.ExceptionCount);
        Assert.Contains(log.Errors, e => e.Contains("boom") && e.Contains("Thrower"));
    }

    [Fact]
    public void Quit_calls_quit_callbacks_once()
    {
        new GameObject("q").AddComponent<Recorder>();
        var quitting = 0;
        Application.quitting += () => quitting++;
        _host.Frame(0.016f);
        Application.Quit();
        _host.Frame(0.016f);
        // The host has already stopped by now; this further call must not raise the callbacks a
        // second time.
        _host.Quit();
        Assert.False(_host.IsRunning);
        Assert.Equal(1, Calls.Count(c => c == "q.OnApplicationQuit"));
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void Main_thread_dispatcher_runs_posted_work_on_the_main_thread()
    {
        var ranOn = -1;
        var t = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join guarantees that the work is queued before the next assertion, so -1 there means it
        // waits for a frame rather than that the thread was slow.
        t.Join();
        Assert.Equal(-1, ranOn);
        _host.Frame(0.016f);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
