/*
 * Keeps preferences in a dictionary for as long as the object lives, with the two value types
 * sharing one entry per key, so the last write decides the type.
 */
namespace MeadowDash.Engine;

/// <summary>A store that lives in memory only (tests, tools).</summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    // an integer is kept as it is (Text null), so writing one boxes nothing
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Text "12" reads as 12; text "abc" gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) ? v.AsInt(defaultValue) : defaultValue;

    /// <summary>
    /// An integer entry has no text, so it yields the default even though HasKey is true.
    /// </summary>
    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Text is { } s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = new PrefValue(value, null);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A null Text would turn the entry into the integer 0, so null becomes empty text.
        _values[key] = new PrefValue(0, value ?? "");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Sorted into a new list, which later writes leave unchanged.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() =>
        [.. _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value.Text ?? (object)kv.Value.Int))];

    public void Dispose() { }
}
