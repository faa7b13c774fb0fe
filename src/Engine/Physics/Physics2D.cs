using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// The running host's 2D physics settings and queries. Layers come from
/// <see cref="GameObject.layer"/>; a layer mask has bit N set for layer N.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but layer 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int IgnoreRaycastLayer = 1 << 2;

    public const int AllLayers = -1;

    /// <summary>Metres per second squared; (0, -9.81) by default.</summary>
    public static Vector2 gravity
    {
        get => PhysicsWorld2D.Current.gravity;
        set => PhysicsWorld2D.Current.gravity = value;
    }

    /// <summary>Whether ray casts and overlap queries find triggers (true by default).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsWorld2D.Current.queriesHitTriggers;
        set => PhysicsWorld2D.Current.queriesHitTriggers = value;
    }

    /// <summary>Whether a ray that starts inside a collider hits it at distance 0 (true by default).</summary>
    public static bool queriesStartInColliders
    {
        get => PhysicsWorld2D.Current.queriesStartInColliders;
        set => PhysicsWorld2D.Current.queriesStartInColliders = value;
    }

    /// <summary>The nearest collider along the ray within <paramref name="distance"/>, on a layer in the mask.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.Raycast(origin, direction, distance, layerMask);

    /// <summary>A collider overlapping the circle, on a layer in the mask, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.OverlapCircle(point, radius, layerMask);

    /// <summary>Fills <paramref name="results"/> with the distinct colliders overlapping the circle; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.OverlapCircleNonAlloc(point, radius, results, layerMask);

    /// <summary>A collider containing the point, on a layer in the mask, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.OverlapPoint(point, layerMask);

    /// <summary>Stops (or, with false, restores) contacts between colliders on the two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld2D.Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsWorld2D.Current.GetIgnoreLayerCollision(layer1, layer2);
}
