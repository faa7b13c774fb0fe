namespace MeadowDash.Engine;

/// <summary>The game's preference store as a static, over the host's <see cref="IPreferenceStore"/>.</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore _store = new InMemoryPreferenceStore();
    private static int _batchDepth;
    private static readonly List<Action> AfterBatchActions = [];

    public static IPreferenceStore Store => _store;

    internal static void Use(IPreferenceStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _batchDepth = 0;
        AfterBatchActions.Clear();
    }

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

    /// <summary>
    /// One player action: every write until the scope is disposed reaches the disk together, or
    /// none does (a crash halfway keeps the state from before the action). Scopes nest; an inner
    /// one joins the outer one, which commits. Use as <c>using (PlayerPrefs.Batch()) { ... }</c>.
    /// </summary>
    public static PrefsBatch Batch()
    {
        var store = _store;
        store.BeginBatch();
        _batchDepth++;
        return new PrefsBatch(store);
    }

    /// <summary>True while a <see cref="Batch"/> scope is open.</summary>
    public static bool InBatch => _batchDepth > 0;

    /// <summary>
    /// Runs <paramref name="action"/> once the open batch has committed, or now when none is open:
    /// for work that must not run inside the store's transaction (another connection to the same file).
    /// </summary>
    public static void AfterBatch(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_batchDepth == 0) action();
        else AfterBatchActions.Add(action);
    }

    internal static void EndBatch(IPreferenceStore store)
    {
        store.EndBatch();
        if (store != _store || _batchDepth == 0) return; // a scope from a store that has since been replaced
        if (--_batchDepth > 0 || AfterBatchActions.Count == 0) return;
        Action[] actions = [.. AfterBatchActions];
        AfterBatchActions.Clear();
        foreach (var a in actions) a();
    }
}
