/*
 * Gives a physics test its own host without drawing, plus short builders for boxes, circles and
 * edge chains. The builders are static and never touch Host: the objects they make reach the
 * running world through the engine's global state, so a test constructs the scene first and
 * disposes it at the end.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

/// <summary>A fresh headless host and builders for the bodies the physics tests use.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Host = new GameHost(new HostOptions { Draw = false });

    public GameHost Host { get; }

    public PhysicsWorld2D World => Host.GetSystem<PhysicsWorld2D>() ?? throw new InvalidOperationException("no physics world yet");

    /// <summary>A static box collider (no rigidbody).</summary>
    public static BoxCollider2D StaticBox(string name, Vector2 center, Vector2 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    public static Rigidbody2D DynamicBox(string name, Vector2 center, Vector2 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().size = size;
        return rb;
    }

    public static Rigidbody2D DynamicCircle(string name, Vector2 center, float radius, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    public static EdgeCollider2D Edge(string name, params Vector2[] points)
    {
        var go = new GameObject(name);
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.points = points;
        return edge;
    }

    /// <summary>Points every <paramref name="step"/> metres along a straight slope of <paramref name="degrees"/>.</summary>
    public static Vector2[] Slope(float degrees, float fromX, float toX, float step)
    {
        var tan = MathF.Tan(degrees * MathF.PI / 180f);
        // One more point than there are steps: -10 to 10 by 1 gives 21. Rounding guards against a
        // quotient just under a whole number; a step that does not divide the span leaves the last
        // point off toX.
        var n = (int)MathF.Round((toX - fromX) / step) + 1;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // Worked out from the index rather than summed, so rounding errors do not pile up
            // along a long chain.
            var x = fromX + i * step;
            pts[i] = new Vector2(x, x * tan);
        }
        return pts;
    }

    public void Dispose() => Host.Dispose();
}
