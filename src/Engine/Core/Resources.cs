namespace MeadowDash.Engine;

/// <summary>Named assets that code loads by name (animation controllers, sprites, clips, templates).</summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Items = new(StringComparer.Ordinal);

    public static void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        lock (Items) Items[name] = asset;
    }

    /// <summary>The asset of that name and type, or null (as an absent resource is).</summary>
    public static T? Load<T>(string name) where T : class
    {
        lock (Items) return Items.TryGetValue(name, out var a) ? a as T : null;
    }

    public static bool Contains(string name)
    {
        lock (Items) return Items.ContainsKey(name);
    }

    internal static void Clear()
    {
        lock (Items) Items.Clear();
    }
}
