namespace MeadowDash.Engine;

/// <summary>An open <see cref="PlayerPrefs.Batch"/> scope; dispose it once to close it.</summary>
public readonly struct PrefsBatch : IDisposable
{
    private readonly IPreferenceStore? _store;

    internal PrefsBatch(IPreferenceStore store) => _store = store;

    public void Dispose()
    {
        if (_store is not null) PlayerPrefs.EndBatch(_store);
    }
}
