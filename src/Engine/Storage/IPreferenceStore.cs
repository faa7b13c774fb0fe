namespace MeadowDash.Engine;

/// <summary>
/// The game's key-value store: 32-bit integers and strings by case-sensitive key. Every write is
/// kept at once; a key of the other type reads as absent, except that a string holding a whole
/// number that fits ("5000") reads as that number.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every key with its value (int or string), ordered by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();

    /// <summary>
    /// Opens a batch: the writes until the matching <see cref="EndBatch"/> reach the disk together
    /// or not at all. Batches nest; an inner one joins the outer one. Reads inside a batch see its
    /// writes at once. A store that keeps nothing on disk has nothing to group.
    /// </summary>
    void BeginBatch() { }

    /// <summary>Closes the batch opened by the matching <see cref="BeginBatch"/>; the outermost one commits.</summary>
    void EndBatch() { }
}
