using System.Numerics;
using System.Runtime.CompilerServices;

namespace MeadowDash.Engine.Tests.Physics;

/// <summary>
/// The physics world lives as long as the host: what it keeps of a scene's bodies must go with
/// the scene, even when no physics step ran in between (a paused run, a menu left at once).
/// </summary>
[Collection(PhysicsCollection.Name)]
public sealed class SceneSwitchMemoryTests
{
    /// <summary>The objects the scene builds made, held weakly, so the test itself keeps none alive.</summary>
    private static readonly List<WeakReference> Built = [];

    /// <summary>Moves its object once it is in the world, as a spawner placing a segment does: a teleport for the next step.</summary>
    private sealed class Mover : Component
    {
        protected internal override void Start() => transform.position += new Vector2(3f, 1f);
    }

    private static void BuildMovedBodies()
    {
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider2D>().size = Vector2.One;
        wall.AddComponent<Mover>();
        var horse = new GameObject("horse");
        horse.AddComponent<Rigidbody2D>();
        horse.AddComponent<CircleCollider2D>().radius = 0.5f;
        horse.AddComponent<Mover>();
        Built.Add(new WeakReference(wall));
        Built.Add(new WeakReference(horse));
    }

    private static GameHost NewHost(bool paused) => new(new HostOptions
    {
        Draw = false,
        BuildList =
        [
            new SceneDefinition("Run", () =>
            {
                Time.timeScale = paused ? 0f : 1f;
                BuildMovedBodies();
            }),
            new SceneDefinition("Menu", () => new GameObject("menu")), // time runs as the run left it
        ],
    });

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int HeldAfter(bool paused, int runs)
    {
        using var host = NewHost(paused);
        host.Start("Menu");
        for (var i = 0; i < runs; i++)
        {
            SceneManager.LoadScene("Run");
            for (var f = 0; f < 3; f++) host.Frame(GameHost.FrameLength);
            SceneManager.LoadScene("Menu");
            for (var f = 0; f < 3; f++) host.Frame(GameHost.FrameLength);
        }
        Assert.Equal("Menu", host.ActiveScene?.name);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Time.timeScale = 1f;
        return Built.Count(w => w.IsAlive);
    }

    [Theory]
    [InlineData(true)] // no physics step between the moves and leaving the scene
    [InlineData(false)]
    public void A_left_scene_keeps_none_of_its_bodies(bool paused)
    {
        Built.Clear();
        var held = HeldAfter(paused, 4);
        Assert.True(held == 0, $"{held} of {Built.Count} objects of scenes left are still held");
    }
}
