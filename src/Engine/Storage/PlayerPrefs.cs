namespace MeadowDash.Engine;

/// <summary>The game's preference store as a static, over the host's <see cref="IPreferenceStore"/>.</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore _store = new InMemoryPreferenceStore();

    public static IPreferenceStore Store => _store;

    internal static void Use(IPreferenceStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public static int GetInt(string key) => _store.GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => _store.GetInt(key, defaultValue);

    public static string GetString(string key) => _store.GetString(key, "");

    public static string GetString(string key, string defaultValue) => _store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Commits what the disk refused so far (every write is committed at once otherwise).</summary>
    public static void Save()
    {
        if (_store is IStoreHealth h) h.Flush();
    }

    /// <summary>Whether progress is being saved, and if not, why (a store in memory is always fine).</summary>
    public static StoreHealth Health => _store is IStoreHealth h ? h.Health : StoreHealth.Ok;
}
