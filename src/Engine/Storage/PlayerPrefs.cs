namespace MeadowDash.Engine;

/// <summary>The game's preference store as a static, over the running host's <see cref="IPreferenceStore"/>.</summary>
public static class PlayerPrefs
{
    public static IPreferenceStore Store => HostState.Current.Store;

    /// <summary>Puts <paramref name="store"/> in place of the running host's (tests of code that runs without frames).</summary>
    internal static void Use(IPreferenceStore store)
    {
        var state = HostState.Current;
        state.Store = store ?? throw new ArgumentNullException(nameof(store));
        state.BatchDepth = 0;
        state.AfterBatch.Clear();
    }

    /// <summary>
    /// Puts <paramref name="store"/> in place of the running host's store until it is swapped back,
    /// across scene loads (a replay being watched reads and writes a store of its own). Returns
    /// the store that was in place. Not inside a <see cref="Batch"/>.
    /// </summary>
    public static IPreferenceStore Swap(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var state = HostState.Current;
        if (state.BatchDepth > 0) throw new InvalidOperationException("the store cannot be swapped inside a batch");
        var old = state.Store;
        state.Store = store;
        return old;
    }

    public static int GetInt(string key) => Store.GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static string GetString(string key) => Store.GetString(key, "");

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Commits what the disk refused so far (every write is committed at once otherwise).</summary>
    public static void Save()
    {
        if (Store is IStoreHealth h) h.Flush();
    }

    /// <summary>Whether progress is being saved, and if not, why (a store in memory is always fine).</summary>
    public static StoreHealth Health => Store is IStoreHealth h ? h.Health : StoreHealth.Ok;

    /// <summary>
    /// One player action: every write until the scope is disposed reaches the disk together, or
    /// none does (a crash halfway keeps the state from before the action). Scopes nest; an inner
    /// one joins the outer one, which commits. Use as <c>using (PlayerPrefs.Batch()) { ... }</c>.
    /// </summary>
    public static PrefsBatch Batch()
    {
        var state = HostState.Current;
        var store = state.Store;
        store.BeginBatch();
        state.BatchDepth++;
        return new PrefsBatch(store);
    }

    /// <summary>True while a <see cref="Batch"/> scope is open.</summary>
    public static bool InBatch => HostState.Current.BatchDepth > 0;

    /// <summary>
    /// Runs <paramref name="action"/> once the open batch has committed, or now when none is open:
    /// for work that must not run inside the store's transaction (another connection to the same file).
    /// </summary>
    public static void AfterBatch(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var state = HostState.Current;
        if (state.BatchDepth == 0) action();
        else state.AfterBatch.Add(action);
    }

    internal static void EndBatch(IPreferenceStore store)
    {
        store.EndBatch();
        var state = HostState.Current;
        if (store != state.Store || state.BatchDepth == 0) return; // a scope from a store that has since been replaced
        if (--state.BatchDepth > 0 || state.AfterBatch.Count == 0) return;
        Action[] actions = [.. state.AfterBatch];
        state.AfterBatch.Clear();
        foreach (var a in actions) a();
    }
}
