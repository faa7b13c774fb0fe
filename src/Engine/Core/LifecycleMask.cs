/*
 * Finds by reflection which engine callbacks a component class overrides and packs the answer into
 * bits. For is the way in: it looks in a cache shared by all threads and runs Compute for a type
 * not seen yet. Has then tests the resulting mask.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MeadowDash.Engine;

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
[Flags]
internal enum LifecycleMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationQuit = 1 << 8,
    Contacts = 1 << 9,
}

internal static class LifecycleMaskExtensions
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> Cache = new();

    private static readonly (string Name, LifecycleMask Flag)[] Methods =
    [
        ("Awake", LifecycleMask.Awake), ("OnEnable", LifecycleMask.OnEnable), ("Start", LifecycleMask.Start),
        ("FixedUpdate", LifecycleMask.FixedUpdate), ("Update", LifecycleMask.Update),
        ("LateUpdate", LifecycleMask.LateUpdate), ("OnDisable", LifecycleMask.OnDisable),
        ("OnDestroy", LifecycleMask.OnDestroy), ("OnApplicationQuit", LifecycleMask.OnApplicationQuit),
        ("OnCollisionEnter2D", LifecycleMask.Contacts), ("OnTriggerEnter2D", LifecycleMask.Contacts),
        ("OnCollisionExit2D", LifecycleMask.Contacts), ("OnTriggerExit2D", LifecycleMask.Contacts),
    ];

    public static LifecycleMask For([DynamicallyAccessedMembers(Component.CalledByName)] Type type)
    {
        // Two threads that miss together compute equal masks, so it does not matter whose TryAdd
        // wins.
        if (Cache.TryGetValue(type, out var mask)) return mask;
        mask = Compute(type);
        Cache.TryAdd(type, mask);
        return mask;
    }

    /// <summary>
    /// One shared bit is enough when flag holds several; None gives false.
    /// </summary>
    public static bool Has(this LifecycleMask mask, LifecycleMask flag) => (mask & flag) != 0;

    private static LifecycleMask Compute([DynamicallyAccessedMembers(Component.CalledByName)] Type type)
    {
        var mask = LifecycleMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, flag) in Methods)
        {
            foreach (var m in type.GetMethods(flags))
            {
                // The name alone does not decide: an overload, or a method hiding Component's with
                // new, has a different base definition and is skipped.
                if (m.Name != name || m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
                // An override inherited from a class between Component and this type counts too.
                if (m.DeclaringType != typeof(Component)) mask |= flag;
            }
        }
        return mask;
    }
}
