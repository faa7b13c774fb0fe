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

    /// <summary>Writes are already durable; kept for callers that ask for it.</summary>
    public static void Save() { }
}
