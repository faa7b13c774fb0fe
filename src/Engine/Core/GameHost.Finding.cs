/*
 * Looks up objects and components by scanning the host's object list in order, with no index, so
 * each search costs time in proportion to the scene. Destroyed entries are skipped because they
 * stay listed until the lists are compacted; an object merely waiting for destruction is still
 * found.
 */
namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- finding ----

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.destroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Every live object with that name that is active in the hierarchy, in creation order.</summary>
    public List<GameObject> FindAllByName(string name)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.destroyed && go.name == name && go.activeInHierarchy) list.Add(go);
        return list;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.destroyed && go.CompareTag(tag) && go.activeInHierarchy) return go;
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in _objects)
        {
            // && binds tighter than ||: destroyed objects are skipped regardless, inactive ones
            // unless includeInactive is set, which also admits disabled components below.
            if (go.destroyed || !includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c.enabled)) return t;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && c.enabled) list.Add(t);
        }
        return list;
    }

    internal void SendMessage(GameObject go, string method)
    {
        var count = go.components.Count;
        // The count taken up front keeps components added by a handler from receiving this
        // message; the second test stops the loop if a handler shrinks the list.
        for (var i = 0; i < count && i < go.components.Count; i++)
        {
            var c = go.components[i];
            // Only destruction is tested, so disabled components receive the message too.
            if (c.destroyed) continue;
            var call = Scheduler.ResolveForMessage(c.GetType(), method);
            if (call is null) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                // Caught per component, so the remaining ones still get the message.
                ReportException(e, c);
            }
        }
    }
}
