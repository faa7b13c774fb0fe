/*
 * Covers scene loading by name, by index and asynchronously, and the waking of prefab instances.
 * NewHost gives the tests a build list of Loading (0), Home (1) and Gameplay (2), with an optional
 * preparation for Gameplay that yields its progress. A load request takes effect at the end of a
 * frame, so the tests ask first, run frames and then look at the active scene and its objects.
 * Keeper holds static state that NewHost resets, so tests should create their host through it.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>A singleton that survives loads and destroys later copies of itself.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? instance;
        public static int Duplicates;

        protected internal override void Awake()
        {
            // IsAlive is called even while instance is null and then answers false, so the first
            // copy and one that follows a destroyed instance both take this branch.
            if (!instance.IsAlive())
            {
                instance = this;
                DontDestroyOnLoad(gameObject);
            }
            else
            {
                Duplicates++;
                // The duplicate stays until the end of a frame, so for a short time two keepers
                // exist.
                Destroy(gameObject);
            }
        }
    }

    private static GameHost NewHost(Func<IEnumerable<float>>? prepare = null)
    {
        // Static fields outlast a host, so without this reset an earlier test's keeper and
        // duplicate count would carry over into the next.
        Keeper.instance = null;
        Keeper.Duplicates = 0;
        return new GameHost(new HostOptions
        {
            BuildList =
            [
                new SceneDefinition("Loading", () => new GameObject("loader")),
                new SceneDefinition("Home", () =>
                {
                    new GameObject("keeper").AddComponent<Keeper>();
                    new GameObject("home-only");
                }),
                new SceneDefinition("Gameplay", () => new GameObject("track"), prepare),
            ],
        });
    }

    [Fact]
    public void Load_by_name_and_index_replaces_scene_objects_and_keeps_kept_ones()
    {
        using var host = NewHost();
        var changes = new List<string>();
        // The first load has no old scene, which is why the expected list starts with "->Home".
        SceneManager.activeSceneChanged += (old, now) => changes.Add($"{old?.name ?? "-"}>{now.name}");
        host.Start("Home");
        var keeper = Keeper.instance;
        Assert.NotNull(keeper);

        SceneManager.LoadScene("Gameplay");
        Assert.NotNull(GameObject.Find("home-only")); // takes effect at the end of the frame
        host.Frame(0.016f);
        Assert.Null(GameObject.Find("home-only"));
        Assert.NotNull(GameObject.Find("track"));
        Assert.True(keeper.IsAlive());

        SceneManager.LoadScene(1);
        host.Frame(0.016f);
        // The first frame loads Home again and wakes a second keeper, which asks for its own
        // destruction. This one lets that take effect before the keepers are counted.
        host.Frame(0.016f);
        Assert.Same(keeper, Keeper.instance);
        Assert.Equal(1, Keeper.Duplicates);
        Assert.Single(host.FindAllByName("keeper"));
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
        Assert.Equal(["->Home", "Home>Gameplay", "Gameplay>Home"], changes);
    }

    [Fact]
    public void Unknown_scene_is_an_error_and_nothing_changes()
    {
        using var host = NewHost();
        using var log = Debug.Capture();
        host.Start("Home");
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene(9);
        host.Frame(0.016f);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        // One error for each refused request: a name missing from the build list, and index 9
        // where only 0 to 2 exist.
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void Async_load_reports_progress_frame_by_frame()
    {
        var prepared = 0;
        IEnumerable<float> Prepare()
        {
            // Yields 0.25, 0.5, 0.75 and 1, and counts each step so the test can check that the
            // preparation ran in full.
            for (var i = 1; i <= 4; i++)
            {
                prepared++;
                yield return i / 4f;
            }
        }

        using var host = NewHost(Prepare);
        host.Start("Loading");
        var op = SceneManager.LoadSceneAsync("Gameplay");
        var seen = new List<float>();
        // The limit of 20 frames makes a load that gets stuck fail the assertion below instead of
        // hanging the test.
        for (var i = 0; i < 20 && !op.isDone; i++)
        {
            host.Frame(0.016f);
            seen.Add(op.progress);
        }
        Assert.True(op.isDone);
        Assert.Equal(4, prepared);
        Assert.Equal(1f, op.progress);
        // At least one reading has to lie strictly between, so a load that jumps from 0 straight
        // to done would fail.
        Assert.Contains(seen, p => p is > 0f and < 0.9f);
        // A list equal to its own sorted copy has no value lower than the one before it, so
        // progress never went back.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Async_load_lets_the_preparation_run_to_its_end_before_the_scene_is_built()
    {
        var finished = false;
        string? activeWhenFinished = null;
        IEnumerable<float> Prepare()
        {
            try
            {
                yield return 0.5f;
                yield return 1f;
            }
            finally
            {
                // what the preparation holds (decoded pictures) is let go here
                finished = true;
                // This block runs once the enumerator is taken past its last yield or disposed, so
                // the name read here shows which scene was active at that moment. "Loading" means
                // Gameplay had not yet replaced it.
                activeWhenFinished = SceneManager.GetActiveScene().name;
            }
        }

        using var host = NewHost(Prepare);
        host.Start("Loading");
        var op = SceneManager.LoadSceneAsync("Gameplay");
        for (var i = 0; i < 20 && !op.isDone; i++) host.Frame(0.016f);
        Assert.True(op.isDone);
        Assert.True(finished);
        Assert.Equal("Loading", activeWhenFinished);
    }

    [Fact]
    public void Async_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = NewHost();
        host.Start("Loading");
        var op = SceneManager.LoadSceneAsync(2);
        // Has to be set before the first frame, or the load could activate the scene before the
        // test holds it back.
        op.allowSceneActivation = false;
        // Gameplay has no preparation here, so after ten frames the flag alone keeps progress at
        // 0.9.
        host.RunFrames(10);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("Loading", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Template_instances_wake_after_the_whole_tree_is_built()
    {
        using var host = NewHost();
        host.Start("Home");
        string? seenChild = null;
        var prefab = new Prefab("pair", () =>
        {
            var root = new GameObject("root");
            // Seen is assigned after AddComponent returns and the child is attached later still.
            // This works because Instantiate holds Awake back until the factory has returned; an
            // immediate Awake would find Seen null and report nothing.
            root.AddComponent<ChildReader>().Seen = s => seenChild = s;
            var child = new GameObject("kid");
            child.transform.SetParent(root.transform);
            return root;
        });
        var made = EngineObject.Instantiate(prefab, new System.Numerics.Vector2(3, 4), 0f);
        Assert.Equal("kid", seenChild);
        Assert.Equal(new System.Numerics.Vector2(3, 4), made.transform.position);
    }

    private sealed class ChildReader : Component
    {
        public Action<string>? Seen;
        /// <summary>
        /// "none" would mean that Awake ran before the child was attached to its parent.
        /// </summary>
        protected internal override void Awake() => Seen?.Invoke(transform.childCount > 0 ? transform.GetChild(0).gameObject.name : "none");
    }
}
