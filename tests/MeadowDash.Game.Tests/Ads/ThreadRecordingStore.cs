/*
 * Wraps an in-memory preference store and notes the key and thread of each int or string write
 * before passing it on, so a test can tell which thread wrote what. Reads and deletions are
 * forwarded without a record.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Ads;

/// <summary>An in-memory store that remembers which thread made each write.</summary>
public sealed class ThreadRecordingStore : IPreferenceStore
{
    private readonly InMemoryPreferenceStore _inner = new();

    public List<(string Key, int ThreadId)> Writes { get; } = [];

    public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // Writes may come from several threads at once and a List does not support that; the lock
        // covers the record only, not the inner store's write.
        lock (Writes) Writes.Add((key, Environment.CurrentManagedThreadId));
        _inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        lock (Writes) Writes.Add((key, Environment.CurrentManagedThreadId));
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _inner.Snapshot();
    public void Dispose() => _inner.Dispose();
}
