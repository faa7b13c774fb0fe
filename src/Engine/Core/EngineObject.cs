using System.Diagnostics.CodeAnalysis;

namespace MeadowDash.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays reachable through old
/// references but counts as empty: test references with <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has actually been destroyed (end of frame).</summary>
    internal bool destroyed;

    /// <summary>True from the Destroy call until the destruction takes effect.</summary>
    internal bool destroyPending;

    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time (at a frame end).</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!obj.IsAlive()) return;
        GameHost.Require().ScheduleDestroy(obj, delay);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || !go.IsAlive()) return;
        GameHost.Require().KeepAcrossLoads(go.transform.root.gameObject);
    }

    /// <summary>Builds a new copy of a template and places it.</summary>
    public static GameObject Instantiate(Prefab prefab) => GameHost.Require().Instantiate(prefab, null, null, null);

    public static GameObject Instantiate(Prefab prefab, Transform? parent) =>
        GameHost.Require().Instantiate(prefab, null, null, parent);

    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector2 position, float rotation) =>
        GameHost.Require().Instantiate(prefab, position, rotation, null);

    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector2 position, float rotation, Transform? parent) =>
        GameHost.Require().Instantiate(prefab, position, rotation, parent);

    /// <summary>First live, enabled component of type T on an active object, in creation order.</summary>
    public static T? FindObjectOfType<T>() where T : Component => GameHost.Require().FindObjectOfType<T>(includeInactive: false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : Component =>
        GameHost.Require().FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>() where T : Component => GameHost.Require().FindObjectsOfType<T>();
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one test for "this reference still means something": false for null and for an object
    /// that was destroyed. An object whose destruction is only due (at the end of this frame, or
    /// after a delay) is still alive until it happens. True also tells the compiler the reference is not null.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
